namespace Client.Foundation;

/// <summary>A row of the hero-skill view table: how an active skill is shown.</summary>
public sealed class cfg_active_skill_view
{
    public int id;
    public string name;
    public string showtype;
    public string showtype_paramters;

    /// <summary>Reads the cells by position (4 columns).</summary>
    public cfg_active_skill_view(string[] arr)
    {
        ArgumentNullException.ThrowIfNull(arr);
        id = TableCells.Int(arr, 0, nameof(id));
        name = TableCells.Str(arr, 1, nameof(name));
        showtype = TableCells.Str(arr, 2, nameof(showtype));
        showtype_paramters = TableCells.Str(arr, 3, nameof(showtype_paramters));
    }
}
