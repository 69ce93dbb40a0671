namespace Client.Foundation;

/// <summary>A row of the table of heroes whose skill name and shadow are shown or hidden.</summary>
public sealed class Cfg_Soul_Skill_Hide
{
    public int soul_id;
    public string soul_name;
    public int skill_type;
    public int type;

    /// <summary>Reads the cells by position (4 columns).</summary>
    public Cfg_Soul_Skill_Hide(string[] arr)
    {
        ArgumentNullException.ThrowIfNull(arr);
        soul_id = TableCells.Int(arr, 0, nameof(soul_id));
        soul_name = TableCells.Text(arr, 1, nameof(soul_name));
        skill_type = TableCells.Int(arr, 2, nameof(skill_type));
        type = TableCells.Int(arr, 3, nameof(type));
    }
}
