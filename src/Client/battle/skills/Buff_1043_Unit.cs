using Client.Battle.Model;

namespace Client.Battle.Skills;

/// <summary>Critical-hit rate + base critical-hit rate x p0 for its life.</summary>
public class Buff_1043_Unit : StatBuffUnit
{
    protected override void Change(FightData data, float signedRate) => data.curLuckRate += data.luckRate * signedRate;
}
