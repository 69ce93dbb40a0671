using Client.Battle.Model;

namespace Client.Battle.Skills;

/// <summary>Attack - base attack x p0, kept after the end.</summary>
public class Debuff_1011_Unit : StatDebuffUnit
{
    protected override void Change(FightData data, float signedRate) => data.dqgj -= data.attack * signedRate;
}
