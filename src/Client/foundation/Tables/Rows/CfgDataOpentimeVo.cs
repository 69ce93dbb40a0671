namespace Client.Foundation;

/// <summary>A hero's unlock data.</summary>
public sealed class CfgDataOpentimeVo
{
    public int id;
    public int soul_id;
    public string? lv_exp;
    public string? cost_item;
    public string? buff;

    /// <summary>Reads the cells by position; no array leaves every field at its default.</summary>
    public CfgDataOpentimeVo(string[]? arr)
    {
        if (arr == null)
        {
            return;
        }

        id = TableCells.Int(arr, 0, nameof(id));
        soul_id = TableCells.Int(arr, 1, nameof(soul_id));
        lv_exp = TableCells.Str(arr, 2, nameof(lv_exp));
        cost_item = TableCells.Str(arr, 3, nameof(cost_item));
        buff = TableCells.Str(arr, 4, nameof(buff));
    }
}
