namespace Client.Foundation;

/// <summary>How mother-ship skills are shown.</summary>
public sealed class ConfigShipSkillViewPoolV2
{
    /// <summary>The pool most recently constructed; withdrawn when a fill of it fails.</summary>
    public static ConfigShipSkillViewPoolV2? Instance;

    /// <summary>Every row in file order.</summary>
    public List<cfg_shipskill_view> _datapool;

    /// <summary>The rows by id.</summary>
    public Dictionary<int, cfg_shipskill_view> _dataDic;

    /// <summary>Creates the empty collections and registers the pool as <see cref="Instance"/>.</summary>
    public ConfigShipSkillViewPoolV2()
    {
        _datapool = [];
        _dataDic = [];
        Instance = this;
    }

    /// <summary>Adds one row per element, in order; a bad row or a repeated key adds nothing and fails with its table, line and column.</summary>
    public void AddData(List<string[]> lineArray)
    {
        ArgumentNullException.ThrowIfNull(lineArray);
        PoolFill.ByKey(lineArray, nameof(ConfigShipSkillViewPoolV2), static arr => new cfg_shipskill_view(arr), static r => r.id, "id",
            _dataDic, _datapool, ref Instance, this);
    }

    /// <summary>The row of that id, or null.</summary>
    public cfg_shipskill_view? GetDataByID(int id) => _dataDic.GetValueOrDefault(id);
}
