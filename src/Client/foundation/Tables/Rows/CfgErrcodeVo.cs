namespace Client.Foundation;

/// <summary>A row of the text table: one text in every language edition.</summary>
public sealed class CfgErrcodeVo
{
    public int id;
    public string? msg_cn;
    public string? msg_ko;
    public string? msg_jp;
    public string? msg_uk;
    public string? msg_tw;
    public string? msg_xmt;

    /// <summary>Reads the cells by position; no array leaves every field at its default.</summary>
    public CfgErrcodeVo(string[]? arr)
    {
        if (arr == null)
        {
            return;
        }

        id = TableCells.Int(arr, 0, nameof(id));
        msg_cn = TableCells.Str(arr, 1, nameof(msg_cn));
        msg_ko = TableCells.Str(arr, 2, nameof(msg_ko));
        msg_jp = TableCells.Str(arr, 3, nameof(msg_jp));
        msg_uk = TableCells.Str(arr, 4, nameof(msg_uk));
        msg_tw = TableCells.Str(arr, 5, nameof(msg_tw));
        msg_xmt = TableCells.Str(arr, 6, nameof(msg_xmt));
    }
}
