/*
 * Checks what happens to a hit between the attacker's call and the defender's HP: immunities,
 * shields, caps, reductions, reflection, heals and the numbers that pop up. Unit builds a fighter
 * on an army, AddBuffs puts effects on it from a short text, and the test then calls the unit's
 * attack methods directly. Results are read from three places: the unit's fight data, the buff and
 * debuff managers, and the pop-up entries through Shown. Those entries pile up in a shared
 * manager, so AddBuffs clears them last and Dispose resets the manager.
 */
using System.Globalization;
using Client.Battle.Model;
using Client.Battle.Presentation;
using Client.Battle.Skills;
using Client.Foundation;
using static Client.Battle.Model.NormalControl;
using static Client.Tests.ScriptHost.ScriptSample;

namespace Client.Tests.Battle.Model;

public sealed class DamageIntakeTests : IDisposable
{
    private readonly BattleFixture fixture = new();

    public void Dispose()
    {
        mPopEntryManagerV2.Reset();
        fixture.Dispose();
    }

    // buffs: "id" or "id:p0,p1,..." (debuffs "d" + id), separated by spaces; battle: "" or "<type> <player level> <side>";
    // attacker: "" or "ship" (a mother ship's cast); pop -1 means no number.
    [Theory]
    [InlineData("", "", "", 100f, DamageType.skillDamage, ShuXingType.shiti, 900f, PopEntryType.beSkillAttacked, 100, 0)]
    [InlineData("", "", "", 100.9f, DamageType.normalDamage, ShuXingType.shiti, 899.1f, PopEntryType.beNormalAttacked, 100, 0)]
    [InlineData("2017:1", "", "", 100f, DamageType.normalDamage, ShuXingType.shiti, 1000f, PopEntryType.shanghaiMianyi, 0, 0)]
    [InlineData("2006:0.1", "", "", 99.9f, DamageType.skillDamage, ShuXingType.shiti, 1000f, PopEntryType.shanghaiMianyi, 0, 0)]
    [InlineData("2006:0.1", "", "", 100f, DamageType.skillDamage, ShuXingType.shiti, 900f, PopEntryType.beSkillAttacked, 100, 0)]
    [InlineData("2007:0.05", "", "", 400f, DamageType.skillDamage, ShuXingType.shiti, 950f, PopEntryType.beSkillAttacked, 50, 0)]
    [InlineData("1054:0.5", "", "", 100f, DamageType.skillDamage, ShuXingType.shiti, 950f, PopEntryType.beSkillAttacked, 50, 0)]
    [InlineData("1054:0.5", "", "", 100f, DamageType.skillDamage, ShuXingType.guangshu, 900f, PopEntryType.beSkillAttacked, 100, 0)]
    [InlineData("1055:0.5 2002", "", "", 100f, DamageType.skillDamage, ShuXingType.guangshu, 1000f, PopEntryType.shanghaiMianyi, 0, 0)]
    [InlineData("2001", "", "", 100f, DamageType.skillDamage, ShuXingType.guangshu, 900f, PopEntryType.beSkillAttacked, 100, 0)]
    [InlineData("2003", "", "", 100f, DamageType.normalDamage, ShuXingType.guangshu, 1000f, PopEntryType.shanghaiMianyi, 0, 0)]
    [InlineData("2003 2016:500 2017:3", "", "", 100f, DamageType.forceDamage, ShuXingType.none, 900f, PopEntryType.beNormalAttacked, 100, 0)]
    [InlineData("2016:50", "", "", 50f, DamageType.skillDamage, ShuXingType.shiti, 1000f, PopEntryType.shanghaiMianyi, 0, 0)]
    [InlineData("2016:50", "", "", 51f, DamageType.skillDamage, ShuXingType.shiti, 949f, PopEntryType.beSkillAttacked, 51, 0)]
    [InlineData("2022", "", "", 300f, DamageType.normalDamage, ShuXingType.shiti, 1000f, PopEntryType.shanghaiMianyi, 0, 0)]
    [InlineData("d2032:0.5", "", "", 100f, DamageType.forceDamage, ShuXingType.none, 850f, PopEntryType.beNormalAttacked, 150, 0)]
    [InlineData("", "BATTLE_EVENT 20 Left", "", 100f, DamageType.skillDamage, ShuXingType.shiti, 980f, PopEntryType.beSkillAttacked, 20, 0)]
    [InlineData("", "BATTLE_EVENT 21 Left", "", 100f, DamageType.skillDamage, ShuXingType.shiti, 900f, PopEntryType.beSkillAttacked, 100, 0)]
    [InlineData("", "BATTLE_MILITARY 5 Left", "", 100f, DamageType.forceDamage, ShuXingType.none, 980f, PopEntryType.beNormalAttacked, 20, 0)]
    [InlineData("", "BATTLE_EVENT 20 Right", "", 100f, DamageType.skillDamage, ShuXingType.shiti, 900f, PopEntryType.beSkillAttacked, 100, 0)]
    [InlineData("", "BATTLE_ARENA 1 Left", "", 100f, DamageType.skillDamage, ShuXingType.shiti, 900f, PopEntryType.beSkillAttacked, 100, 0)]
    [InlineData("", "", "ship", 2000f, DamageType.skillDamage, ShuXingType.guangshu, 0f, PopEntryType.beSkillAttacked, 2000, 1)]
    [InlineData("", "", "ship", 999f, DamageType.skillDamage, ShuXingType.guangshu, 1f, PopEntryType.beSkillAttacked, 999, 0)]
    [InlineData("", "", "", 0f, DamageType.skillDamage, ShuXingType.shiti, 1000f, (PopEntryType)(-1), 0, 0)]
    public void DefenderRulesInOrder(string buffs, string battle, string attacker, float damage, DamageType kind, ShuXingType type,
        float hpAfter, PopEntryType pop, int value, int killNum)
    {
        // Worked rows: 2006 with 0.1 drops hits below a tenth of 1000 HP, so 99.9 vanishes and 100
        // lands. 2007 with 0.05 caps a hit of 400 at 50. A 2016 shield of 50 holds a hit of 50 but
        // lets 51 through whole, not just the 1 left over. Force damage passes 2003, 2016 and 2017
        // untouched.
        var side = SideType.Right;
        if (battle.Length > 0)
        {
            var parts = battle.Split(' ');
            // In a BATTLE_EVENT at player level 20 the left side takes a fifth of the damage, 100
            // becoming 20; level 21 or the right side takes it in full.
            GlobalShareFightData.Instance.readyFightModel = new ReadyFightModel { battleType = BattleTypeEnum.Value(parts[0]) };
            ScriptRuntimeManager.Invoke(ScriptRuntimeManager.DataPoolObj!, [Field("roleInfo"), Property("level", int.Parse(parts[1], CultureInfo.InvariantCulture))]);
            side = Enum.Parse<SideType>(parts[2]);
        }

        var unit = Unit(side);
        AddBuffs(unit, buffs);
        var hurt = new List<float>();
        unit.beHurtSignal += hurt.Add;
        var proxy = attacker == "ship" ? new Engine.Core.SceneObject("proxy").AddComponent<MotherShipProxyControl>() : null;
        // The extra arguments go with normal damage alone; the other kinds pass an empty list.
        var taken = unit.BeAttacked(proxy, type, kind, damage, kind == DamageType.normalDamage ? [null, CurMultiplyState.Normal] : []);

        // HP keeps the fraction while the number shown is cut: a hit of 100.9 leaves 899.1 and
        // shows 100.
        Assert.Equal(hpAfter, unit.fightData!.dqxl, 3);
        Assert.Equal(Numbers(pop, value), Shown());
        var immune = pop == PopEntryType.shanghaiMianyi;
        // An immune unit returns 0 and a survivor returns the HP it lost. For a killing blow the
        // returned figure is left open, as it may exceed the HP that was there.
        Assert.Equal(immune ? 0f : hpAfter <= 0f ? taken : 1000f - hpAfter, taken, 3);
        // An absorbed hit raises no hurt signal, yet a hit of 0 still raises one although no
        // number is shown.
        Assert.Equal(immune ? 0 : 1, hurt.Count);
        Assert.Equal(hpAfter <= 0f, unit.IsInDeadState);
        Assert.Equal(killNum, proxy?.killNum ?? 0);
        // The freeze may stay in the list after the hit, but it must be marked as finished.
        Assert.DoesNotContain(DebuffMgr.Instance.debuffUnits, d => (int)d.deBuff.deBuffType == 2032 && !d.IsFinish);
    }

