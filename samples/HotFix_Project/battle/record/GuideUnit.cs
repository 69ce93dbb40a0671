namespace HotFix_Project.Battle;

/// <summary>A unit of the tutorial battle: grid position code and hero id.</summary>
public sealed class GuideUnit
{
    public int net_pos;
    public int soulId;
}
