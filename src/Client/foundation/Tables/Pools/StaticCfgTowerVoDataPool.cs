namespace Client.Foundation;

/// <summary>The floors of the tower mode; reached through the script's own reference.</summary>
public sealed class StaticCfgTowerVoDataPool
{
    /// <summary>Every row in file order.</summary>
    public List<CfgNtowerVo> configs;

    /// <summary>Creates the empty collections.</summary>
    public StaticCfgTowerVoDataPool()
    {
        configs = [];
    }

    /// <summary>Adds one row per element, in order; a bad row or a repeated key adds nothing and fails with its table, line and column.</summary>
    public void AddData(List<string[]> lineArray)
    {
        ArgumentNullException.ThrowIfNull(lineArray);
        var built = PoolFill.Rows(lineArray, nameof(StaticCfgTowerVoDataPool), static arr => new CfgNtowerVo(arr));

        foreach (var (row, _) in built)
        {
            configs.Add(row);
        }
    }
}
