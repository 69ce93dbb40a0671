using Client.Battle.Model;

namespace Client.Battle.Skills;

/// <summary>Light resistance + base HP limit x p0, kept after the end.</summary>
public class Buff_1028_Unit : StatBuffUnit
{
    protected override bool Restores => false;

    protected override void Change(FightData data, float signedRate) => data.curLightResist += data.hpLimit * signedRate;
}
