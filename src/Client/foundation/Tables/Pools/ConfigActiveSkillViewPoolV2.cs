namespace Client.Foundation;

/// <summary>How hero active skills are shown; callers index the map, an absent id is a failure.</summary>
public sealed class ConfigActiveSkillViewPoolV2
{
    /// <summary>The pool most recently constructed; withdrawn when a fill of it fails.</summary>
    public static ConfigActiveSkillViewPoolV2? Instance;

    /// <summary>Every row in file order.</summary>
    public List<cfg_active_skill_view> _datapool;

    /// <summary>The rows by id.</summary>
    public Dictionary<int, cfg_active_skill_view> _dataDic;

    /// <summary>Creates the empty collections and registers the pool as <see cref="Instance"/>.</summary>
    public ConfigActiveSkillViewPoolV2()
    {
        _datapool = [];
        _dataDic = [];
        Instance = this;
    }

    /// <summary>Adds one row per element, in order; a bad row or a repeated key adds nothing and fails with its table, line and column.</summary>
    public void AddData(List<string[]> lineArray)
    {
        ArgumentNullException.ThrowIfNull(lineArray);
        PoolFill.ByKey(lineArray, nameof(ConfigActiveSkillViewPoolV2), static arr => new cfg_active_skill_view(arr), static r => r.id, "id",
            _dataDic, _datapool, ref Instance, this);
    }
}
