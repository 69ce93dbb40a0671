namespace Client.Foundation;

/// <summary>Single-target skill effects, by id and by name.</summary>
public sealed class ConfigSingleFxPoolV2
{
    /// <summary>The pool most recently constructed; withdrawn when a fill of it fails.</summary>
    public static ConfigSingleFxPoolV2? Instance;

    /// <summary>Every row in file order.</summary>
    public List<cfg_single_fx> _datapool;

    /// <summary>The rows by id.</summary>
    public Dictionary<int, cfg_single_fx> _dataDic;

    /// <summary>The rows by name.</summary>
    public Dictionary<string, cfg_single_fx> _dataDicName;

    /// <summary>Creates the empty collections and registers the pool as <see cref="Instance"/>.</summary>
    public ConfigSingleFxPoolV2()
    {
        _datapool = [];
        _dataDic = [];
        _dataDicName = [];
        Instance = this;
    }

    /// <summary>Adds one row per element, in order; a bad row or a repeated key adds nothing and fails with its table, line and column.</summary>
    public void AddData(List<string[]> lineArray)
    {
        ArgumentNullException.ThrowIfNull(lineArray);
        List<Built<cfg_single_fx>> built;
        try
        {
            built = PoolFill.Rows(lineArray, nameof(ConfigSingleFxPoolV2), static arr => new cfg_single_fx(arr));
            var table = TableOrigin.NameOf(lineArray, nameof(ConfigSingleFxPoolV2));
            PoolFill.Unique(built, static r => r.id, _dataDic, nameof(ConfigSingleFxPoolV2), table, 0, "id");
            PoolFill.Unique(built, static r => r.name, _dataDicName, nameof(ConfigSingleFxPoolV2), table, 1, "name");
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
            _dataDic.Add(row.id, row);
            _dataDicName.Add(row.name, row);
        }
    }

    /// <summary>The row of that id, or null.</summary>
    public cfg_single_fx? GetDataByID(int id) => _dataDic.GetValueOrDefault(id);
}
