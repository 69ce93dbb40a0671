namespace Client.Foundation;

/// <summary>The heroes' unlock data; reached through the script's own reference.</summary>
public sealed class CfgDataSoulopenPool
{
    /// <summary>Every row in file order.</summary>
    public List<CfgDataOpentimeVo> _datapool;

    /// <summary>Creates the empty collections.</summary>
    public CfgDataSoulopenPool()
    {
        _datapool = [];
    }

    /// <summary>Adds one row per element, in order; a bad row or a repeated key adds nothing and fails with its table, line and column.</summary>
    public void AddData(List<string[]> lineArray)
    {
        ArgumentNullException.ThrowIfNull(lineArray);
        var built = PoolFill.Rows(lineArray, nameof(CfgDataSoulopenPool), static arr => new CfgDataOpentimeVo(arr));

        foreach (var (row, _) in built)
        {
            _datapool.Add(row);
        }
    }

    /// <summary>The pool's own list of rows.</summary>
    public List<CfgDataOpentimeVo> Getpool() => _datapool;
}
