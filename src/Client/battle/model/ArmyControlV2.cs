using System.Numerics;
using Client.Foundation;
using Engine.Core;
using Engine.Messaging;

namespace Client.Battle.Model;

/// <summary>
/// One army: a hero and its soldiers on one grid cell. Runs its state machine and its units each frame, keeps the
/// enemy armies attacking it (its attack slots), and dies when its last unit is gone. Main thread only.
/// </summary>
public partial class ArmyControlV2 : BaseControl
{
    private static readonly string[] StateNames = Enum.GetNames<ArmyStateID>();

    public ArmyControlV2() => researchStep = () => SwitchState(ArmyStateID.searchEnemyArmy);

    public SideControl? sideControl;
    public ArmyData? armyData;
    public List<NormalControl> nomalControlList = [];
    public Vector3 _messCenter;
    public ArmyControlV2? curArmyEnemy;
    // Sized at the army's making: the first army to take a slot would otherwise grow it in the fight.
    public List<ArmyControlV2> kengWei = new(4);
    public bool isChargeSkillToAttackState;
    public bool isReborningHero;
    public readonly SignalList<ArmyControlV2> destroySignal = new();
    public bool isDead;
    public bool isYinShen;
    public bool isFangZhu;
    public List<NormalControl> soliderControlList = [];
    public HeroControl? heroControl;
    public bool canBeAttack;
    public int curSameAIArmyNum;
    public TimerHandle? waitForSearchHandler;

    private Action<NormalControl>? removeFighter;
    private Action? gameOverHandler;
    // Made with the army, not at its first search for a new enemy in the fight.
    private readonly Action researchStep;
    private readonly TimerHandle searchHandle = new();

    /// <summary>The scheduler of the delayed re-search; the running world's by default.</summary>
    public TimerScheduler Scheduler { get; set; } = TimerScheduler.Default;

    /// <summary>Mean world position of the living units; without units it keeps the last value (zero at first).</summary>
    public Vector3 messCenter
    {
        get
        {
            if (nomalControlList.Count == 0)
            {
                return _messCenter;
            }

            var sum = Vector3.Zero;
            foreach (var unit in nomalControlList)
            {
                sum += unit.Transform.Position;
            }

            _messCenter = sum / nomalControlList.Count;
            return _messCenter;
        }
    }

    public SideControl enemySide => sideControl!.enemySideControl;

    // Looked up in the kept name table, as the unit's state is.
    public ArmyStateID curStateID =>
        fsm is not null && Array.IndexOf(StateNames, fsm.curStateName) is >= 0 and var id ? (ArmyStateID)id : ArmyStateID.none;

    public void SwitchState(ArmyStateID state) => fsm?.SwitchState(StateNames[(int)state]);

    /// <summary>Registers a unit of this army: the army's own removal first, then the driver's.</summary>
    public void AddFighter(NormalControl unit)
    {
        removeFighter ??= RemoveFighter;
        unit.armyControlV2 = this;
        nomalControlList.Add(unit);
        if (unit is HeroControl hero)
        {
            heroControl = hero;
        }
        else
        {
            soliderControlList.Add(unit);
        }

        ArmyManager.AddDelegate(ref unit.destroySignal, removeFighter, nameof(RemoveFighter), typeof(ArmyControlV2));
        ArmyManager.Current?.AddUpdateFunction(unit);
    }

    public void mStart()
    {
        threatMagr?.mStart();
        SwitchState(ArmyStateID.searchEnemyArmy);
        for (var i = nomalControlList.Count - 1; i >= 0; i--)
        {
            if (i < nomalControlList.Count)
            {
                nomalControlList[i].mStart();
            }
        }
    }

    public void mUpdate()
    {
        if ((heroControl is { } hero && !IsNone(hero) && hero.start_trigger_skill is not null) || paused
            || (armyData is { isCreateByZhaoHuanSkill: true, isCreating: true }))
        {
            return;
        }

        // A switch made while reasoning acts in the new state in the same tick.
        fsm?.Update();

        for (var i = nomalControlList.Count - 1; i >= 0; i--)
        {
            if (i < nomalControlList.Count && !IsNone(nomalControlList[i]))
            {
                nomalControlList[i].mUpdate();
            }
        }
    }

    /// <summary>A unit started dying: forget it; the army dies with its last unit unless a rebirth is pending.</summary>
    public void RemoveFighter(NormalControl unit)
    {
        unit.destroySignal -= removeFighter;
        nomalControlList.Remove(unit);
        if (unit == heroControl)
        {
            heroControl = null;
        }
        else
        {
            soliderControlList.Remove(unit);
        }

        if (heroControl is null && soliderControlList.Count == 0 && !isReborningHero && !isDead)
        {
            isDead = true;
            UnsubscribeGameOver();
            destroySignal.Raise(this, "army destroySignal");
        }
    }

    public void AddKengWei(ArmyControlV2 army)
    {
        if (kengWei.Contains(army))
        {
            Debugger.Log("this ?!" + army.Name);
            return;
        }

        kengWei.Add(army);
    }

    public void RemoveKengWei(ArmyControlV2 army)
    {
        if (!kengWei.Remove(army))
        {
            Debugger.Log("this ?!" + army.Name);
        }
    }

