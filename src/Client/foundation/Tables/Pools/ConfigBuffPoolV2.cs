using System.Globalization;

namespace Client.Foundation;

/// <summary>The buff table (buffs and debuffs share it), a map by buffId; an absent id is a failure for its readers.</summary>
public sealed class ConfigBuffPoolV2
{
    /// <summary>The pool most recently constructed; withdrawn when a fill of it fails.</summary>
    public static ConfigBuffPoolV2? Instance;

    /// <summary>The rows by buffId.</summary>
    public Dictionary<int, cfg_buff> _datapoolv2;

    /// <summary>Creates the empty map and registers the pool as <see cref="Instance"/>.</summary>
    public ConfigBuffPoolV2()
    {
        _datapoolv2 = [];
        Instance = this;
    }

    /// <summary>Adds one row per element, in order; a bad row or a repeated buffId adds nothing and fails with its table, line and column.</summary>
    public void AddData(List<string[]> lineArray)
    {
        ArgumentNullException.ThrowIfNull(lineArray);
        PoolFill.ByKey(lineArray, nameof(ConfigBuffPoolV2), static arr => new cfg_buff(arr), static r => r.buffId, "buffId",
            _datapoolv2, null, ref Instance, this);
    }

    /// <summary>Whether the buff stacks (its canAdd is above 0); an absent id fails.</summary>
    public bool CanAdd(int buffId)
    {
        if (!_datapoolv2.TryGetValue(buffId, out var row))
        {
            throw new KeyNotFoundException("这种神奇的buff" + buffId.ToString(CultureInfo.InvariantCulture) + "你表里面配了吗?");
        }

        return row.canAdd > 0;
    }
}
