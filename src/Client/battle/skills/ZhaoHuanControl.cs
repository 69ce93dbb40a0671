using Client.Battle.Model;
using Engine.Messaging;

namespace Client.Battle.Skills;

/// <summary>A unit brought in by a summon skill; its stat record says which summon it is.</summary>
public class ZhaoHuanControl : NormalControl
{
    /// <summary>The summon row of the unit's record, or none before set-up.</summary>
    public Client.Foundation.zhaohuan? zhaohuanVo => (fightData as ZhaoHuanData)?.zhaohuanVo;

    /// <summary>The timer that ends the summon when its time is up; the summon skill sets it.</summary>
    public TimerHandle? survivalTimer;

    /// <summary>Stops the survival timer if it is still pending.</summary>
    public void CancelSurvival()
    {
        if (TimerScheduler.Default.IsActive(survivalTimer))
        {
            TimerScheduler.Default.Cancel(survivalTimer);
        }
    }
}
