using System.Globalization;
using Client.Battle.Model;

namespace Client.Foundation;

#pragma warning disable CS8981 // the script reaches the summon row by this lower-case name

/// <summary>A row of the summon table: an army summon or a floating-cannon set; every cell but the id stays text.</summary>
public sealed class zhaohuan
{
    public int id;
    public string name;
    public string effect;
    public string rate;
    public string paramters;
    public string paramters2;
    public string prop;
    public string grow;
    public string shipGrow;

    /// <summary>Reads the cells by position (9 columns).</summary>
    public zhaohuan(string[] arr)
    {
        ArgumentNullException.ThrowIfNull(arr);
        id = TableCells.Int(arr, 0, nameof(id));
        name = TableCells.Text(arr, 1, nameof(name));
        effect = TableCells.Str(arr, 2, nameof(effect));
        rate = TableCells.Str(arr, 3, nameof(rate));
        paramters = TableCells.Str(arr, 4, nameof(paramters));
        paramters2 = TableCells.Str(arr, 5, nameof(paramters2));
        prop = TableCells.Str(arr, 6, nameof(prop));
        grow = TableCells.Str(arr, 7, nameof(grow));
        shipGrow = TableCells.Str(arr, 8, nameof(shipGrow));
    }

    /// <summary>Field 0 of <see cref="paramters"/>, a troop-type name; read anew on every call.</summary>
    public BingZhongType bingZhongType => Enum.Parse<BingZhongType>(ArmyField(0));

    /// <summary>Field 1 of <see cref="paramters"/>, an AI-type name.</summary>
    public AIType aiType => Enum.Parse<AIType>(ArmyField(1));

    /// <summary>Field 2 of <see cref="paramters"/>: the search area of the summoned army.</summary>
    public float searching_Area => float.Parse(ArmyField(2), NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>Field 3 of <see cref="paramters"/>: its fight area.</summary>
    public float fight_Area => float.Parse(ArmyField(3), NumberStyles.Float, CultureInfo.InvariantCulture);

    private string ArmyField(int index) => paramters.Split('|')[index];
}
