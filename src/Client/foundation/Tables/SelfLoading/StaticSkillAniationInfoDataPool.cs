namespace Client.Foundation;

/// <summary>The heroes' attack animation sequences; it reads its own table on the first read of <see cref="Instatnce"/>.</summary>
public sealed class StaticSkillAniationInfoDataPool
{
    /// <summary>Every row in file order; readers take the first row of a hero id.</summary>
    public List<StaticSkillAniationInfoVo> skillAnimationInfos;

    /// <summary>The table's resource path.</summary>
    public static string ResourceDataPath = "Data/StaticSkillAniationInfoDataPool";

    private static readonly SelfLoadingPool<StaticSkillAniationInfoDataPool> _instatnce = new(static () =>
    {
        var pool = new StaticSkillAniationInfoDataPool();
        pool.AddData(FixTool.LoadData(ResourceDataPath));
        return pool;
    });

    /// <summary>Creates the empty list.</summary>
    public StaticSkillAniationInfoDataPool()
    {
        skillAnimationInfos = [];
    }

    /// <summary>The pool, its table read on the first call; a failed read fails this and every later call.</summary>
    public static StaticSkillAniationInfoDataPool Instatnce => _instatnce.Get();

    /// <summary>Appends one row per element; a bad row adds nothing and fails with its line and column.</summary>
    public void AddData(List<string[]> lineArray)
    {
        ArgumentNullException.ThrowIfNull(lineArray);
        foreach (var (row, _) in PoolFill.Rows(lineArray, nameof(StaticSkillAniationInfoDataPool), static arr => new StaticSkillAniationInfoVo(arr)))
        {
            skillAnimationInfos.Add(row);
        }
    }

    internal static void Forget() => _instatnce.Forget();
}
