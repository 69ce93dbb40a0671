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
        List<Built<StaticEctypeVo>> built;
        try
        {
            built = PoolFill.Rows(lineArray, nameof(StaticEctypePool), static arr => new StaticEctypeVo(arr));
            var table = TableOrigin.NameOf(lineArray, nameof(StaticEctypePool));
            PoolFill.Unique(built, static r => r.id, _dataDic, nameof(StaticEctypePool), table, 0, "id");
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
    public StaticEctypeVo? GetVoData(int id) => _dataDic.GetValueOrDefault(id);
}
