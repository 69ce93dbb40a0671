namespace Client.Battle.Model;

/// <summary>The stand-in attacker of one ship-skill cast: takes the ship's place in the hits and counts the kills.</summary>
public class MotherShipProxyControl : BaseControl
{
    public int killNum;
    public MotherShipControl? shipControl;

    public void InitModel(MotherShipControl ship) => shipControl = ship;
}
