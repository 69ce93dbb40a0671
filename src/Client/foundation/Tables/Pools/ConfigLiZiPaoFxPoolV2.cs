namespace Client.Foundation;

/// <summary>Particle-cannon effects, by name and by id.</summary>
public sealed class ConfigLiZiPaoFxPoolV2
{
    /// <summary>The rows by name.</summary>
    public Dictionary<string, cfg_lizi_fx> dicDataName;

    /// <summary>The pool most recently constructed; withdrawn when a fill of it fails.</summary>
    public static ConfigLiZiPaoFxPoolV2? Instance;

    /// <summary>Every row in file order.</summary>
    public List<cfg_lizi_fx> _datapool;

    /// <summary>The rows by id.</summary>
    public Dictionary<int, cfg_lizi_fx> _dataDic;

    /// <summary>Creates the empty collections and registers the pool as <see cref="Instance"/>.</summary>
    public ConfigLiZiPaoFxPoolV2()
    {
        dicDataName = [];
        _datapool = [];
        _dataDic = [];
        Instance = this;
    }

    /// <summary>Adds one row per element, in order; a bad row or a repeated key adds nothing and fails with its table, line and column.</summary>
    public void AddData(List<string[]> lineArray)
    {
        ArgumentNullException.ThrowIfNull(lineArray);
        List<Built<cfg_lizi_fx>> built;
        try
        {
            built = PoolFill.Rows(lineArray, nameof(ConfigLiZiPaoFxPoolV2), static arr => new cfg_lizi_fx(arr));
            var table = TableOrigin.NameOf(lineArray, nameof(ConfigLiZiPaoFxPoolV2));
            PoolFill.Unique(built, static r => r.id, _dataDic, nameof(ConfigLiZiPaoFxPoolV2), table, 0, "id");
            PoolFill.Unique(built, static r => r.name, dicDataName, nameof(ConfigLiZiPaoFxPoolV2), table, 1, "name");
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
            dicDataName.Add(row.name, row);
        }
    }

    /// <summary>The row of that id, or null.</summary>
    public cfg_lizi_fx? GetDataByID(int id) => _dataDic.GetValueOrDefault(id);
}
