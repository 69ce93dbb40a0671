namespace Client.Foundation;

/// <summary>A row of the buff effect table: where a status effect sits on its unit.</summary>
public sealed class cfg_buff_fx
{
    public int id;
    public string name;
    public int type;
    public string local_pos;
    public string local_scale;
    public string local_pos_1;
    public string local_scale_1;
    public string paramters;
    public string facingEffect;

    /// <summary>Reads the cells by position (9 columns).</summary>
    public cfg_buff_fx(string[] arr)
    {
        ArgumentNullException.ThrowIfNull(arr);
        id = TableCells.Int(arr, 0, nameof(id));
        name = TableCells.Str(arr, 1, nameof(name));
        type = TableCells.Int(arr, 2, nameof(type));
        local_pos = TableCells.Str(arr, 3, nameof(local_pos));
        local_scale = TableCells.Str(arr, 4, nameof(local_scale));
        local_pos_1 = TableCells.Str(arr, 5, nameof(local_pos_1));
        local_scale_1 = TableCells.Str(arr, 6, nameof(local_scale_1));
        paramters = TableCells.Str(arr, 7, nameof(paramters));
        facingEffect = TableCells.Str(arr, 8, nameof(facingEffect));
    }
}
