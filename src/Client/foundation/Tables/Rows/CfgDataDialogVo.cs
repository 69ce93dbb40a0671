/*
 * Holds one row of hero dialogue data, two integers and six clip strings, copied from a split
 * table line by the constructor. Cells are matched by position only, so the column order of the
 * table and the indexes here must change together.
 */
namespace Client.Foundation;

/// <summary>A hero's dialogue clips.</summary>
public sealed class CfgDataDialogVo
{
    public int id;
    public int soul_id;
    public string? dialog_video_1;
    public string? dialog_video_2;
    public string? dialog_video_3;
    public string? dialog_video_4;
    public string? dialog_video_5;
    public string? dialog_video_6;

    /// <summary>Reads the cells by position; no array leaves every field at its default.</summary>
    public CfgDataDialogVo(string[]? arr)
    {
        // A null array gives id 0 and soul_id 0 with the clip strings null, which is why those are
        // nullable.
        if (arr == null)
        {
            return;
        }

        id = TableCells.Int(arr, 0, nameof(id));
        soul_id = TableCells.Int(arr, 1, nameof(soul_id));
        // Clip n sits in cell n + 1: dialog_video_1 comes from cell 2 and dialog_video_6 from cell
        // 7.
        dialog_video_1 = TableCells.QuoteTrimmed(arr, 2, nameof(dialog_video_1));
        dialog_video_2 = TableCells.QuoteTrimmed(arr, 3, nameof(dialog_video_2));
        dialog_video_3 = TableCells.QuoteTrimmed(arr, 4, nameof(dialog_video_3));
        dialog_video_4 = TableCells.QuoteTrimmed(arr, 5, nameof(dialog_video_4));
        dialog_video_5 = TableCells.QuoteTrimmed(arr, 6, nameof(dialog_video_5));
        dialog_video_6 = TableCells.QuoteTrimmed(arr, 7, nameof(dialog_video_6));
    }
}
