/*
 * Plays a scripted sequence of battle steps against one buff or debuff and reports the resulting
 * unit state as text. The constructor puts two fighters into their armies, Run turns each script
 * word into one action on them, and Tick moves the host and both managers forward together. Read
 * then takes the keys of an expected string and fills in the actual values, so a caller compares
 * two strings. Added links the parts: "+" sets it, and the steps act, rest and end as well as the
 * "end" value work on it, so "+" has to come before those steps.
 */
using System.Globalization;
using System.Numerics;
using Client.Battle.Model;
using Client.Battle.Presentation;
using Client.Battle.Skills;
using Engine.Headless;

namespace Client.Tests.Battle.Skills;

/// <summary>
/// Two units of known stats on opposite sides and a small script language for the kind tables: each step adds,
/// ticks, hits or heals, and the result lists the stats a row names.
/// </summary>
internal sealed class BuffKindRig
{
    /// <summary>
    /// The expectations in the tables are computed from these base values, for example 0.2 on an
    /// attack of 100 gives 120. Changing one shifts the expected numbers of the rows.
    /// </summary>
    public const float Atk = 100f;
    public const float Def = 50f;
    public const float LightResist = 40f;
    public const float Hp = 1000f;

    public BuffKindRig(HeadlessHost host)
    {
        // Driver has to be set before the two units are made, because Unit spawns their armies
        // from its sides. An army manager that already exists is used again.
        Host = host;
        Driver = ArmyManager.Current ?? BattleRig.Driver();
        Self = Unit(SideType.Left, 5f);
        Other = Unit(SideType.Right, 3f);
    }

    public HeadlessHost Host { get; }

    public ArmyManager Driver { get; }

    public NormalControl Self { get; }

    public NormalControl Other { get; }

    /// <summary>
    /// Null before the first "+" and again when the manager refuses the add. Read reports that as
    /// "refused", while act, rest and end dereference it and would throw.
    /// </summary>
    public BaseUnit? Added { get; private set; }

    /// <summary>
    /// Steps, separated by spaces: "+" adds the row's unit on Self; "hp=N" sets Self's HP; "uN" runs N frames with a
    /// manager update each; "sX" the same for X seconds; "hurt=N" forced damage, "skill=N" a skill hit by Other,
    /// "heal=N" a heal; "dodge", "hit" (Self lands a normal hit on Other), "act", "rest" (2049), "end" (cancel and
    /// update); "enemy=N" makes Other, with move speed N, Self's enemy; "d=ID" adds that debuff on Self.
    /// </summary>
    public void Run(bool debuff, int id, float[] p, string script)
    {
        // Entries are dropped first so that "pops" lists what this script caused.
        mPopEntryManagerV2.Instance.ClearEntries();
        foreach (var step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (name, value) = Split(step);
            switch (name)
            {
                case "+":
                    // The 60 seconds outlast the longest script, so a unit ends by its own rule or
                    // by a step, not by running out. Buffs also get the full HP as special
                    // parameter, from which 2016 with 0.1 gets its 100 points.
                    Added = debuff
                        ? DebuffMgr.Instance.AddDeBuff(Self, new SkillDebuffEffectParamters { deBuffType = (DeBuffType)id, continueTime = 60, paramters = p }, [])
                        : BuffMgr.Instance.AddBuff(Self, new SkillBuffEffectParamters { buffType = (BuffType)id, continueTime = 60, paramters = p, specailParamters = [Hp] });
                    break;
                case "hp":
                    Self.fightData!.dqxl = value;
                    break;
                case "u":
                    Tick((int)value);
                    break;
                case "s":
                    // Thirty frames make a second, so s2.1 is 63 frames. Rounding rather than
                    // truncating keeps a float product slightly below a whole number from losing a
                    // frame.
                    Tick((int)MathF.Round(value * 30f));
                    break;
                case "hurt":
                    // No attacker takes part in this path, unlike the skill step. The tables rely
                    // on that difference: this damage neither triggers a mark nor is reflected.
                    Self.BeForceAttacked(value, NormalControl.ForceSource.jianShe);
                    break;
                case "skill":
                    Self.BeSkillAttacked(Other, Other.fightData!, value, ShuXingType.shiti);
                    break;
                case "heal":
                    // No heal method is called. Raising the HP property is what the kinds see as a
                    // heal, and 2035 blocks it there.
                    Self.fightData!.dqxl += value;
                    break;
                case "dodge":
                    Self.OnMissWhenBeNormalAttack();
                    break;
                case "hit":
                    Self.NotMisNormalAttack(Other, 10f, 10f);
                    break;
                case "act":
                    // Calls the effect directly, without waiting for the event that would normally
                    // lead to it.
                    Added!.OnEffect();
                    break;
                case "rest":
                    ((Buff_2049_Unit)Added!).restCrit();
                    break;
                case "end":
                    // The extra frame lets the managers handle the finished unit before the values
                    // are read.
                    Added!.Cancel(FinishCause.timeOut);
                    Tick(1);
                    break;
                case "enemy":
                    Other.fightData!.curMoveSpeed = value;
                    Self.curEnemy = Other;
                    break;
                case "d":
                    // This goes through the unit instead of the manager that "+" uses, and the id
                    // arrives as a float, so it is cast to int before the enum.
                    Self.AddDeBuff(new SkillDebuffEffectParamters { deBuffType = (DeBuffType)(int)value, continueTime = 60, paramters = [0f] });
                    break;
                default:
                    // A misspelled step fails the row instead of being skipped.
                    throw new ArgumentException("unknown step " + step);
            }
        }
    }

