namespace Client.Foundation;

/// <summary>The status effects of buffs and debuffs; callers search the list by name.</summary>
public sealed class ConfigBuffFxPoolV2
{
    /// <summary>The pool most recently constructed; withdrawn when a fill of it fails.</summary>
    public static ConfigBuffFxPoolV2? Instance;

    /// <summary>Every row in file order.</summary>
    public List<cfg_buff_fx> _datapool;

    /// <summary>The rows by id.</summary>
    public Dictionary<int, cfg_buff_fx> _dataDic;

    /// <summary>Creates the empty collections and registers the pool as <see cref="Instance"/>.</summary>
    public ConfigBuffFxPoolV2()
    {
        _datapool = [];
        _dataDic = [];
        Instance = this;
    }

    /// <summary>Adds one row per element, in order; a bad row or a repeated key adds nothing and fails with its table, line and column.</summary>
    public void AddData(List<string[]> lineArray)
    {
        ArgumentNullException.ThrowIfNull(lineArray);
        PoolFill.ByKey(lineArray, nameof(ConfigBuffFxPoolV2), static arr => new cfg_buff_fx(arr), static r => r.id, "id",
            _dataDic, _datapool, ref Instance, this);
    }
}
