using Engine.Core;
using Engine.Messaging;

namespace Client.Battle.Model;

/// <summary>
/// The battle's data hub: the side HP sums and the attack slots per AI type, which start at their base values when
/// the fight begins and grow by one every 20 s of fighting up to their maximums.
/// </summary>
public sealed class mDataPool : Component
{
    public BattleBothHpModel? battleBothHpModel;
    public CurDataPoolState curState;
    public TimerHandle? handle2;
    public int cur_JinZhan_KengWei;
    public int cur_YuanCheng_KengWei;

    private Action? growStep;

    /// <summary>The current battle's hub.</summary>
    public static mDataPool? Instance
    {
        get => BattleSession.Exists ? BattleSession.Current.Hub : null;
        set => BattleSession.Current.Hub = value;
    }

    /// <summary>The scheduler of the growth timer; the running world's by default (tests pass their own clock).</summary>
    public TimerScheduler Scheduler { get; set; } = TimerScheduler.Default;

    public void SwitchState(CurDataPoolState newState)
    {
        if (newState == curState)
        {
            return;
        }

        if (curState == CurDataPoolState.fight)
        {
            Scheduler.Cancel(handle2);
            ResetSlots();
        }

        curState = newState;
        if (newState == CurDataPoolState.fight)
        {
            ResetSlots();
            growStep ??= Grow;
            handle2 = Scheduler.Repeat(handle2 ?? new TimerHandle(), CeHua_FightConfig.AddKengWei_Interval, CeHua_FightConfig.AddKengWei_Interval, int.MaxValue, growStep);
        }
    }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        Scheduler.Cancel(handle2);
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private void ResetSlots()
    {
        cur_JinZhan_KengWei = CeHua_FightConfig.JinZhan_KengWei;
        cur_YuanCheng_KengWei = CeHua_FightConfig.YuanCheng_KengWei;
    }

    private void Grow()
    {
        if (cur_JinZhan_KengWei < CeHua_FightConfig.JinZhan_MaxKengWei)
        {
            cur_JinZhan_KengWei++;
        }

        if (cur_YuanCheng_KengWei < CeHua_FightConfig.YuanCheng_MaxKengWei)
        {
            cur_YuanCheng_KengWei++;
        }
    }
}
