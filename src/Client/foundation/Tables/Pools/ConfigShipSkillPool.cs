namespace Client.Foundation;

/// <summary>The ship-skill table, keyed by <c>skillId</c> (skill number × 100 + level).</summary>
public sealed class ConfigShipSkillPool
{
    /// <summary>The pool most recently constructed; withdrawn when a fill of it fails.</summary>
    public static ConfigShipSkillPool? Instance;

    /// <summary>Every row in file order.</summary>
    public List<CfgShipskillVo> _datapool;

    /// <summary>The rows by skillId.</summary>
    public Dictionary<int, CfgShipskillVo> _dataDic;

    /// <summary>Creates the empty collections and registers the pool as <see cref="Instance"/>.</summary>
    public ConfigShipSkillPool()
    {
        _datapool = [];
        _dataDic = [];
        Instance = this;
    }

    /// <summary>Adds one row per element, in order; a bad row or a repeated skillId adds nothing and fails with its table, line and column.</summary>
    public void AddData(List<string[]> lineArray)
    {
        ArgumentNullException.ThrowIfNull(lineArray);
        PoolFill.ByKey(lineArray, nameof(ConfigShipSkillPool), static arr => new CfgShipskillVo(arr), static r => r.skillId, "skillId",
            _dataDic, _datapool, ref Instance, this);
    }

    /// <summary>The row of that skillId, or null.</summary>
    public CfgShipskillVo? GetDataByID(int skillId) => _dataDic.GetValueOrDefault(skillId);

    /// <summary>The pool's own list of rows.</summary>
    public List<CfgShipskillVo> getList() => _datapool;

    /// <summary>
    /// The last row, in file order, whose decimal skillId begins with the first three characters of
    /// <paramref name="skillId"/>'s and whose level is <paramref name="level"/>; null when none.
    /// Fails for a skillId of fewer than three characters.
    /// </summary>
    public CfgShipskillVo? GetConfigShipSkillVo(int skillId, int level)
    {
        Span<char> asked = stackalloc char[11];
        if (!skillId.TryFormat(asked, out var askedLength) || askedLength < 3)
        {
            throw new ArgumentException("A ship-skill id needs at least three digits: " + skillId, nameof(skillId));
        }

        var prefix = asked[..3];
        Span<char> text = stackalloc char[11];
        CfgShipskillVo? found = null;
        foreach (var row in _datapool)
        {
            if (row.skill_level == level && row.skillId.TryFormat(text, out var length)
                && text[..length].StartsWith(prefix, StringComparison.Ordinal))
            {
                found = row;
            }
        }

        return found;
    }
}
