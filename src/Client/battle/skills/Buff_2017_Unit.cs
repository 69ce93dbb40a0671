using Client.Battle.Presentation;

namespace Client.Battle.Skills;

/// <summary>Blocks the next int(p0) hits: each block but the last shows the blocks left; the last ends the buff as ownerDead (no disappear effect).</summary>
public class Buff_2017_Unit : BuffUnit
{
    public int maxIndex;
    public int leftNum;

    public override int ParamterCount => 1;

    public override void BeforeUse()
    {
        base.BeforeUse();
        maxIndex = leftNum = (int)buff.paramters[0];
    }

    public override void OnEffect()
    {
        leftNum--;
        if (leftNum <= 0)
        {
            Cancel(FinishCause.ownerDead);
            return;
        }

        base.OnEffect();
        if (owner is { } unit)
        {
            var at = unit.HpChangeSpawnPos is { } spawn ? spawn.Position : unit.Transform.Position;
            mPopEntryManagerV2.Instance.AddEntry(at, unit.isFacingRight, PopEntryType.didang, leftNum);
        }
    }

    protected internal override void Reset()
    {
        base.Reset();
        maxIndex = 0;
        leftNum = 0;
    }
}
