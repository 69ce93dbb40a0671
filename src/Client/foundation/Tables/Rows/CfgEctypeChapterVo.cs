namespace Client.Foundation;

/// <summary>A chapter of the adventure mode.</summary>
public sealed class CfgEctypeChapterVo
{
    public int id;
    public string? name;

    /// <summary>Reads the cells by position; no array leaves every field at its default.</summary>
    public CfgEctypeChapterVo(string[]? arr)
    {
        if (arr == null)
        {
            return;
        }

        id = TableCells.Int(arr, 0, nameof(id));
        name = TableCells.Text(arr, 1, nameof(name));
    }

    /// <summary>Debug text of every field.</summary>
    public override string ToString() => RowText.Braced(this);
}
