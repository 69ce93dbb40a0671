using Client.Battle.Model;
using Engine.Messaging;

namespace Client.Battle.Skills;

/// <summary>
/// A unit brought in by a summon skill: when its army starts it, its survival time counts down; at the end it leaves
/// its side's maximum HP and dies. Its stat record says which summon it is.
/// </summary>
public class ZhaoHuanControl : NormalControl
{
    /// <summary>The timer that ends the summon when its time is up.</summary>
    public TimerHandle? survivalTimer = new();

    /// <summary>Seconds the unit lives once started.</summary>
    public float survivalTime;

    private Action? onSurvivalEnd;

    /// <summary>The summon row of the unit's record, or none before set-up.</summary>
    public Client.Foundation.zhaohuan? zhaohuanVo => (fightData as ZhaoHuanData)?.zhaohuanVo;

    /// <summary>Starts the survival countdown (the base start does nothing).</summary>
    public override void OnStartFinish()
    {
        survivalTime = fightData?.GetProp<float>(ZhaoHuanProp.survival)?.Value ?? 0f;
        survivalTimer ??= new TimerHandle();
        onSurvivalEnd ??= OnSurvivalTimerFinish;
        TimerScheduler.Default.Once(survivalTimer, survivalTime, onSurvivalEnd);
    }

    /// <summary>Time is up: the side's maximum HP loses the unit's, and its HP goes to 0, which starts its death.</summary>
    public void OnSurvivalTimerFinish()
    {
        if (fightData is not { } data || IsInDeadState)
        {
            return;
        }

        var limit = data.GetProp<float>(FightProp.hpLimit)?.initValue ?? 0f;
        mDataPool.Instance?.battleBothHpModel?.SetHpLimit(data.side_Type == SideType.Left, this, -limit);
        data.dqxl -= data.dqxl;
    }

    /// <summary>Stops the survival timer if it is still pending.</summary>
    public void CancelSurvival()
    {
        if (TimerScheduler.Default.IsActive(survivalTimer))
        {
            TimerScheduler.Default.Cancel(survivalTimer);
        }
    }
}
