using Client.Battle.Model;

namespace Client.Battle.Skills;

/// <summary>Attack + base attack x p0 for its life; not paused or ended by the level.</summary>
public class Buff_1001_Unit : StatBuffUnit
{
    protected override bool BaseStart => false;

    protected override void Change(FightData data, float signedRate) => data.dqgj += data.attack * signedRate;
}
