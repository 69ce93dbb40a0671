using Client.Battle.Model;

namespace Client.Battle.Skills;

/// <summary>Light resistance + base light resistance x p0 for its life.</summary>
public class Buff_1021_Unit : StatBuffUnit
{
    protected override void Change(FightData data, float signedRate) => data.curLightResist += data.lightResist * signedRate;
}
