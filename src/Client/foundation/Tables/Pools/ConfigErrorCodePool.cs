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
        List<Built<CfgErrcodeVo>> built;
        try
        {
            built = PoolFill.Rows(lineArray, nameof(ConfigErrorCodePool), static arr => new CfgErrcodeVo(arr));
            var table = TableOrigin.NameOf(lineArray, nameof(ConfigErrorCodePool));
            PoolFill.Unique(built, static r => r.id, _dataDic, nameof(ConfigErrorCodePool), table, 0, "id");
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
            _dataDic.Add(row.id, row);
        }
    }

    /// <summary>The row of that id, or null.</summary>
    public CfgErrcodeVo? GetErrorVo(int id) => _dataDic.GetValueOrDefault(id);
}
