/// <summary>The role's energy and level.</summary>
public sealed class RoleInfo
{
    public int energy { get; set; } = 50;

    public int level { get; set; } = 10;
}
