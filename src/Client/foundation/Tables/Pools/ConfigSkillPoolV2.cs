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
        List<Built<cfg_skill_value>> built;
        try
        {
            built = PoolFill.Lines(lineArray, nameof(ConfigSkillPoolV2), true, static arr => new cfg_skill_value(arr));
            var table = TableOrigin.NameOf(lineArray, nameof(ConfigSkillPoolV2));
            PoolFill.Unique(built, static r => r.id, _datapoolv2, nameof(ConfigSkillPoolV2), table, 0, "id");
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
            _datapoolv2.Add(row.id, row);
        }
    }
}
