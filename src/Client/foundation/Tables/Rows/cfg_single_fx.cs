namespace Client.Foundation;

/// <summary>A row of the single-target effect table.</summary>
public sealed class cfg_single_fx
{
    public int id;
    public string name;
    public string local_offset;
    public string local_scale;

    /// <summary>Reads the cells by position (4 columns).</summary>
    public cfg_single_fx(string[] arr)
    {
        ArgumentNullException.ThrowIfNull(arr);
        id = TableCells.Int(arr, 0, nameof(id));
        name = TableCells.Str(arr, 1, nameof(name));
        local_offset = TableCells.Str(arr, 2, nameof(local_offset));
        local_scale = TableCells.Str(arr, 3, nameof(local_scale));
    }
}
