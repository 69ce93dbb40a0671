namespace Client.Foundation;

/// <summary>Heroes whose skill name and shadow are shown or hidden, by hero id.</summary>
public sealed class Config_Soul_Skill_Hide_Pool
{
    /// <summary>The pool most recently constructed; withdrawn when a fill of it fails.</summary>
    public static Config_Soul_Skill_Hide_Pool? Instance;

    /// <summary>Every row in file order.</summary>
    public List<Cfg_Soul_Skill_Hide> _datapool;

    /// <summary>The rows by soul_id.</summary>
    public Dictionary<int, Cfg_Soul_Skill_Hide> _dataDic;

    /// <summary>Creates the empty collections and registers the pool as <see cref="Instance"/>.</summary>
    public Config_Soul_Skill_Hide_Pool()
    {
        _datapool = [];
        _dataDic = [];
        Instance = this;
    }

    /// <summary>Adds one row per element, in order; a bad row or a repeated key adds nothing and fails with its table, line and column.</summary>
    public void AddData(List<string[]> lineArray)
    {
        ArgumentNullException.ThrowIfNull(lineArray);
        PoolFill.ByKey(lineArray, nameof(Config_Soul_Skill_Hide_Pool), static arr => new Cfg_Soul_Skill_Hide(arr), static r => r.soul_id, "soul_id",
            _dataDic, _datapool, ref Instance, this);
    }

    /// <summary>The row of that soul_id, or null.</summary>
    public Cfg_Soul_Skill_Hide? GetSoulSkillHideVoById(int id) => _dataDic.GetValueOrDefault(id);
}