    /// <summary>
    /// Whether <paramref name="attacker"/> may take one of this army's attack slots: fewer holders of its AI type than
    /// the current slot count of that type.
    /// </summary>
    public bool CanBeAttack(ArmyControlV2 attacker)
    {
        ArgumentNullException.ThrowIfNull(attacker);
        canBeAttack = false;
        curSameAIArmyNum = 0;
        if (attacker.armyData is not { } data || (data.isCreateByZhaoHuanSkill && data.isCreating))
        {
            return false;
        }

        var pool = mDataPool.Instance;
        int limit;
        if (data.ai_Type == AIType.JinZhang)
        {
            limit = pool?.cur_JinZhan_KengWei ?? CeHua_FightConfig.JinZhan_KengWei;
        }
        else if (data.ai_Type == AIType.YuanCheng)
        {
            limit = pool?.cur_YuanCheng_KengWei ?? CeHua_FightConfig.YuanCheng_KengWei;
        }
        else
        {
            return false;
        }

        var count = 0;
        foreach (var holder in kengWei)
        {
            if (holder.armyData is { } held && held.ai_Type == data.ai_Type)
            {
                count++;
            }
        }

        curSameAIArmyNum = count;
        canBeAttack = count < limit;
        return canBeAttack;
    }

    /// <summary>
    /// A unit's enemy is about to die: it turns to the nearest unit of the enemy army, or, with that army gone, the
    /// army idles and searches again after a short delay.
    /// </summary>
    public void SearchNextEnemy(NormalControl unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        if (curStateID != ArmyStateID.attackEnemyArmy)
        {
            Debugger.Log(unit.Name + " SearchNextEnemy " + Name + " : " + fsm?.curStateName + " ?! ");
            return;
        }

        if (IsEnemyArmyAlive)
        {
            unit.SwitchState(NormalControlStateID.idleState);
            var nearest = NearestUnit(unit, curArmyEnemy!.nomalControlList);
            unit.SwitchState(NormalControlStateID.attackState);
            if (nearest is not null)
            {
                Client.Battle.Skills.SkillManager.SetAttackFunc(unit, nearest, false);
            }

            return;
        }

        SwitchState(ArmyStateID.idle);
        waitForSearchHandler = Scheduler.Once(waitForSearchHandler ?? searchHandle, CeHua_FightConfig.searchDelay_WhenReSearchEnemy, researchStep);
    }

    /// <summary>Melee retargeting: true when both are melee and this army's enemy is not fighting it back.</summary>
    public bool IsNeedSwitchEnemy(ArmyControlV2 attacker)
    {
        ArgumentNullException.ThrowIfNull(attacker);
        return armyData?.ai_Type == AIType.JinZhang
            && attacker.armyData?.ai_Type == AIType.JinZhang
            && curStateID == ArmyStateID.attackEnemyArmy
            && curArmyEnemy is { } enemy
            && enemy.curArmyEnemy != this;
    }

    /// <summary>An attacker switched to this army: a melee army whose enemy ignores it turns to the attacker.</summary>
    public void OnBeSelectAsTarget(ArmyControlV2 attacker)
    {
        if (!IsNeedSwitchEnemy(attacker))
        {
            return;
        }

        if (Debugger.Enabled)
        {
            Debugger.Log("now me switch to target " + attacker.Name);
        }

        SwitchState(ArmyStateID.idle);
        curArmyEnemy = attacker;
        attacker.OnBeSelectAsTarget(this);
        SwitchState(ArmyStateID.attackEnemyArmy);
    }

    public bool IsEnemyArmyAlive =>
        curArmyEnemy is { } enemy && !IsNone(enemy) && !enemy.isDead && !enemy.isYinShen && !enemy.isFangZhu && enemy.nomalControlList.Count > 0;

    /// <summary>
    /// The nearest living unit to <paramref name="unit"/> by squared distance: a plain minimum scan, first wins on a tie
    /// (one of the outcomes the rounded comparison allowed, without its contradictions).
    /// </summary>
    public static NormalControl? NearestUnit(NormalControl unit, List<NormalControl> candidates)
    {
        var from = unit.Transform.Position;
        NormalControl? best = null;
        var bestDistance = float.MaxValue;
        foreach (var candidate in candidates)
        {
            if (IsNone(candidate))
            {
                continue;
            }

            var d = Vector3.DistanceSquared(candidate.Transform.Position, from);
            if (best is null || d < bestDistance)
            {
                best = candidate;
                bestDistance = d;
            }
        }

        return best;
    }

    public void SwtichToGameOver()
    {
        SwitchState(ArmyStateID.gameOver);
        if (Scheduler.IsActive(waitForSearchHandler))
        {
            Scheduler.Cancel(waitForSearchHandler);
        }
    }

    public void SetYinSheng(bool flag)
    {
        isYinShen = flag;
        foreach (var unit in nomalControlList)
        {
            unit.SetAlpha(flag, SetAlpha_Source.yinShenBuff);
        }
    }

    public void SetFangZhuBiaoJi(bool flag) => isFangZhu = flag;

    public void SetFangZhu(bool flag, float duration)
    {
        SwitchState(flag ? ArmyStateID.idle : ArmyStateID.searchEnemyArmy);
        foreach (var unit in nomalControlList)
        {
            unit.SetViewScale(flag, duration);
        }
    }

    /// <summary>
    /// Puts <see cref="SwtichToGameOver"/> on the level's end, once: on the battle's list behind one dispatcher on the
    /// script's signal (as the units' handlers are), so an army's death takes it off a list instead of rebuilding the
    /// signal's whole handler list. Without a current level, nothing.
    /// </summary>
    protected void SubscribeGameOver()
    {
        gameOverHandler ??= SwtichToGameOver;
        BattleSession.Current.LevelEnd.Add(gameOverHandler);
    }

    // A closed battle's armies leave the script's level-end signal with their objects.
    protected override void OnDestroy() => UnsubscribeGameOver();

    private void UnsubscribeGameOver()
    {
        if (gameOverHandler is not null && BattleSession.Exists)
        {
            BattleSession.Current.LevelEnd.Remove(gameOverHandler);
        }
    }
}
