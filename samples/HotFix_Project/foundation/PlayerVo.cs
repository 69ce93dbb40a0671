/// <summary>The logged-in player.</summary>
public sealed class PlayerVo
{
    public long playerId { get; set; } = 880001;
}
