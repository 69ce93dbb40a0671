namespace Client.Foundation;

/// <summary>The chapters of the adventure mode; reached through the script's own reference.</summary>
public sealed class StaticEctypeChapterDataPool
{
    /// <summary>Every row in file order.</summary>
    public List<CfgEctypeChapterVo> configs;

    /// <summary>Creates the empty collections.</summary>
    public StaticEctypeChapterDataPool()
    {
        configs = [];
    }

    /// <summary>Adds one row per element, in order; a bad row or a repeated key adds nothing and fails with its table, line and column.</summary>
    public void AddData(List<string[]> lineArray)
    {
        ArgumentNullException.ThrowIfNull(lineArray);
        var built = PoolFill.Rows(lineArray, nameof(StaticEctypeChapterDataPool), static arr => new CfgEctypeChapterVo(arr));

        foreach (var (row, _) in built)
        {
            configs.Add(row);
        }
    }

    /// <summary>The smallest chapter id; fails when the pool is empty.</summary>
    public int MinChapterId
    {
        get
        {
            if (configs.Count == 0)
            {
                throw new InvalidOperationException("The chapter table is empty");
            }

            var min = configs[0].id;
            foreach (var row in configs)
            {
                min = Math.Min(min, row.id);
            }

            return min;
        }
    }

    /// <summary>The largest chapter id; fails when the pool is empty.</summary>
    public int MaxChapterId
    {
        get
        {
            if (configs.Count == 0)
            {
                throw new InvalidOperationException("The chapter table is empty");
            }

            var max = configs[0].id;
            foreach (var row in configs)
            {
                max = Math.Max(max, row.id);
            }

            return max;
        }
    }
}
