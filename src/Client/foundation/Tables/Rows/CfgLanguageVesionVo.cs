namespace Client.Foundation;

/// <summary>One entry of the language-version table; its text columns follow the edition numbering.</summary>
public sealed class CfgLanguageVesionVo
{
    public int id;
    public int type;
    public string? lan_China;
    public string? lan_Korea;
    public string? lan_USA;
    public string? lan_Taiwan;
    public string? lan_Japan;
    public string? lan_XMT;

    /// <summary>Reads the cells by position; no array leaves every field at its default.</summary>
    public CfgLanguageVesionVo(string[]? arr)
    {
        if (arr == null)
        {
            return;
        }

        id = TableCells.Int(arr, 0, nameof(id));
        type = TableCells.Int(arr, 1, nameof(type));
        lan_China = TableCells.Str(arr, 2, nameof(lan_China));
        lan_Korea = TableCells.Str(arr, 3, nameof(lan_Korea));
        lan_USA = TableCells.Str(arr, 4, nameof(lan_USA));
        lan_Taiwan = TableCells.Str(arr, 5, nameof(lan_Taiwan));
        lan_Japan = TableCells.Str(arr, 6, nameof(lan_Japan));
        lan_XMT = TableCells.Str(arr, 7, nameof(lan_XMT));
    }
}
