/// <summary>The player's data pool (only what the host reads by name).</summary>
public sealed partial class DataPool
{
    private static readonly DataPool Shared = new();

    /// <summary>How often the host fetched the pool, so tests can see its cache at work.</summary>
    public static int reads;

    public static DataPool Instance
    {
        get
        {
            reads++;
            return Shared;
        }
    }

    public long roleId = 10001;
}
