namespace Client.Foundation;

/// <summary>The heroes' dialogue clips; reached through the script's own reference.</summary>
public sealed class CfgDataDialogPool
{
    /// <summary>Every row in file order.</summary>
    public List<CfgDataDialogVo> _datapool;

    /// <summary>Creates the empty collections.</summary>
    public CfgDataDialogPool()
    {
        _datapool = [];
    }

    /// <summary>Adds one row per element, in order; a bad row or a repeated key adds nothing and fails with its table, line and column.</summary>
    public void AddData(List<string[]> lineArray)
    {
        ArgumentNullException.ThrowIfNull(lineArray);
        var built = PoolFill.Rows(lineArray, nameof(CfgDataDialogPool), static arr => new CfgDataDialogVo(arr));

        foreach (var (row, _) in built)
        {
            _datapool.Add(row);
        }
    }

    /// <summary>The first row of that hero, else the table's first row; fails when the pool is empty.</summary>
    public CfgDataDialogVo Getbysoulid(int id)
    {
        if (_datapool.Count == 0)
        {
            throw new InvalidOperationException("The dialogue table is empty");
        }

        foreach (var row in _datapool)
        {
            if (row.soul_id == id)
            {
                return row;
            }
        }

        return _datapool[0];
    }
}
