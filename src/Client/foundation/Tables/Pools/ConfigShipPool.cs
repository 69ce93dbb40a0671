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
        PoolFill.ByKey(lineArray, nameof(ConfigShipPool), static arr => new CfgShipVo(arr), static r => r.id, "id",
            _dataDic, _datapool, ref Instance, this);
    }

    /// <summary>The row of that id, or null.</summary>
    public CfgShipVo? GetConfigShipVo(int id) => _dataDic.GetValueOrDefault(id);

    /// <summary>The pool's own list of rows.</summary>
    public List<CfgShipVo> getList() => _datapool;
}
