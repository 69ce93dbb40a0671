using Client.Battle.Model;

namespace Client.Battle.Skills;

/// <summary>Critical-hit rate - base critical-hit rate x p0, kept after the end.</summary>
public class Debuff_1045_Unit : StatDebuffUnit
{
    protected override void Change(FightData data, float signedRate) => data.curLuckRate -= data.luckRate * signedRate;
}
