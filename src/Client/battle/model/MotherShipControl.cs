namespace Client.Battle.Model;

/// <summary>
/// A side's mother ship in the scene: holds its stats and is started and ticked by the driver after the armies.
/// Morale recovery and the skill rotation come with the ship's own behaviour.
/// </summary>
public class MotherShipControl : BaseControl
{
    public MotherShipData? motherShipData;
    public bool hasStartFight;

    /// <summary>Raised each time the ship uses a skill.</summary>
    public Action<MotherShipControl>? useMotherShipSkillSignal;

    public void InitModel(MotherShipData data) => motherShipData = data;

    public virtual void mStart() => hasStartFight = true;

    public virtual void mUpdate()
    {
    }
}
