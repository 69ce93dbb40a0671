using Client.Battle.Model;

namespace Client.Battle.Skills;

/// <summary>Defence - base defence x p0, kept after the end.</summary>
public class Debuff_1029_Unit : StatDebuffUnit
{
    protected override void Change(FightData data, float signedRate) => data.dqfy -= data.defense * signedRate;
}
