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
        List<Built<zhaohuan>> built;
        try
        {
            built = PoolFill.Rows(lineArray, nameof(ConfigZhaoHuanPoolV2), static arr => new zhaohuan(arr));
            var table = TableOrigin.NameOf(lineArray, nameof(ConfigZhaoHuanPoolV2));
            PoolFill.Unique(built, static r => r.id, _dataDic, nameof(ConfigZhaoHuanPoolV2), table, 0, "id");
        }
        catch (TableLoadException)
        {
            if (instance == this)
            {
                instance = null;
            }

            throw;
        }

        foreach (var (row, _) in built)
        {
            _datapool.Add(row);
            _dataDic.Add(row.id, row);
        }
    }
}
