using Client.Battle.Behaviour;
using Client.Battle.Model;
using Client.Battle.Presentation;
using Client.Foundation;
using Engine.Core;

namespace Client.Battle.Skills;

/// <summary>Normal attacks: the four attack functions and the one hit resolution every strike ends in.</summary>
public sealed partial class SkillManager
{
    public const string TriggerSparkCommand = "trigger_jinzhan_baodian_effect";

    /// <summary>Weights of the hit roll, refilled before each roll (no allocation per roll).</summary>
    public static readonly float[] tempFloatArr = new float[3];

    /// <summary>Weights of the split shot's chance.</summary>
    public static readonly float[] tempFloatArr2 = new float[2];


    // Attacker buff and the target debuff it needs, in the order the multipliers apply.
    private static readonly (BuffType Buff, DeBuffType Debuff)[] ConditionMultipliers =
    [
        (BuffType.jingZhunDaJI, DeBuffType.knock),
        (BuffType.dianZiGanRao, DeBuffType.fenYing),
        (BuffType.lieRen, DeBuffType.ranshao),
        (BuffType.shangHaiJiaShen, DeBuffType.fushi),
    ];


    /// <summary>The bullet every soldier and summoned unit shoots, from its normal-attack sockets of group 1.</summary>
    public const int SoldierBulletId = 4;

    // One answer array per roll outcome: a hit allocates nothing; callers only read element 0.
    private static readonly object[][] StateResults = [[CurMultiplyState.Luck], [CurMultiplyState.Miss], [CurMultiplyState.Normal]];

    // Split shots within this squared planar distance of the hero are not fired.
    private const float SplitShotNearSq = 3f;

    private static readonly HashSet<int> ReportedHeroes = [];

    // The spark message's body [attacker, its data, struck unit, list name], filled for each send.
    private static readonly object?[] SparkBody = new object?[4];

    public static readonly Action<object?[]> NormalAttackFunc_MeiDanDao = MeleeAttack;
    public static readonly Action<object?[]> HeroAttackFunc_MeiDanDao = MeleeAttack;
    public static readonly Action<object?[]> NormalAttackFunc_YouDanDao = SoldierRangedAttack;
    public static readonly Action<object?[]> HeroAttackFunc_YouDanDao = HeroRangedAttack;

    /// <summary>The hit function of every normal-attack projectile (<see cref="PlayerInvokeNormalHurt"/>), made once.</summary>
    public static readonly Func<object?[], object?[]> NormalHurtFunc = PlayerInvokeNormalHurt;

    /// <summary>
    /// Picks the unit's attack function by kind (hero or not) and AI type and hands it over with the enemy; any other
    /// AI type changes nothing.
    /// </summary>
    public static void SetAttackFunc(NormalControl cur, NormalControl enemy, bool isNowArmySearchThenAttack)
    {
        ArgumentNullException.ThrowIfNull(cur);
        if (cur.fightData is not { } data)
        {
            return;
        }

        var hero = cur is HeroControl;
        Action<object?[]> function;
        switch (data.ai_Type)
        {
            case AIType.JinZhang:
                function = hero ? HeroAttackFunc_MeiDanDao : NormalAttackFunc_MeiDanDao;
                break;
            case AIType.YuanCheng:
                function = hero ? HeroAttackFunc_YouDanDao : NormalAttackFunc_YouDanDao;
                break;
            default:
                return;
        }

        cur.SetEnemy(enemy, function, isNowArmySearchThenAttack);
    }

    /// <summary>Base damage: attack minus the defence (or light resistance against a light attacker), at least 10 % of the attack.</summary>
    public static float FomulaNormalAttackValue(PropertyMgr attakter, PropertyMgr enemy)
    {
        ArgumentNullException.ThrowIfNull(attakter);
        ArgumentNullException.ThrowIfNull(enemy);
        var atk = Current(attakter, FightProp.atk);
        var light = attakter.GetProp<ShuXingType>(BaseFightProp.shuXing_Type)?.Value == ShuXingType.guangshu;
        var d = atk - Current(enemy, light ? FightProp.lightResist : FightProp.def);
        var floor = 0.1f * atk;
        return d > floor ? d : floor;
    }

    /// <summary>The hit roll: crit and dodge enter as weights beside (crit + dodge) × 0.5 + 100.</summary>
    public static CurMultiplyState ReMultiplyState(float selfLuckRate, float enemyMissRate)
    {
        tempFloatArr[0] = selfLuckRate;
        tempFloatArr[1] = enemyMissRate;
        tempFloatArr[2] = ((selfLuckRate + enemyMissRate) * 0.5f) + 100f;
        return (CurMultiplyState)Choose(tempFloatArr);
    }

