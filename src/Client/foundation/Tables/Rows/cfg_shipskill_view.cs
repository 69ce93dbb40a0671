namespace Client.Foundation;

/// <summary>A row of the ship-skill view table: how a ship skill is shown.</summary>
public sealed class cfg_shipskill_view
{
    public int id;
    public string type;
    public string paramters;

    /// <summary>Reads the cells by position (3 columns).</summary>
    public cfg_shipskill_view(string[] arr)
    {
        ArgumentNullException.ThrowIfNull(arr);
        id = TableCells.Int(arr, 0, nameof(id));
        type = TableCells.Str(arr, 1, nameof(type));
        paramters = TableCells.Str(arr, 2, nameof(paramters));
    }
}
