namespace Client.Battle.Model;

/// <summary>
/// One army on the lane: its placement record and the exile flag the HP setter respects. Its hero and soldiers,
/// machine and enemy search come with the battle driver.
/// </summary>
public class ArmyControlV2 : BaseControl
{
    public ArmyData? armyData;

    /// <summary>Exiled: the army's units take no HP change of any kind.</summary>
    public bool isFangZhu;
}
