namespace HotFix_Project.Battle;

/// <summary>One side of a battle: its armies and its mother ship.</summary>
public sealed class BattleSide
{
    public List<BattleUnit> unit { get; set; } = [];

    public BattleShip ship { get; set; } = new();
}
