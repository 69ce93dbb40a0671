namespace Client.Foundation;

/// <summary>The troop-type table; callers search the list for a <c>bingzhong_Id</c>.</summary>
public sealed class ConfigBingZhongPool
{
    /// <summary>The pool most recently constructed; withdrawn when a fill of it fails.</summary>
    public static ConfigBingZhongPool? Instance;

    /// <summary>Every row in file order.</summary>
    public List<ConfigBingZhongVo> _datapool;

    /// <summary>Creates the empty collections and registers the pool as <see cref="Instance"/>.</summary>
    public ConfigBingZhongPool()
    {
        _datapool = [];
        Instance = this;
    }

    /// <summary>Adds one row per element, in order; a bad row or a repeated key adds nothing and fails with its table, line and column.</summary>
    public void AddData(List<string[]> lineArray)
    {
        ArgumentNullException.ThrowIfNull(lineArray);
        List<Built<ConfigBingZhongVo>> built;
        try
        {
            built = PoolFill.Rows(lineArray, nameof(ConfigBingZhongPool), static arr => new ConfigBingZhongVo(arr));
        }
        catch (TableLoadException)
        {
            PoolFill.Withdraw(ref Instance, this);
            throw;
        }

        foreach (var (row, _) in built)
        {
            _datapool.Add(row);
        }
    }
}
