namespace Client.Foundation;

/// <summary>A row of the particle-cannon effect table.</summary>
public sealed class cfg_lizi_fx
{
    public int id;
    public string name;
    public string isGoround;

    /// <summary>Reads the cells by position (3 columns).</summary>
    public cfg_lizi_fx(string[] arr)
    {
        ArgumentNullException.ThrowIfNull(arr);
        id = TableCells.Int(arr, 0, nameof(id));
        name = TableCells.Str(arr, 1, nameof(name));
        isGoround = TableCells.Str(arr, 2, nameof(isGoround));
    }
}
