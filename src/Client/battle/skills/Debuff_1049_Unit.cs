using Client.Battle.Model;

namespace Client.Battle.Skills;

/// <summary>Dodge rate - base dodge rate x p0, kept after the end.</summary>
public class Debuff_1049_Unit : StatDebuffUnit
{
    protected override void Change(FightData data, float signedRate) => data.curMissRate -= data.missRate * signedRate;
}
