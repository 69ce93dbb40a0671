using System.Collections;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;

namespace Client.Foundation;

/// <summary>Gives a UI label the font of the build's language edition.</summary>
public class FontMultiLanguage : Component
{
    /// <summary>Resource name of the font that a label keeps whatever the edition.</summary>
    public const string KeptFontName = "namefanti";

    /// <summary>
    /// Gives the label on this object the edition's font; a label that has the kept font keeps it. A missing label
    /// or font is logged and nothing changes.
    /// </summary>
    public void SetFontToUILabel()
    {
        var label = GetComponent<Label>();
        if (label is null)
        {
            Log.Error("-- silent -- 请将FontMultiLanguage 脚本挂在UIlabel组件上，" + SceneObject.Name + "请检查是否有UIlabel组件");
            return;
        }

        if (label.trueTypeFont is { } current && current.Name == KeptFontName)
        {
            return;
        }

        var name = GetLanguageVersion();
        if (HotResources.Load<Font>(name) is { } font)
        {
            label.trueTypeFont = font;
        }
        else
        {
            Log.Error("-- silent -- 请检查 FontMultiLanguage 脚本中 的 " + name + " 字体 不存在");
        }
    }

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

    protected override IEnumerator? Start()
    {
        SetFontToUILabel();
        return null;
    }
}
