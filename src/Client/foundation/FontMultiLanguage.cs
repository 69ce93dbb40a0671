using Engine.Core;

namespace Client.Foundation;

/// <summary>Gives a UI label the font of the build's language edition.</summary>
public class FontMultiLanguage : Component
{
    /// <summary>Resource name of the font that a label keeps whatever the edition.</summary>
    public const string KeptFontName = "namefanti";

    /// <summary>
    /// The font name of the build's edition from the script's language-version row of type 1 ("" when the script
    /// gives no such row or the edition has no column); backslash-n pairs become line feeds.
    /// </summary>
    public static string GetLanguageVersion()
    {
        var row = ScriptRuntimeManager.Invoke("StaticDataPool",
        [
            new("configLanguageVesionPool", InvokeType.Field),
            new("GetLanguageVesionVoByType", InvokeType.Method, [1], ["System.Int32"]),
        ]) as CfgLanguageVesionVo;
        if (row is null)
        {
            return string.Empty;
        }

        var name = TableSources.Edition() switch
        {
            0 => row.lan_China,
            1 => row.lan_Korea,
            2 => row.lan_USA,
            3 => row.lan_Taiwan,
            4 => row.lan_Japan,
            5 => row.lan_XMT,
            _ => null,
        };
        return name?.Replace("\\n", "\n", StringComparison.Ordinal) ?? string.Empty;
    }
}
