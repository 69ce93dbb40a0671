using Client.Battle.Model;

namespace Client.Battle.Skills;

/// <summary>A mark: each non-forced hit on its owner deals base HP limit x p0 as forced damage; it appends int(p1) more marks unless it was appended.</summary>
public class Debuff_2036_Unit : DeBuffUnit
{
    public bool isByAppend;
    public float reduceRate;
    public int addNum;

    public override int ParamterCount => 2;

    public override void BeforeUse()
    {
        base.BeforeUse();
        reduceRate = deBuff.paramters[0];
        addNum = (int)deBuff.paramters[1];
        if (!isByAppend)
        {
            DebuffMgr.Instance.AppendDebuff(this, addNum, DebuffMgr.AppendArgs);
        }
    }

    public override void OnEffect()
    {
        base.OnEffect();
        if (owner is { } unit && fightData is { } data)
        {
            unit.BeForceAttacked(data.hpLimit * reduceRate, NormalControl.ForceSource.biaojiTeshu);
        }
    }

    protected internal override void Reset()
    {
        base.Reset();
        isByAppend = false;
        reduceRate = 0f;
        addNum = 0;
    }
}
