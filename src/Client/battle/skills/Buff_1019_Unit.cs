using Client.Battle.Model;

namespace Client.Battle.Skills;

/// <summary>Defence + base defence x p0 for its life.</summary>
public class Buff_1019_Unit : StatBuffUnit
{
    protected override void Change(FightData data, float signedRate) => data.dqfy += data.defense * signedRate;
}
