using Client.Battle.Presentation;

namespace Client.Battle.Skills;

/// <summary>Debuff resistance: the owner's debuff add rolls p0 of the first unit; a resisted debuff shows the immunity number.</summary>
public class Buff_2004_Unit : BuffUnit
{
    public override int ParamterCount => 1;

    public override void OnEffect()
    {
        base.OnEffect();
        if (owner is { } unit)
        {
            var at = unit.HpChangeSpawnPos is { } spawn ? spawn.Position : unit.Transform.Position;
            mPopEntryManagerV2.Instance.AddEntry(at, unit.isFacingRight, PopEntryType.zhuangTaiMianyi, 0);
        }
    }
}
