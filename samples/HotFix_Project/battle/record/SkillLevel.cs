namespace HotFix_Project.Battle;

/// <summary>A skill of a battle unit or ship: id and level.</summary>
public sealed class SkillLevel
{
    public int id { get; set; }

    public int level { get; set; }
}
