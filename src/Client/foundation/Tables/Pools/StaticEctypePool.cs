namespace Client.Foundation;

/// <summary>The stages of the adventure mode.</summary>
public sealed class StaticEctypePool
{
    /// <summary>The pool most recently constructed; withdrawn when a fill of it fails.</summary>
    public static StaticEctypePool? Instance;

    /// <summary>Every row in file order.</summary>
    public List<StaticEctypeVo> _datapool;

    /// <summary>The rows by id.</summary>
    public Dictionary<int, StaticEctypeVo> _dataDic;

    /// <summary>Creates the empty collections and registers the pool as <see cref="Instance"/>.</summary>
    public StaticEctypePool()
    {
        _datapool = [];
        _dataDic = [];
        Instance = this;
    }

    /// <summary>Adds one row per element, in order; a bad row or a repeated key adds nothing and fails with its table, line and column.</summary>
    public void AddData(List<string[]> lineArray)
    {
        ArgumentNullException.ThrowIfNull(lineArray);
        PoolFill.ByKey(lineArray, nameof(StaticEctypePool), static arr => new StaticEctypeVo(arr), static r => r.id, "id",
            _dataDic, _datapool, ref Instance, this);
    }

    /// <summary>The row of that id, or null.</summary>
    public StaticEctypeVo? GetVoData(int id) => _dataDic.GetValueOrDefault(id);
}
