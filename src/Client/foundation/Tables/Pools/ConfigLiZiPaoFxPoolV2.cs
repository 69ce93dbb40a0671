namespace Client.Foundation;

/// <summary>Particle-cannon effects, by name and by id.</summary>
public sealed class ConfigLiZiPaoFxPoolV2
{
    /// <summary>The rows by name.</summary>
    public Dictionary<string, cfg_lizi_fx> dicDataName;

    /// <summary>The pool most recently constructed; withdrawn when a fill of it fails.</summary>
    public static ConfigLiZiPaoFxPoolV2? Instance;

    /// <summary>Every row in file order.</summary>
    public List<cfg_lizi_fx> _datapool;

    /// <summary>The rows by id.</summary>
    public Dictionary<int, cfg_lizi_fx> _dataDic;

    /// <summary>Creates the empty collections and registers the pool as <see cref="Instance"/>.</summary>
    public ConfigLiZiPaoFxPoolV2()
    {
        dicDataName = [];
        _datapool = [];
        _dataDic = [];
        Instance = this;
    }

    /// <summary>Adds one row per element, in order; a bad row or a repeated key adds nothing and fails with its table, line and column.</summary>
    public void AddData(List<string[]> lineArray)
    {
        ArgumentNullException.ThrowIfNull(lineArray);
        const string pool = nameof(ConfigLiZiPaoFxPoolV2);
        try
        {
            PoolFill.Keyed(PoolFill.Rows(lineArray, pool, static arr => new cfg_lizi_fx(arr)), pool, TableOrigin.NameOf(lineArray, pool),
                static r => r.id, "id", _dataDic, _datapool, static r => r.name, dicDataName);
        }
        catch (TableLoadException)
        {
            PoolFill.Withdraw(ref Instance, this);
            throw;
        }
    }

    /// <summary>The row of that id, or null.</summary>
    public cfg_lizi_fx? GetDataByID(int id) => _dataDic.GetValueOrDefault(id);
}
