/// <summary>The player's data pool (only what the host reads by name).</summary>
public sealed class DataPool
{
    public static DataPool Instance { get; } = new();

    public long roleId = 10001;
}
