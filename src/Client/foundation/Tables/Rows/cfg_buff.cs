namespace Client.Foundation;

/// <summary>A row of the buff table: the stacking rule of a buff or debuff id.</summary>
public sealed class cfg_buff
{
    public int buffId;
    public string buffName;
    public string buffDescription;
    public int buffType;
    public int canAdd;

    /// <summary>Reads the cells by position (5 columns).</summary>
    public cfg_buff(string[] arr)
    {
        ArgumentNullException.ThrowIfNull(arr);
        buffId = TableCells.Int(arr, 0, nameof(buffId));
        buffName = TableCells.Text(arr, 1, nameof(buffName));
        buffDescription = TableCells.Text(arr, 2, nameof(buffDescription));
        buffType = TableCells.Int(arr, 3, nameof(buffType));
        canAdd = TableCells.Int(arr, 4, nameof(canAdd));
    }
}
