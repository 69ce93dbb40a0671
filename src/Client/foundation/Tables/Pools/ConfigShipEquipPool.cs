using System.Globalization;

namespace Client.Foundation;

/// <summary>The ship-equipment table, read from raw lines into a map by id.</summary>
public sealed class ConfigShipEquipPool
{
    /// <summary>The pool most recently constructed; withdrawn when a fill of it fails.</summary>
    public static ConfigShipEquipPool? Instance;

    /// <summary>The rows by id.</summary>
    public Dictionary<int, CfgShipEquipVo> _datapool;

    // Kept beside the map so "first in the order added" never rests on the map's enumeration order.
    private readonly List<CfgShipEquipVo> added = [];

    /// <summary>Creates the empty map and registers the pool as <see cref="Instance"/>.</summary>
    public ConfigShipEquipPool()
    {
        _datapool = [];
        Instance = this;
    }

    /// <summary>
    /// Reads the raw lines of the table (the header skipped, every other line a row; an empty line, such as the one
    /// a final line break leaves, is skipped); a bad row or a repeated id adds nothing and fails.
    /// </summary>
    public void AddData(string[] lineArray)
    {
        ArgumentNullException.ThrowIfNull(lineArray);
        PoolFill.ByKey(lineArray, false, nameof(ConfigShipEquipPool), static arr => new CfgShipEquipVo(arr), static r => r.id, "id",
            _datapool, added, ref Instance, this);
    }

    /// <summary>The row of that id; an absent id is logged and fails.</summary>
    public CfgShipEquipVo GetCfgShipEquipVo(int id)
    {
        if (_datapool.TryGetValue(id, out var row))
        {
            return row;
        }

        var line = "cfg_ship_equip表格中没有id = " + id.ToString(CultureInfo.InvariantCulture);
        TableSources.LogError(line);
        throw new KeyNotFoundException(line);
    }

    /// <summary>The first row added whose <c>effect1_number</c> is <paramref name="buffId"/>, or null.</summary>
    public CfgShipEquipVo? GetCfgShipEquipVoByBuffId(int buffId)
    {
        foreach (var row in added)
        {
            if (row.effect1_number == buffId)
            {
                return row;
            }
        }

        return null;
    }
}