    /// <summary>
    /// The hit function of every normal attack and projectile: [attacker, its stats, target, its stats, source,
    /// commands] in, [the roll's state] out. The answer array is shared per outcome: read it, never write it.
    /// </summary>
    public static object[] PlayerInvokeNormalHurt(object?[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var state = InvokeNormalHurt(
            args[0] as NormalControl,
            (FightData)args[1]!,
            args[2] as NormalControl,
            (FightData)args[3]!,
            args[4] is NormalControl.BeAttackedSource s ? s : NormalControl.BeAttackedSource.normalAttackAnim,
            args.Length > 5 ? args[5] as List<AnimatorMgr.CommandInfo> : null);
        return StateResults[(int)state];
    }

    /// <summary>The hit resolution itself, without the boxing of the array form.</summary>
    public static CurMultiplyState InvokeNormalHurt(NormalControl? a, FightData ad, NormalControl? t, FightData td,
        NormalControl.BeAttackedSource source, List<AnimatorMgr.CommandInfo>? commands)
    {
        ArgumentNullException.ThrowIfNull(ad);
        ArgumentNullException.ThrowIfNull(td);
        var buffs = BuffMgr.Instance;
        var debuffs = DebuffMgr.Instance;
        var attackerAlive = IsAlive(a);
        var targetAlive = IsAlive(t);
        var f = FomulaNormalAttackValue(ad, td);

        CurMultiplyState state;
        if (a is not null && buffs.DetectSingleBuff(a, BuffType.bidingBoaji, out var sure) && td.dqxl < P(sure!, 0) * td.hpLimit)
        {
            state = CurMultiplyState.Luck;
        }
        else
        {
            state = ReMultiplyState(ad.curLuckRate, td.curMissRate);
        }

        switch (state)
        {
            case CurMultiplyState.Luck:
                f *= Current(ad, FightProp.crit_multi);
                if (attackerAlive)
                {
                    var bonus = buffs.SumParamter(a!, (int)BuffType.add_baoji, 0, out var found);
                    if (found > 0)
                    {
                        f *= 1f + bonus;
                    }
                }

                break;
            case CurMultiplyState.Miss:
                f = 0f;
                break;
        }

        if (attackerAlive && targetAlive)
        {
            foreach (var (buffId, debuffId) in ConditionMultipliers)
            {
                if (buffs.DetectSingleBuff(a!, buffId, out var unit) && debuffs.DetectSingleDeBuff(t!, debuffId, out _))
                {
                    f *= 1f + P(unit!, 0);
                }
            }

            // A critical hit sets the ramp back; any other outcome raises it.
            if (buffs.DetectSingleBuff(a!, BuffType.danDaoXiuZheng, out var adjust))
            {
                if (state == CurMultiplyState.Luck && adjust is Buff_2049_Unit ramp)
                {
                    ramp.restCrit();
                }
                else if (state != CurMultiplyState.Luck)
                {
                    adjust!.OnEffect();
                }
            }

            var troop = t!.fightData?.bingZhong_Type ?? BingZhongType.all;
            if ((troop == BingZhongType.sheji || troop == BingZhongType.juji) && buffs.DetectSingleBuff(a!, BuffType.tuXi, out var tuXi))
            {
                f *= 1f + P(tuXi!, 0);
            }

            if (buffs.DetectSingleBuff(a!, BuffType.poJia, out var poJia))
            {
                f *= 1f + P(poJia!, 0);
            }
        }

        if (ad is HeroData { owner: not null } hero)
        {
            hero.TotalDamage += f;
        }

        var realDamage = 0f;
        if (targetAlive)
        {
            if (state == CurMultiplyState.Miss)
            {
                t!.OnMissWhenBeNormalAttack();
            }
            else
            {
                realDamage = t!.BeNormalAttacked(a!, ad, source, state, f);
            }

            if (a is HeroControl && ad.ai_Type == AIType.JinZhang && t is HeroControl && commands is not null
                && source == NormalControl.BeAttackedSource.normalAttackAnim)
            {
                SendSpark(a, ad, t, commands);
            }
        }

        if (attackerAlive)
        {
            a!.OnNormalAttack(state, t, f, realDamage);
        }

        return state;
    }

    /// <summary>Makes the spark message ahead, at battle load (its body array is shared).</summary>
    public static void PrepareSparkMessage() => AppFacade.Instance.PrepareMessage(TriggerSparkCommand, SparkBody);

    private static void SendSpark(NormalControl a, FightData ad, NormalControl t, List<AnimatorMgr.CommandInfo> commands)
    {
        foreach (var command in commands)
        {
            if (command.command == TriggerSparkCommand)
            {
                SparkBody[0] = a;
                SparkBody[1] = ad;
                SparkBody[2] = t;
                SparkBody[3] = command.content.Length > 0 ? command.content[0] : string.Empty;
                try
                {
                    AppFacade.Instance.SendMessageCommand(TriggerSparkCommand, SparkBody);
                }
                finally
                {
                    // The message is delivered at once; a shared body must not keep units alive afterwards.
                    Array.Clear(SparkBody);
                }

                return;
            }
        }
    }

    private static void MeleeAttack(object?[] paramters)
    {
        var self = (NormalControl)paramters[0]!;
        var enemy = paramters[1] as NormalControl;
        if (self.fightData is not { } ad || enemy?.fightData is not { } td)
        {
            return;
        }

        InvokeNormalHurt(self, ad, enemy, td, NormalControl.BeAttackedSource.normalAttackAnim, paramters[3] as List<AnimatorMgr.CommandInfo>);
    }

    // A soldier's or summoned unit's shot: bullet 4 from every normal-attack socket of group 1.
    private static void SoldierRangedAttack(object?[] paramters)
    {
        var self = (NormalControl)paramters[0]!;
        FixUtil.FightSceneLogic.NormalShotBullet(false, 1, SoldierBulletId, self, paramters[1] as NormalControl,
            paramters[3] as List<AnimatorMgr.CommandInfo>, NormalHurtFunc);
    }

    // A ranged hero's shot: its own bullet from the socket group its clip names, then the split shot of buff 2009.
    private static void HeroRangedAttack(object?[] paramters)
    {
        var self = (NormalControl)paramters[0]!;
        var enemy = paramters[1] as NormalControl;
        var commands = paramters[3] as List<AnimatorMgr.CommandInfo>;
        var heroId = self is HeroControl hero ? hero.heroData.heroId : 0;
        if (!HeroShot(heroId, paramters[2] as string, out var bulletId, out var group))
        {
            // Without its row the hero cannot aim a projectile; the blow still lands, as a shot that hit at once.
            if (ReportedHeroes.Add(heroId))
            {
                Log.Error("hero " + heroId.ToString(System.Globalization.CultureInfo.InvariantCulture) + " has no skill animation row with a bullet; its shots land at once");
            }

            if (self.fightData is { } data)
            {
                ArrowControl_Base.HitNow(self, data, enemy, NormalHurtFunc, commands);
            }

            return;
        }

        FixUtil.FightSceneLogic.NormalShotBullet(false, group, bulletId, self, enemy, commands, NormalHurtFunc);
        SplitShot(self, enemy, group, bulletId, commands);
    }

    /// <summary>
    /// The hero's bullet (its skill animation row) and socket group (the clip name's last digit). A clip name that
    /// does not end in a digit shoots from group 1 with one error line; no row with a bullet is false.
    /// </summary>
    public static bool HeroShot(int heroId, string? clipName, out int bulletId, out int group)
    {
        bulletId = 0;
        group = 1;
        StaticSkillAniationInfoVo? row = null;
        foreach (var info in StaticSkillAniationInfoDataPool.Instatnce.skillAnimationInfos)
        {
            if (info.id == heroId)
            {
                row = info;
                break;
            }
        }

        if (row is null || row.bulletId <= 0)
        {
            return false;
        }

        bulletId = row.bulletId;
        var last = string.IsNullOrEmpty(clipName) ? ' ' : clipName[^1];
        if (last is >= '0' and <= '9')
        {
            group = last - '0';
        }
        else if (clipName is not null && ReportedHeroes.Add(-heroId))
        {
            Log.Error("hero " + heroId.ToString(System.Globalization.CultureInfo.InvariantCulture) + " shoots with clip \"" + clipName + "\", which names no socket group; group 1 is used");
        }

        return true;
    }

    /// <summary>
    /// Buff 2009's split shot: with chance p1, up to (int) p0 more shots at units of the target's side, armies and
    /// units in list order, skipping those within √3 of the hero (planar).
    /// </summary>
    private static void SplitShot(NormalControl self, NormalControl? enemy, int group, int bulletId, List<AnimatorMgr.CommandInfo>? commands)
    {
        if (!BuffMgr.Instance.DetectSingleBuff(self, BuffType.fenlie, out var split))
        {
            return;
        }

        var chance = P(split!, 1);
        tempFloatArr2[0] = chance;
        tempFloatArr2[1] = 1f - chance;
        if (Choose(tempFloatArr2) != 0 || enemy?.armyControlV2?.sideControl is not { } side)
        {
            return;
        }

        var n = (int)P(split!, 0);
        var fired = 0;
        var from = self.Transform.Position;
        // By index: a shot that lands at once may end a unit, and its army's lists with it.
        for (var a = 0; a < side.allArmyList.Count; a++)
        {
            var units = side.allArmyList[a].nomalControlList;
            for (var u = 0; u < units.Count; u++)
            {
                var candidate = units[u];
                if (fired >= n)
                {
                    return;
                }

                var at = candidate.Transform.Position;
                var dx = at.X - from.X;
                var dy = at.Y - from.Y;
                if ((dx * dx) + (dy * dy) <= SplitShotNearSq)
                {
                    continue;
                }

                FixUtil.FightSceneLogic.NormalShotBullet(false, group, bulletId, self, candidate, commands, NormalHurtFunc);
                fired++;
            }
        }
    }

    /// <summary>Forgets which heroes were reported, so a new battle reports its own.</summary>
    internal static void ForgetReportedHeroes() => ReportedHeroes.Clear();

    private static bool IsAlive(NormalControl? unit) => unit is not null && !EngineObject.IsNone(unit) && !unit.IsInDeadState;

    private static float Current(PropertyMgr data, FightProp key) => data.GetProp<float>(key)?.Value ?? 0f;

    private static float P(BuffUnit unit, int i) => i < unit.buff.paramters.Length ? unit.buff.paramters[i] : 0f;
}
