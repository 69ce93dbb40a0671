using Client.Battle.Model;
using Client.Foundation;
using Engine.Core;
using Engine.Messaging;
using Engine.Timing;

namespace Client.Battle.Skills;

/// <summary>
/// Stealth at low HP: when the owner's HP is at or below base HP limit x p0 its whole army turns invisible for p2
/// seconds, at most once per p1 seconds counted from the start of a stealth.
/// </summary>
public class Buff_2029_Unit : BuffUnit
{
    public enum State
    {
        none = 0,
        yinShen = 1,
    }

    public ArmyControlV2? army;
    public float limit;
    public float intervalCd;
    public float durationTime;
    public State curState;
    public bool canYinShen = true;
    public float timer;

    private readonly TimerHandle cooldown = new();
    private readonly Action cooldownEnd;

    // Made with the object, which the battle load reserves: made at the first start it came inside a tick.
    public Buff_2029_Unit() => cooldownEnd = CooldownOver;

    public override int ParamterCount => 3;

    /// <summary>The scheduler of the cooldown (the engine's by default).</summary>
    public TimerScheduler Scheduler { get; set; } = TimerScheduler.Default;

    public override void BeforeUse()
    {
        base.BeforeUse();
        limit = buff.paramters[0];
        intervalCd = buff.paramters[1];
        durationTime = buff.paramters[2];
        canYinShen = true;
        army = owner?.armyControlV2;
        curState = State.none;
    }

    public override void Update()
    {
        base.Update();
        switch (curState)
        {
            case State.none:
                OnNone();
                break;
            case State.yinShen:
                OnyinShen();
                break;
        }
    }

    public void SwtichState(State target)
    {
        if (target == curState)
        {
            return;
        }

        if (curState == State.yinShen)
        {
            AfteryinShen();
        }
        else
        {
            AfterNone();
        }

        curState = target;
        if (target == State.yinShen)
        {
            BeforeyinShen();
        }
        else
        {
            BeforeNone();
        }
    }

    public void BeforeNone()
    {
    }

    public void OnNone()
    {
        if (owner is { } unit && !EngineObject.IsNone(unit) && !unit.IsInDeadState && fightData is { } data
            && data.dqxl <= data.hpLimit * limit && canYinShen)
        {
            SwtichState(State.yinShen);
        }
    }

    public void AfterNone()
    {
    }

    public void BeforeyinShen()
    {
        if (DebugManager.StaticDebugEnable)
        {
            Debugger.Log("stealth on at " + Time.TimeSinceStart);
        }

        timer = 0f;
        canYinShen = false;
        Scheduler.Once(cooldown, intervalCd, cooldownEnd);
        OnEffect();
        SetArmyView(true);
    }

    public void OnyinShen()
    {
        timer += Time.DeltaTime;
        if (timer > durationTime)
        {
            AfteryinShen();
            curState = State.none;
        }
    }

    public void AfteryinShen()
    {
        if (DebugManager.StaticDebugEnable)
        {
            Debugger.Log("stealth off at " + Time.TimeSinceStart);
        }

        SetArmyView(false);
    }

    public void SetArmyView(bool flag)
    {
        if (army is { } a && !EngineObject.IsNone(a))
        {
            a.SetYinSheng(flag);
        }
    }

    public override void AfterUse()
    {
        base.AfterUse();
        if (curState == State.yinShen)
        {
            AfteryinShen();
        }
    }

    private void CooldownOver() => canYinShen = true;

    protected internal override void Reset()
    {
        base.Reset();
        // A cooldown of the last use still pending would free the next stealth early.
        Scheduler.Cancel(cooldown);
        army = null;
        limit = 0f;
        intervalCd = 0f;
        durationTime = 0f;
        curState = State.none;
        canYinShen = true;
        timer = 0f;
        Scheduler = TimerScheduler.Default;
    }
}