    [Fact]
    public void ShieldsBreakOnTheHitTheyCannotHoldAndFreezeEndsAfterOneHit()
    {
        var unit = Unit(SideType.Right);
        AddBuffs(unit, "2016:50 d2032:0.5");
        var shield = (Buff_2016_Unit)BuffMgr.Instance.buffUnits[0];

        unit.BeSkillAttacked(unit, unit.fightData!, 30f, ShuXingType.shiti);
        // 50 - 30 = 20 left, and the HP is untouched.
        Assert.Equal(20f, shield.curValue);
        Assert.Equal(1000f, unit.fightData!.dqxl);

        // The freeze is still there (the shield stopped the hit first); the next hit breaks the shield and is frozen.
        unit.BeSkillAttacked(unit, unit.fightData, 40f, ShuXingType.shiti);
        // The broken shield takes nothing off: 40 x 1.5 = 60 is lost in full, so 1000 becomes 940.
        Assert.Equal(940f, unit.fightData.dqxl);
        Assert.Equal((0f, false), (shield.curValue, shield.IsFinish));
        Assert.All(DebuffMgr.Instance.debuffUnits, u => Assert.Equal((true, FinishCause.noUse), (u.IsFinish, u.finishCause)));

        // The empty shield ends on its manager's next tick and leaves on the one after; the used freeze leaves at once.
        BuffMgr.Instance.Update();
        Assert.Equal((true, FinishCause.noUse), (shield.IsFinish, shield.finishCause));
        BuffMgr.Instance.Update();
        DebuffMgr.Instance.Update();
        Assert.Empty(BuffMgr.Instance.buffUnits);
        Assert.Empty(DebuffMgr.Instance.debuffUnits);
    }

