namespace HotFix_Project.Battle;

/// <summary>A battle as the server sends it: the time limit, the attacker and the defender.</summary>
public sealed class BattleRecord
{
    public int seconds { get; set; }

    public BattleSide atker { get; set; } = new();

    public BattleSide defer { get; set; } = new();
}
