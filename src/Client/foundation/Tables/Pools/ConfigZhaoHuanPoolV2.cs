namespace Client.Foundation;

/// <summary>The summon table; callers index the map or search the list for an effect kind.</summary>
public sealed class ConfigZhaoHuanPoolV2
{
    /// <summary>The pool most recently constructed; withdrawn when a fill of it fails.</summary>
    public static ConfigZhaoHuanPoolV2? instance;

    /// <summary>Every row in file order.</summary>
    public List<zhaohuan> _datapool;

    /// <summary>The rows by id.</summary>
    public Dictionary<int, zhaohuan> _dataDic;

    /// <summary>Creates the empty collections and registers the pool as <see cref="instance"/>.</summary>
    public ConfigZhaoHuanPoolV2()
    {
        _datapool = [];
        _dataDic = [];
        instance = this;
    }

    /// <summary>Adds one row per element, in order; a bad row or a repeated key adds nothing and fails with its table, line and column.</summary>
    public void AddData(List<string[]> lineArray)
    {
        ArgumentNullException.ThrowIfNull(lineArray);
        PoolFill.ByKey(lineArray, nameof(ConfigZhaoHuanPoolV2), static arr => new zhaohuan(arr), static r => r.id, "id",
            _dataDic, _datapool, ref instance, this);
    }
}