    [Fact]
    public void MarksReflectionAndTheAttackersHooks()
    {
        var attacker = Unit(SideType.Left);
        var target = Unit(SideType.Right, col: 8);
        var neighbour = Unit(SideType.Right, col: 8, offset: 1.5f);
        var far = Unit(SideType.Right, col: 8, offset: 6f);
        // Starting at 500 leaves room below the limit of 1000 for both heals to show.
        attacker.fightData!.dqxl = 500f;
        AddBuffs(target, "2024:0.5 d2036:0.1,0");
        // Of the two 2008 effects the first sets the splash. With the second one's 9s, the far
        // unit at offset 6 would be expected to lose HP as well.
        AddBuffs(attacker, "1015:0.1 1017:1 1008:0.1,0.5 2008:2.7,1,0.6 2008:9,9,9");

        var real = target.BeNormalAttacked(attacker, attacker.fightData, BeAttackedSource.normalAttackAnim, CurMultiplyState.Luck, 100f);
        // The attacker's hooks run after the hit because they need the damage really taken; this
        // call brings the heals, the attack raise and the splash.
        attacker.OnNormalAttack(CurMultiplyState.Luck, target, 100f, real);

        // 100 taken, 50 reflected, 100 from the mark; then the splash (p0 2.7 -> 2 cells) hits the target and its neighbour.
        Assert.Equal(100f, real);
        // The direct hit, then the mark at a tenth of 1000 HP, then the splash at 0.6 x 100.
        Assert.Equal(1000f - 100f - 100f - 60f, target.fightData!.dqxl, 3);
        Assert.Equal(1000f - 60f, neighbour.fightData!.dqxl, 3);
        Assert.Equal(1000f, far.fightData!.dqxl);

        // Attacker: 500 - 50 reflected + 100 crit heal + 100 life steal; attack raised once by base x 0.1.
        Assert.Equal(650f, attacker.fightData.dqxl, 3);
        Assert.Equal(110f, attacker.fightData.dqgj, 3);
        Assert.Contains((PopEntryType.baoji, 0), Shown());
        Assert.Contains((PopEntryType.beNormalBaoJiAttacked, 100), Shown());
    }

    [Fact]
    public void AnAbsorbedCriticalHitStillHealsTheCritButNotTheStealOrTheStack()
    {
        var attacker = Unit(SideType.Left);
        var target = Unit(SideType.Right, col: 8);
        attacker.fightData!.dqxl = 500f;
        AddBuffs(target, "2003");
        AddBuffs(attacker, "1015:0.1 1017:1 1008:0.1,0.5");

        var real = target.BeNormalAttacked(attacker, attacker.fightData, BeAttackedSource.normalAttackAnim, CurMultiplyState.Luck, 100f);
        attacker.OnNormalAttack(CurMultiplyState.Luck, target, 100f, real);

        // Zero damage taken is what stops the life steal and the attack raise. The critical heal
        // doesn't depend on it and gives 0.1 x 1000 = 100, so 500 becomes 600.
        Assert.Equal(0f, real);
        Assert.Equal(600f, attacker.fightData.dqxl, 3);
        Assert.Equal(100f, attacker.fightData.dqgj, 3);
        Assert.Equal([(PopEntryType.shanghaiMianyi, 0), (PopEntryType.beSkillTreat, 100), (PopEntryType.baoji, 0)], Shown());
    }

