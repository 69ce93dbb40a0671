using Client.Battle.Model;

namespace Client.Battle.Behaviour;

/// <summary>One row of an army's threat table: how threatening one enemy army is to the owner.</summary>
public sealed class ThreatUnit
{
    public ArmyControlV2? enemyArmy;
    public int threatValue;
    public bool hasSameNetRow;
}
