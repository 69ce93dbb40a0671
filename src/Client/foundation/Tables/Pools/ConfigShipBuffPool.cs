namespace Client.Foundation;

/// <summary>The ship-buff table: a map by id; callers index it directly, an absent id is a failure.</summary>
public sealed class ConfigShipBuffPool
{
    /// <summary>The pool most recently constructed; withdrawn when a fill of it fails.</summary>
    public static ConfigShipBuffPool? Instance;

    /// <summary>The rows by id.</summary>
    public Dictionary<int, cfg_ship_buff> _datapool;

    /// <summary>Creates the empty collections and registers the pool as <see cref="Instance"/>.</summary>
    public ConfigShipBuffPool()
    {
        _datapool = [];
        Instance = this;
    }

    /// <summary>Adds one row per element, in order; a bad row or a repeated key adds nothing and fails with its table, line and column.</summary>
    public void AddData(List<string[]> lineArray)
    {
        ArgumentNullException.ThrowIfNull(lineArray);
        PoolFill.ByKey(lineArray, nameof(ConfigShipBuffPool), static arr => new cfg_ship_buff(arr), static r => r.id, "id",
            _datapool, null, ref Instance, this);
    }
}
