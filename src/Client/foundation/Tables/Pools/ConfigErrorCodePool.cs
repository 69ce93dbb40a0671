namespace Client.Foundation;

/// <summary>The text table: every text id with its texts in every edition.</summary>
public sealed class ConfigErrorCodePool
{
    /// <summary>The pool most recently constructed; withdrawn when a fill of it fails.</summary>
    public static ConfigErrorCodePool? Instance;

    /// <summary>The rows by id.</summary>
    public Dictionary<int, CfgErrcodeVo> _dataDic;

    /// <summary>Creates the empty collections and registers the pool as <see cref="Instance"/>.</summary>
    public ConfigErrorCodePool()
    {
        _dataDic = [];
        Instance = this;
    }

    /// <summary>Adds one row per element, in order; a bad row or a repeated key adds nothing and fails with its table, line and column.</summary>
    public void AddData(List<string[]> lineArray)
    {
        ArgumentNullException.ThrowIfNull(lineArray);
        PoolFill.ByKey(lineArray, nameof(ConfigErrorCodePool), static arr => new CfgErrcodeVo(arr), static r => r.id, "id",
            _dataDic, null, ref Instance, this);
    }

    /// <summary>The row of that id, or null.</summary>
    public CfgErrcodeVo? GetErrorVo(int id) => _dataDic.GetValueOrDefault(id);
}
