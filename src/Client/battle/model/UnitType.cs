namespace Client.Battle.Model;

/// <summary>The kind of unit a replay record acts on.</summary>
public enum UnitType
{
    normalUnit = 0,
    heroUnit = 1,
    motherShipUnit = 2,
}