    /// <summary>The named values of the expectation ("atk=120 def=50 ...") read back from the units.</summary>
    public string Read(string expected)
    {
        var parts = new List<string>();
        foreach (var item in expected.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Only the text before "=" counts, so "atk=" and "atk=120" read the same value. An
            // item without "=" gives index -1 and throws.
            var key = item[..item.IndexOf('=', StringComparison.Ordinal)];
            parts.Add(key + "=" + Value(key));
        }

        return string.Join(' ', parts);
    }

    public void Tick(int frames)
    {
        // Both managers are updated after each single frame, buffs before debuffs, so u3 means
        // three updates of each.
        for (var i = 0; i < frames; i++)
        {
            Host.StepFrames(1);
            BuffMgr.Instance.Update();
            DebuffMgr.Instance.Update();
        }
    }

    private string Value(string key)
    {
        var d = Self.fightData!;
        // Most keys read Self, while "ohp" and "odebuffs" read Other. "end" has three forms:
        // "refused" for a null unit, "running", or the finish cause. A debuff is written as its id
        // with its parameters in brackets, such as 2036[0.1;0].
        return key switch
        {
            "atk" => N(d.dqgj),
            "def" => N(d.dqfy),
            "lr" => N(d.curLightResist),
            "crit" => N(d.curLuckRate),
            "dodge" => N(d.curMissRate),
            "spd" => N(d.dqgjsd),
            "rate" => N(Self.AttackSpeedRate),
            "hp" => N(d.dqxl),
            "ohp" => N(Other.fightData!.dqxl),
            "ctl" => DebuffMgr.Instance.BeControl(Self, out var byOut) ? (byOut ? "freeze" : "knock") : "none",
            "end" => Added is null ? "refused" : Added.IsFinish ? Added.finishCause.ToString() : "running",
            "odebuffs" => string.Join(',', DebuffMgr.Instance.UnitsOf(Other).Select(u => ((int)u.deBuff.deBuffType).ToString(CultureInfo.InvariantCulture)
                + "[" + string.Join(';', u.deBuff.paramters.Select(N)) + "]")),
            "pops" => string.Join(',', mPopEntryManagerV2.Instance.Entries.Select(e => e.Kind + ":" + e.Value.ToString(CultureInfo.InvariantCulture))),
            _ => throw new ArgumentException("unknown value " + key),
        };
    }

    /// <summary>
    /// Three decimals hide float noise, so 20.149999 reads as 20.15, and the invariant culture
    /// keeps the decimal point on any machine.
    /// </summary>
    private static string N(float v) => MathF.Round(v, 3).ToString(CultureInfo.InvariantCulture);

    private static (string Name, float Value) Split(string step)
    {
        // The "=" form is tried first, so "skill=100" is not mistaken for a seconds step.
        var eq = step.IndexOf('=', StringComparison.Ordinal);
        if (eq > 0)
        {
            return (step[..eq], float.Parse(step[(eq + 1)..], CultureInfo.InvariantCulture));
        }

        // The digit check separates "u1" and "s2.1", which become ("u", 1) and ("s", 2.1), from
        // plain words. Those keep their whole name and the value 0.
        return step.Length > 1 && (step[0] == 'u' || step[0] == 's') && char.IsDigit(step[1])
            ? (step[..1], float.Parse(step[1..], CultureInfo.InvariantCulture))
            : (step, 0f);
    }

    // A unit of known stats on its own army of that side.
    private NormalControl Unit(SideType side, float moveSpeed)
    {
        // The sides differ in row, in the first army number (0 or 8) and in a one-unit offset on
        // x.
        var row = side == SideType.Left ? 0 : 1;
        var army = Driver.sides[(int)side].SpawnArmyControlV2(row, 0);
        army.armyData = new ArmyData(side == SideType.Left ? 0 : 8, side, 1001);
        var unit = BattleRig.Unit<NormalControl>(army.Name + ":0", army.Transform.Position + new Vector3(side == SideType.Left ? 0f : 1f, 0f, 0f));
        army.AddFighter(unit);
        // The stats are complete before Init receives them. HP equals its limit, so a unit starts
        // at 1000 of 1000.
        var data = new FightData();
        data.AddProp(BaseFightProp.side_Type, side);
        data.AddProp(BaseFightProp.shuXing_Type, ShuXingType.shiti);
        data.AddProp(FightProp.hp, Hp);
        data.AddProp(FightProp.hpLimit, Hp);
        data.AddProp(FightProp.huiFuAdd, 0f);
        data.AddProp(FightProp.atk, Atk);
        data.AddProp(FightProp.def, Def);
        data.AddProp(FightProp.lightResist, LightResist);
        data.AddProp(FightProp.crit, 20f);
        data.AddProp(FightProp.crit_multi, 1.5f);
        data.AddProp(FightProp.dodge, 10f);
        data.AddProp(FightProp.atk_speed, 2f);
        data.AddProp(FightProp.move_speed, moveSpeed);
        unit.Init(army, data);
        return unit;
    }
}
