using Client.Battle.Model;

namespace Client.Battle.Skills;

/// <summary>Burn: each tick the owner takes base HP limit x p0 as forced damage; it appends int(p1) more burns unless it was appended.</summary>
public class Debuff_2033_Unit : TickDebuffUnit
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
        timer = 0f;
        if (!isByAppend)
        {
            DebuffMgr.Instance.AppendDebuff(this, addNum, DebuffMgr.AppendArgs);
        }
    }

    public override void OnEffect()
    {
        base.OnEffect();
        Hurt(reduceRate, NormalControl.ForceSource.raoShangSunShi);
    }

    protected internal override void Reset()
    {
        base.Reset();
        isByAppend = false;
        reduceRate = 0f;
        addNum = 0;
    }
}