    [Fact]
    public void DodgesHealOncePerBuffAndControlDebuffsCanBeResisted()
    {
        var unit = Unit(SideType.Right);
        unit.fightData!.dqxl = 500f;
        AddBuffs(unit, "1016:0.1 1016:0.1 2004:1");
        var dodged = 0;
        unit.whenBeNoramlAttackYouMiSS += () => dodged++;

        unit.OnMissWhenBeNormalAttack();
        unit.AddDeBuff(new SkillDebuffEffectParamters { deBuffType = DeBuffType.knock });
        unit.AddDeBuff(new SkillDebuffEffectParamters { deBuffType = (DeBuffType)2040 });

        // Two copies of 1016 stay separate and each heals a tenth of 1000, so 500 becomes 700,
        // while the dodge event is raised once.
        Assert.Equal(700f, unit.fightData.dqxl, 3);
        Assert.Equal(1, dodged);
        Assert.Equal([(PopEntryType.beSkillTreat, 100), (PopEntryType.beSkillTreat, 100), (PopEntryType.shanbi, 0), (PopEntryType.zhuangTaiMianyi, 0)], Shown());
        // The knock was refused and showed its own entry; 2040 isn't covered by that resistance
        // and was added.
        Assert.Equal([2040], DebuffMgr.Instance.debuffUnits.Select(d => (int)d.deBuff.deBuffType));

        unit.ClearBuff();
        // These three are still in the manager's list straight after ClearBuff.
        Assert.Equal([1016, 1016, 2004], BuffMgr.Instance.buffUnits.Select(b => (int)b.buff.buffType));
    }

    [Fact]
    public void SkillHealShowsTheRiseAndDeadUnitsTakeNoSkillBlows()
    {
        var unit = Unit(SideType.Right);
        unit.fightData!.dqxl = 100f;
        mPopEntryManagerV2.Instance.ClearEntries();

        // Neither a healer nor its data is needed. The number is cut, not rounded: 10.9 shows as
        // 10.
        unit.BeSkillTreat(null, null, 10.9f);
        Assert.Equal([(PopEntryType.beSkillTreat, 10)], Shown());

        unit.BeForceAttacked(500f, ForceSource.jianShe);
        Assert.True(unit.IsInDeadState);
        // Cleared so that the killing blow's own number isn't mistaken for one from the blow on
        // the dead unit.
        mPopEntryManagerV2.Instance.ClearEntries();
        unit.BeSkillAttacked(unit, unit.fightData, 10f, ShuXingType.shiti);
        Assert.Empty(Shown());
    }

    /// <summary>
    /// A negative kind means that no entry at all is expected.
    /// </summary>
    private static (PopEntryType, int)[] Numbers(PopEntryType pop, int value) => (int)pop < 0 ? [] : [(pop, value)];

    private static (PopEntryType Kind, int Value)[] Shown() =>
        mPopEntryManagerV2.Instance.Entries.Select(e => (e.Kind, Convert.ToInt32(e.Value, CultureInfo.InvariantCulture))).ToArray();

    private static void AddBuffs(NormalControl unit, string buffs)
    {
        foreach (var spec in buffs.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = spec.Split(':');
            // An effect without a colon gets an empty parameter array; otherwise "1008:0.1,0.5"
            // gives 0.1 and 0.5.
            var p = parts.Length > 1 ? parts[1].Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray() : [];
            if (parts[0].StartsWith('d'))
            {
                unit.AddDeBuff(new SkillDebuffEffectParamters { deBuffType = (DeBuffType)int.Parse(parts[0][1..], CultureInfo.InvariantCulture), paramters = p });
            }
            else
            {
                var id = int.Parse(parts[0], CultureInfo.InvariantCulture);
                unit.AddBuff(new SkillBuffEffectParamters { buffType = (BuffType)id, paramters = p, specailParamters = [1f] });
            }
        }

        // Adding an effect may itself show a number, and the assertions should see just what
        // follows.
        mPopEntryManagerV2.Instance.ClearEntries();
    }

    // A unit of 1000 HP and 100 attack on its own army; units of one side share the driver.
    private static NormalControl Unit(SideType side, int col = 0, float offset = 0f)
    {
        var driver = Client.Battle.Model.ArmyManager.Current ?? BattleRig.Driver();
        var row = side == SideType.Left ? 0 : 1;
        var name = SideControl.ArmyName(row, col);
        // Units with the same side and column join one army, which is found by name or spawned
        // once; the offset then sets them apart along x.
        var army = driver.sides[(int)side].FindArmy(name) ?? driver.sides[(int)side].SpawnArmyControlV2(row, col);
        army.armyData ??= new ArmyData(side == SideType.Left ? 0 : 8, side, 1001);
        var unit = BattleRig.Unit<NormalControl>(name + ":" + army.nomalControlList.Count.ToString(CultureInfo.InvariantCulture),
            army.Transform.Position + new System.Numerics.Vector3(offset, 0f, 0f));
        army.AddFighter(unit);
        var data = new FightData();
        data.AddProp(BaseFightProp.side_Type, side);
        // HP and limit are both 1000 and attack is 100, so a rate of 0.1 means 100 HP or 10
        // attack.
        data.AddProp(FightProp.hp, 1000f);
        data.AddProp(FightProp.hpLimit, 1000f);
        data.AddProp(FightProp.huiFuAdd, 0f);
        data.AddProp(FightProp.atk, 100f);
        unit.Init(army, data);
        return unit;
    }
}
