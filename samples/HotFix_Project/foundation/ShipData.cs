/// <summary>One of the player's mother ships.</summary>
public sealed class ShipData
{
    public double BattlePower { get; set; }
}
