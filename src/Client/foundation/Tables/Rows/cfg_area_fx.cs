namespace Client.Foundation;

/// <summary>A row of the area effect table; the effect lies on the ground when isGoround is "1".</summary>
public sealed class cfg_area_fx
{
    public int id;
    public string name;
    public string local_offset;
    public string local_scale;
    public string isGoround;

    /// <summary>Reads the cells by position (5 columns).</summary>
    public cfg_area_fx(string[] arr)
    {
        ArgumentNullException.ThrowIfNull(arr);
        id = TableCells.Int(arr, 0, nameof(id));
        name = TableCells.Str(arr, 1, nameof(name));
        local_offset = TableCells.Str(arr, 2, nameof(local_offset));
        local_scale = TableCells.Str(arr, 3, nameof(local_scale));
        isGoround = TableCells.Str(arr, 4, nameof(isGoround));
    }
}
