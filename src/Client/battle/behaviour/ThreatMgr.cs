using System.Numerics;
using Client.Battle.Model;
using Client.Battle.Skills;
using Client.Foundation;
using Engine.Core;
using Engine.Messaging;

namespace Client.Battle.Behaviour;

/// <summary>
/// An army's threat table: one value per enemy army, rolled by the script from the two troop types and raised for
/// melee armies holding an attack slot on the owner, for armies that started on the owner's grid row and by two
/// hero buffs; rolled afresh every second. Main thread only.
/// </summary>
public sealed class ThreatMgr : Component
{
    public const string ThreatPoolClass = "com.tamvero.battlemodule.StaticInitThreatDataPool";
    public const string ThreatPoolProperty = "Instatnce";
    public const string ThreatRollMethod = "ReRandomThreat";


    public ArmyControlV2? owner;
    public List<ThreatUnit> threatTable = [];
    public TimerHandle? frenshTimer;
    public int frenshIndex;

    private Action? refresh;
    private Action<ArmyControlV2>? newArmyHandler;
    private Action<ArmyControlV2>? removeHandler;
    private Action<ArmyControlV2>? ownerDestroyed;

    /// <summary>The scheduler of the refresh; the running world's by default (tests pass their own clock).</summary>
    public TimerScheduler Scheduler { get; set; } = TimerScheduler.Default;

    /// <summary>The owner's enemy side: the driver's side opposite the owner's.</summary>
    public SideControl? enemySideControl =>
        owner?.armyData is { } data && ArmyManager.Current is { sides.Length: 2 } driver ? driver.sides[1 - (int)data.sideType] : null;

    public void Init(ArmyControlV2 army) => owner = army;

    /// <summary>Builds the table, starts the refresh every second and follows summons and the owner's death.</summary>
    public void mStart()
    {
        InitThreatTable();
        frenshIndex = 0;
        refresh ??= FreshThreatTable;
        frenshTimer = Scheduler.Repeat(frenshTimer ?? new TimerHandle(), CeHua_FightConfig.threat_Change_Interval, CeHua_FightConfig.threat_Change_Interval, int.MaxValue, refresh);
        newArmyHandler ??= OnNewArmyCreateBySkillHandler;
        if (enemySideControl is { } enemies)
        {
            enemies.newArmySpwanByZhaoHuanSkillSignal.Remove(newArmyHandler);
            enemies.newArmySpwanByZhaoHuanSkillSignal.Add(newArmyHandler);
        }

        if (owner is not null)
        {
            ownerDestroyed ??= OnOwnerDestroyed;
            owner.destroySignal.Remove(ownerDestroyed);
            owner.destroySignal.Add(ownerDestroyed);
        }
    }

    /// <summary>One row per army of the enemy side, in list order.</summary>
    public void InitThreatTable()
    {
        if (enemySideControl is not { } enemies)
        {
            Log.Error("ThreatMgr: no enemy side for army " + owner?.Name);
            return;
        }

        var pool = ThreatPool();
        foreach (var enemy in enemies.allArmyList)
        {
            if (enemy is null)
            {
                Log.Error("敌人空...");
                continue;
            }

            if (enemy.armyData is null)
            {
                Log.Error(".......1");
                continue;
            }

            AddRow(enemy, pool);
        }
    }

    /// <summary>The same-row bonus, decided once when the row is added; then the row joins the table.</summary>
    public void OnAddThreatUnit(ThreatUnit unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        if (mMapModel.Current is { } grid && unit.enemyArmy is { } enemy && owner is not null)
        {
            var theirs = grid.GetNode(Flat(enemy.Transform.Position));
            var ours = grid.GetNode(Flat(owner.Transform.Position));
            if (theirs.row == ours.row)
            {
                unit.threatValue += CeHua_FightConfig.addThreat_CauseSameRow;
                unit.hasSameNetRow = true;
            }
        }

        threatTable.Add(unit);
    }

