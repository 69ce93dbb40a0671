namespace Client.Battle.Model;

/// <summary>Names of the mother ship's own entries; its attack power is stored under <see cref="FightProp.atk"/>.</summary>
public enum ShipProp
{
    atkShipPower = 0,
    atkPower = 1,
    ecm = 2,
    resistEcm = 3,
    recover = 4,
}
