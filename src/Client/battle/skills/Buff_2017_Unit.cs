using Client.Battle.Presentation;

namespace Client.Battle.Skills;

/// <summary>Blocks hits: each block shows the blocks left; the last one ends the buff.</summary>
public class Buff_2017_Unit : BuffUnit
{
    public int leftNum;

    public override void OnEffect()
    {
        leftNum--;
        if (leftNum > 0 && owner is { } unit)
        {
            mPopEntryManagerV2.Instance.AddEntry(unit.Transform.Position, unit.isFacingRight, PopEntryType.didang, leftNum);
            return;
        }

        Cancel(FinishCause.noUse);
    }
}
