namespace Client.Foundation;

/// <summary>A row of the all-target effect table.</summary>
public sealed class cfg_all_single_fx
{
    public int id;
    public string name;
    public string isGround;

    /// <summary>Reads the cells by position (3 columns).</summary>
    public cfg_all_single_fx(string[] arr)
    {
        ArgumentNullException.ThrowIfNull(arr);
        id = TableCells.Int(arr, 0, nameof(id));
        name = TableCells.Str(arr, 1, nameof(name));
        isGround = TableCells.Str(arr, 2, nameof(isGround));
    }
}
