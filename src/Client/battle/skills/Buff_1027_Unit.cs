using Client.Battle.Model;

namespace Client.Battle.Skills;

/// <summary>Defence + base HP limit x p0, kept after the end.</summary>
public class Buff_1027_Unit : StatBuffUnit
{
    protected override bool Restores => false;

    protected override void Change(FightData data, float signedRate) => data.dqfy += data.hpLimit * signedRate;
}
