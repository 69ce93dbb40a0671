namespace Client.Foundation;

/// <summary>A row of the buff view table: which effects a buff or debuff shows.</summary>
public sealed class cfg_buff_view
{
    public int buffId;
    public int template;
    public string fx_list;

    /// <summary>Reads the cells by position (3 columns).</summary>
    public cfg_buff_view(string[] arr)
    {
        ArgumentNullException.ThrowIfNull(arr);
        buffId = TableCells.Int(arr, 0, nameof(buffId));
        template = TableCells.Int(arr, 1, nameof(template));
        fx_list = TableCells.Str(arr, 2, nameof(fx_list));
    }
}
