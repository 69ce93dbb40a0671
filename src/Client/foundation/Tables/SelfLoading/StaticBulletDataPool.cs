namespace Client.Foundation;

/// <summary>The projectile table; it reads its own table on the first read of <see cref="Instatnce"/>.</summary>
public sealed class StaticBulletDataPool
{
    /// <summary>Every projectile row in file order; readers take the first row of an id.</summary>
    public List<StaticBulletVo> bullets;

    /// <summary>The table's resource path.</summary>
    public static string ResourceDataPath = "Data/StaticBulletDataPool";

    private static readonly SelfLoadingPool<StaticBulletDataPool> _instatnce = new(static () =>
    {
        var pool = new StaticBulletDataPool();
        pool.AddData(LoadData(ResourceDataPath));
        return pool;
    });

    /// <summary>Creates the empty list.</summary>
    public StaticBulletDataPool()
    {
        bullets = [];
    }

    /// <summary>The pool, its table read on the first call; a failed read fails this and every later call.</summary>
    public static StaticBulletDataPool Instatnce => _instatnce.Get();

    /// <summary>The raw lines of the resource, as <see cref="FixTool.LoadDataToArr"/> gives them.</summary>
    public static string[] LoadData(string loadUrl) => FixTool.LoadDataToArr(loadUrl);

    /// <summary>
    /// Appends one row per line after the header (carriage returns removed, split at tabs; empty lines, such as
    /// the one a final line break leaves, skipped); a bad row adds nothing and fails with its line and column.
    /// </summary>
    public void AddData(string[] lineArray)
    {
        ArgumentNullException.ThrowIfNull(lineArray);
        foreach (var (row, _) in PoolFill.Lines(lineArray, nameof(StaticBulletDataPool), false, static arr => new StaticBulletVo(arr)))
        {
            bullets.Add(row);
        }
    }

    internal static void Forget() => _instatnce.Forget();
}
