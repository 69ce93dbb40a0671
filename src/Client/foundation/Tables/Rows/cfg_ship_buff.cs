namespace Client.Foundation;

/// <summary>A row of the ship-buff table: a special effect of a ship or a piece of equipment.</summary>
public sealed class cfg_ship_buff
{
    public int id;
    public string name;
    public string icon;
    public string des;
    public string type;
    public int special_control;
    public string pair;
    public string sort;
    public string strength;
    public int number1;
    public int number2;
    public int number3;
    public int number4;
    public int number5;
    public int number6;

    /// <summary>Reads the cells by position (15 columns).</summary>
    public cfg_ship_buff(string[] arr)
    {
        ArgumentNullException.ThrowIfNull(arr);
        id = TableCells.Int(arr, 0, nameof(id));
        name = TableCells.Text(arr, 1, nameof(name));
        icon = TableCells.Str(arr, 2, nameof(icon));
        des = TableCells.Text(arr, 3, nameof(des));
        type = TableCells.Str(arr, 4, nameof(type));
        special_control = TableCells.Int(arr, 5, nameof(special_control));
        pair = TableCells.Str(arr, 6, nameof(pair));
        sort = TableCells.Str(arr, 7, nameof(sort));
        strength = TableCells.Str(arr, 8, nameof(strength));
        number1 = TableCells.Int(arr, 9, nameof(number1));
        number2 = TableCells.Int(arr, 10, nameof(number2));
        number3 = TableCells.Int(arr, 11, nameof(number3));
        number4 = TableCells.Int(arr, 12, nameof(number4));
        number5 = TableCells.Int(arr, 13, nameof(number5));
        number6 = TableCells.Int(arr, 14, nameof(number6));
    }

    /// <summary>Debug text: name : value of every field, one after the other.</summary>
    public override string ToString() => RowText.Joined(this);
}
