using Client.Battle.Model;

namespace Client.Battle.Skills;

/// <summary>Light resistance - base light resistance x p0, kept after the end.</summary>
public class Debuff_1031_Unit : StatDebuffUnit
{
    protected override void Change(FightData data, float signedRate) => data.curLightResist -= data.lightResist * signedRate;
}
