using System.Globalization;

namespace Client.Foundation;

/// <summary>
/// A row of the ship-equipment table (28 columns; 12 to 14 are not read). The buff properties look the ship-buff
/// row up when they are read, so the ship-buff pool may be filled after this one.
/// </summary>
public sealed class CfgShipEquipVo
{
    public int id;
    public string? name;
    public int use_type;
    public int quality;
    public int icon;
    public int type;
    public int gold;
    public int energy_use;
    public int space;
    public int effect1_type;
    public string? effect1_type_desc;
    public int effect1_number;
    public int comb1;
    public int comb_num_1;
    public int comb2;
    public int comb_num_2;
    public int comb3;
    public int comb_num_3;
    public int comb4;
    public int comb_num_4;
    public string? classname;
    public string? classdes;
    public int classid;
    public int classsecondaryid;
    public string? server_name;

    /// <summary>Reads the cells by position; no array leaves every field at its default.</summary>
    public CfgShipEquipVo(string[]? arr)
    {
        if (arr == null)
        {
            return;
        }

        id = TableCells.Int(arr, 0, nameof(id));
        name = TableCells.Text(arr, 1, nameof(name));
        use_type = TableCells.Int(arr, 2, nameof(use_type));
        quality = TableCells.Int(arr, 3, nameof(quality));
        icon = TableCells.Int(arr, 4, nameof(icon));
        type = TableCells.Int(arr, 5, nameof(type));
        gold = TableCells.Int(arr, 6, nameof(gold));
        energy_use = TableCells.Int(arr, 7, nameof(energy_use));
        space = TableCells.Int(arr, 8, nameof(space));
        effect1_type = TableCells.Int(arr, 9, nameof(effect1_type));
        var desc = TableCells.Text(arr, 10, nameof(effect1_type_desc)).Replace('*', '\n');
        effect1_type_desc = desc == "0" ? string.Empty : desc;
        effect1_number = TableCells.Int(arr, 11, nameof(effect1_number));
        comb1 = TableCells.Int(arr, 15, nameof(comb1));
        comb_num_1 = TableCells.Int(arr, 16, nameof(comb_num_1));
        comb2 = TableCells.Int(arr, 17, nameof(comb2));
        comb_num_2 = TableCells.Int(arr, 18, nameof(comb_num_2));
        comb3 = TableCells.Int(arr, 19, nameof(comb3));
        comb_num_3 = TableCells.Int(arr, 20, nameof(comb_num_3));
        comb4 = TableCells.Int(arr, 21, nameof(comb4));
        comb_num_4 = TableCells.Int(arr, 22, nameof(comb_num_4));
        classname = TableCells.Text(arr, 23, nameof(classname));
        classdes = TableCells.Text(arr, 24, nameof(classdes));
        classid = TableCells.Int(arr, 25, nameof(classid));
        classsecondaryid = TableCells.Int(arr, 26, nameof(classsecondaryid));
        server_name = TableCells.Str(arr, 27, nameof(server_name));
    }

    /// <summary>
    /// A new map: empty unless <see cref="effect1_type"/> is 40; then the granted ship-buff's kind (its
    /// <c>sort</c>) to a list holding the ship-buff id.
    /// </summary>
    public Dictionary<ShipBuffType, List<int>> BuffList
    {
        get
        {
            var map = new Dictionary<ShipBuffType, List<int>>();
            if (effect1_type == 40)
            {
                var buff = GrantedBuff();
                map.Add((ShipBuffType)SortOf(buff), [buff.id]);
            }

            return map;
        }
    }

    /// <summary>A new list holding the id of the ship-buff row of <see cref="effect1_number"/>, whatever the effect type.</summary>
    public List<int> ShipEquipBuffList => [GrantedBuff().id];

    /// <summary>The kind of the ship-buff row of <see cref="effect1_number"/>.</summary>
    public ShipBuffType ShipEquip_BuffType => (ShipBuffType)SortOf(GrantedBuff());

    /// <summary>A new list of the ingredients 1 to 4 whose item id is not 0.</summary>
    public List<ComEquipItem> comEquips
    {
        get
        {
            var items = new List<ComEquipItem>(4);
            Add(items, comb1, comb_num_1);
            Add(items, comb2, comb_num_2);
            Add(items, comb3, comb_num_3);
            Add(items, comb4, comb_num_4);
            return items;
        }
    }

    private static void Add(List<ComEquipItem> items, int itemId, int count)
    {
        if (itemId != 0)
        {
            items.Add(new ComEquipItem { id = itemId, num = count });
        }
    }

    private cfg_ship_buff GrantedBuff()
    {
        var pool = ConfigShipBuffPool.Instance
            ?? throw new InvalidOperationException("The ship-buff table (ConfigShipBuffPool) has not been created");
        if (!pool._datapool.TryGetValue(effect1_number, out var buff))
        {
            throw new KeyNotFoundException("Ship equipment " + id.ToString(CultureInfo.InvariantCulture)
                + " grants ship-buff " + effect1_number.ToString(CultureInfo.InvariantCulture) + ", which the ship-buff table lacks");
        }

        return buff;
    }

    private static int SortOf(cfg_ship_buff buff) => TableCells.ParseInt(buff.sort, "The sort of ship-buff " + buff.id.ToString(CultureInfo.InvariantCulture));

    /// <summary>One ingredient of a piece of equipment.</summary>
    public sealed class ComEquipItem
    {
        public int id;
        public int num;
    }
}
