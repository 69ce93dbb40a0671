/// <summary>One of the player's mother ships.</summary>
public sealed class ShipData
{
    public long dbId = 5001L;

    public double BattlePower { get; set; }
}
