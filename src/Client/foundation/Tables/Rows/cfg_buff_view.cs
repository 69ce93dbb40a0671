namespace Client.Foundation;

/// <summary>A row of the buff view table: which effects a buff or debuff shows.</summary>
public sealed class cfg_buff_view
{
    public int buffId;
    public int template;
    public string fx_list;

    private string? parsedFrom;
    private string[] names = [];

    /// <summary>Reads the cells by position (3 columns).</summary>
    public cfg_buff_view(string[] arr)
    {
        ArgumentNullException.ThrowIfNull(arr);
        buffId = TableCells.Int(arr, 0, nameof(buffId));
        template = TableCells.Int(arr, 1, nameof(template));
        fx_list = TableCells.Str(arr, 2, nameof(fx_list));
    }

    /// <summary>
    /// The '|'-separated names of <see cref="fx_list"/>, split once and kept until the text changes: buffs read
    /// them on every start and act.
    /// </summary>
    public ReadOnlySpan<string> FxNames
    {
        get
        {
            var list = fx_list ?? string.Empty;
            if (!ReferenceEquals(parsedFrom, list))
            {
                names = list.Split('|');
                parsedFrom = list;
            }

            return names;
        }
    }
}
