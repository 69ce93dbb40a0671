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
        PoolFill.ByKey(lineArray, nameof(ConfigBuffViewPoolV2), static arr => new cfg_buff_view(arr), static r => r.buffId, "buffId",
            _dataDic, _datapool, ref Instance, this);
    }

    /// <summary>The row of that buffId, or null.</summary>
    public cfg_buff_view? GetDataById(int id) => _dataDic.GetValueOrDefault(id);
}