    /// <summary>Every row rolled afresh, with the slot, same-row and hero-buff additions.</summary>
    public void FreshThreatTable()
    {
        frenshIndex++;
        if (owner is null)
        {
            return;
        }

        var pool = ThreatPool();
        var hero = owner.heroControl;
        var hasHero = hero is not null && !IsNone(hero);
        BuffUnit? tuXi = null;
        BuffUnit? poJia = null;
        if (hasHero)
        {
            BuffMgr.Instance.DetectSingleBuff(hero!, BuffType.tuXi, out tuXi);
            BuffMgr.Instance.DetectSingleBuff(hero!, BuffType.poJia, out poJia);
        }

        foreach (var row in threatTable)
        {
            if (row.enemyArmy is not { } enemy || enemy.armyData is not { } enemyData)
            {
                continue;
            }

            var value = Roll(pool, enemy);
            if (owner.kengWei.Contains(enemy) && enemyData.ai_Type == AIType.JinZhang)
            {
                value += CeHua_FightConfig.addThreatValue_CauseAttack;
            }

            if (frenshIndex <= CeHua_FightConfig.addThreat_ContinueNum && row.hasSameNetRow)
            {
                value += CeHua_FightConfig.addThreat_CauseSameRow;
            }

            if (tuXi is not null && enemyData.bingZhong_Type is BingZhongType.sheji or BingZhongType.juji)
            {
                value += ParameterOne(tuXi);
            }

            if (poJia is not null && enemyData.bingZhong_Type == BingZhongType.zhuangjia)
            {
                value += ParameterOne(poJia);
            }

            row.threatValue = value;
        }
    }

    /// <summary>A summoned enemy army joins the table as a fresh row.</summary>
    public void OnNewArmyCreateBySkillHandler(ArmyControlV2 newArmy)
    {
        ArgumentNullException.ThrowIfNull(newArmy);
        AddRow(newArmy, ThreatPool());
    }

    /// <summary>An enemy army died: its first row goes.</summary>
    public void Remove_EnemyArmyThreat_CauseEnemyDead(ArmyControlV2 deadArmy)
    {
        ArgumentNullException.ThrowIfNull(deadArmy);
        for (var i = 0; i < threatTable.Count; i++)
        {
            if (threatTable[i].enemyArmy == deadArmy)
            {
                threatTable.RemoveAt(i);
                return;
            }
        }

        Log.Error("not find threat for" + deadArmy.Name);
    }

    /// <summary>The threat of an enemy army; an army without a row is one error line and threat 0, never a thrown tick.</summary>
    public int Re_ArmyThereat(ArmyControlV2 curEnemy)
    {
        ArgumentNullException.ThrowIfNull(curEnemy);
        for (var i = 0; i < threatTable.Count; i++)
        {
            if (threatTable[i].enemyArmy == curEnemy)
            {
                return threatTable[i].threatValue;
            }
        }

        Log.Error("not find threat for" + curEnemy.Name);
        return 0;
    }

    /// <summary>The threat of an enemy army when the table has a row for it; nothing is logged.</summary>
    public bool TryGetThreat(ArmyControlV2 enemy, out int threat)
    {
        for (var i = 0; i < threatTable.Count; i++)
        {
            if (threatTable[i].enemyArmy == enemy)
            {
                threat = threatTable[i].threatValue;
                return true;
            }
        }

        threat = 0;
        return false;
    }

    protected override void OnDestroy() => StopFollowing();

    private void AddRow(ArmyControlV2 enemy, object? pool)
    {
        OnAddThreatUnit(new ThreatUnit { enemyArmy = enemy, threatValue = Roll(pool, enemy) });
        removeHandler ??= Remove_EnemyArmyThreat_CauseEnemyDead;
        enemy.destroySignal.Remove(removeHandler);
        enemy.destroySignal.Add(removeHandler);
    }

    private void OnOwnerDestroyed(ArmyControlV2 army)
    {
        _ = army;
        StopFollowing();
    }

    private void StopFollowing()
    {
        Scheduler.Cancel(frenshTimer);
        if (newArmyHandler is not null && enemySideControl is { } enemies)
        {
            enemies.newArmySpwanByZhaoHuanSkillSignal.Remove(newArmyHandler);
        }
    }

    private static object? ThreatPool() => ThreatRoll.Current?.Pool();

    /// <summary>The script's base threat for the pair of troop types; an answer that is not a whole number is logged and read as 0.</summary>
    private int Roll(object? pool, ArmyControlV2 enemy)
    {
        var mine = owner?.armyData?.bingZhong_Type ?? BingZhongType.all;
        var theirs = enemy.armyData?.bingZhong_Type ?? BingZhongType.all;
        object? answer = null;
        if (pool is not null && ThreatRoll.Current is { } script)
        {
            try
            {
                if (script.TryRoll(pool, mine, theirs, out var value, out answer))
                {
                    return value;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, "threat roll of " + owner?.Name + " against " + enemy.Name);
                return 0;
            }
        }

        Log.Error("threat roll of " + owner?.Name + " against " + enemy.Name + " is not a whole number: " + (answer?.ToString() ?? "none"));
        return 0;
    }

    private static int ParameterOne(BuffUnit buff) =>
        buff.buff.paramters.Length > 1 ? (int)buff.buff.paramters[1] : 0;

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Y);
}
