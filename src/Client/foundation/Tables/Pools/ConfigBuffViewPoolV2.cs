namespace Client.Foundation;

/// <summary>Which effects every buff and debuff shows.</summary>
public sealed class ConfigBuffViewPoolV2
{
    /// <summary>The pool most recently constructed; withdrawn when a fill of it fails.</summary>
    public static ConfigBuffViewPoolV2? Instance;

    /// <summary>Every row in file order.</summary>
    public List<cfg_buff_view> _datapool;

    /// <summary>The rows by buffId.</summary>
    public Dictionary<int, cfg_buff_view> _dataDic;

    /// <summary>Creates the empty collections and registers the pool as <see cref="Instance"/>.</summary>
    public ConfigBuffViewPoolV2()
    {
        _datapool = [];
        _dataDic = [];
        Instance = this;
    }

    /// <summary>Adds one row per element, in order; a bad row or a repeated key adds nothing and fails with its table, line and column.</summary>
    public void AddData(List<string[]> lineArray)
    {
        ArgumentNullException.ThrowIfNull(lineArray);
        List<Built<cfg_buff_view>> built;
        try
        {
            built = PoolFill.Rows(lineArray, nameof(ConfigBuffViewPoolV2), static arr => new cfg_buff_view(arr));
            var table = TableOrigin.NameOf(lineArray, nameof(ConfigBuffViewPoolV2));
            PoolFill.Unique(built, static r => r.buffId, _dataDic, nameof(ConfigBuffViewPoolV2), table, 0, "buffId");
        }
        catch (TableLoadException)
        {
            if (Instance == this)
            {
                Instance = null;
            }

            throw;
        }

        foreach (var (row, _) in built)
        {
            _datapool.Add(row);
            _dataDic.Add(row.buffId, row);
        }
    }

    /// <summary>The row of that buffId, or null.</summary>
    public cfg_buff_view? GetDataById(int id) => _dataDic.GetValueOrDefault(id);
}
