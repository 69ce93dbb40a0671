/// <summary>The player's mother ships by database id.</summary>
public sealed class ShipMgr
{
    public static ShipMgr Instance { get; } = new();

    public Dictionary<long, ShipData> ships = new() { [5001L] = new ShipData { BattlePower = 1234.5 } };

    public ShipData? GetByDBID(long dbId) => ships.GetValueOrDefault(dbId);
}
