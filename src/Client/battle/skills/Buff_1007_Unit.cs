/*
 * Switches a fixed attack bonus on and off as the owner's HP reaches or leaves its limit.
 * BeforeUse checks the HP once and then listens to the owner's HP signal; each signal updates
 * isEnough and calls OnEffect, which changes attack only when isEnough and nowAdd disagree.
 * AfterUse stops the listening.
 */
using Client.Foundation;

namespace Client.Battle.Skills;

/// <summary>Attack + base attack x p0 while HP is full; a bonus active at the end stays.</summary>
public class Buff_1007_Unit : BuffUnit
{
    public float addRate;
    public bool isEnough;
    public bool nowAdd;

    private readonly Action<float, float> hpHandler;

    // Made with the object, which the battle load reserves: made at the first start it came inside a tick.
    public Buff_1007_Unit() => hpHandler = OnShowHpValueChagne;

    public override int ParamterCount => 1;

    public override void BeforeUse()
    {
        base.BeforeUse();
        addRate = buff.paramters[0];
        // Full means exactly equal, so HP above the limit does not count; without fight data the
        // result is false.
        isEnough = fightData is { } data && data.dqxl == data.hpLimit;
        OnEffect();
        if (owner is { } unit)
        {
            unit.OnCurHpChagneSignal += hpHandler;
        }
    }

    public void OnShowHpValueChagne(float curHp, float curHpLimit)
    {
        isEnough = curHp == curHpLimit;
        OnEffect();
    }

    public override void OnEffect()
    {
        base.OnEffect();
        if (fightData is not { } data)
        {
            return;
        }

        // nowAdd remembers that the bonus is in, so repeated signals at full HP can't add it
        // twice: with attack 200 and p0 0.1, attack rises by 20 once and falls by 20 at the first
        // signal below full.
        if (isEnough && !nowAdd)
        {
            data.dqgj += data.attack * addRate;
            nowAdd = true;
            if (DebugManager.StaticDebugEnable)
            {
                Debugger.Log(OwnerName + " attack raised: HP is full");
            }
        }
        else if (!isEnough && nowAdd)
        {
            nowAdd = false;
            data.dqgj -= data.attack * addRate;
            if (DebugManager.StaticDebugEnable)
            {
                Debugger.Log(OwnerName + " attack lowered: HP is not full");
            }
        }
    }

    public override void AfterUse()
    {
        base.AfterUse();
        if (owner is { } unit)
        {
            unit.OnCurHpChagneSignal -= hpHandler;
        }

        // Clears only the mark and leaves attack as it is.
        nowAdd = false;
    }

    protected internal override void Reset()
    {
        base.Reset();
        addRate = 0f;
        isEnough = false;
        nowAdd = false;
    }
}
