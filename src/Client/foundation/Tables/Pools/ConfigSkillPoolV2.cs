namespace Client.Foundation;

/// <summary>The hero-skill table, read from raw lines; callers test for the id, then index.</summary>
public sealed class ConfigSkillPoolV2
{
    /// <summary>The pool most recently constructed; withdrawn when a fill of it fails.</summary>
    public static ConfigSkillPoolV2? Instance;

    /// <summary>The rows by id.</summary>
    public Dictionary<int, cfg_skill_value> _datapoolv2;

    /// <summary>Creates the empty collections and registers the pool as <see cref="Instance"/>.</summary>
    public ConfigSkillPoolV2()
    {
        _datapoolv2 = [];
        Instance = this;
    }

    /// <summary>Reads the raw lines of the table (the header skipped, reading stops at the first empty line); a bad row or a repeated key adds nothing and fails.</summary>
    public void AddData(string[] lineArray)
    {
        ArgumentNullException.ThrowIfNull(lineArray);
        PoolFill.ByKey(lineArray, true, nameof(ConfigSkillPoolV2), static arr => new cfg_skill_value(arr), static r => r.id, "id",
            _datapoolv2, null, ref Instance, this);
    }
}
