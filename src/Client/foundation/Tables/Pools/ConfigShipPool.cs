namespace Client.Foundation;

/// <summary>The mother-ship table.</summary>
public sealed class ConfigShipPool
{
    /// <summary>The pool most recently constructed; withdrawn when a fill of it fails.</summary>
    public static ConfigShipPool? Instance;

    /// <summary>Every row in file order.</summary>
    public List<CfgShipVo> _datapool;

    /// <summary>The rows by id.</summary>
    public Dictionary<int, CfgShipVo> _dataDic;

    /// <summary>Creates the empty collections and registers the pool as <see cref="Instance"/>.</summary>
    public ConfigShipPool()
    {
        _datapool = [];
        _dataDic = [];
        Instance = this;
    }

    /// <summary>Adds one row per element, in order; a bad row or a repeated key adds nothing and fails with its table, line and column.</summary>
    public void AddData(List<string[]> lineArray)
    {
        ArgumentNullException.ThrowIfNull(lineArray);
        List<Built<CfgShipVo>> built;
        try
        {
            built = PoolFill.Rows(lineArray, nameof(ConfigShipPool), static arr => new CfgShipVo(arr));
            var table = TableOrigin.NameOf(lineArray, nameof(ConfigShipPool));
            PoolFill.Unique(built, static r => r.id, _dataDic, nameof(ConfigShipPool), table, 0, "id");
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
        }
    }

    /// <summary>The row of that id, or null.</summary>
    public CfgShipVo? GetConfigShipVo(int id) => _dataDic.GetValueOrDefault(id);

    /// <summary>The pool's own list of rows.</summary>
    public List<CfgShipVo> getList() => _datapool;
}
