namespace HotFix_Project.Battle;

/// <summary>A side's mother ship as the server sends it.</summary>
public sealed class BattleShip
{
    public int id { get; set; }

    public int level { get; set; }

    public List<int> equipId { get; set; } = [];

    public double morale { get; set; }

    public List<SkillLevel> skill { get; set; } = [];
}
