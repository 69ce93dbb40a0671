using System.Numerics;
using Client.Foundation;
using Engine.Core;
using Engine.Rendering;
using Engine.Resources;

namespace App;

/// <summary>
/// The launch scene's localised title from the built-in "Fix/FixLocalization" table, and the debug component of
/// the built-in "Fix/DebugManager" template, whose switches decide whether the error window collects and shows
/// the debug messages.
/// </summary>
internal static class LaunchTexts
{
    public const string TablePath = LanguageMgr.BuiltInTablePath;
    public const string DebugTemplatePath = "Fix/DebugManager";
    public const string DebugObjectName = "DebugManager";
    public const string TitleKey = "launch_Title";
    public const string CheckingKey = "launch_Checking";
    public const string DebugReadyKey = "launch_DebugReady";

    public static void Add(bool debugWindow = false)
    {
        if (Resources.Load<TextAsset>(TablePath) is { Bytes.Length: > 0 } table)
        {
            LanguageMgr.LoadConfig(table.Bytes);
        }

        var title = new SceneObject("LaunchTitle");
        title.Transform.Position = new Vector3(5.2f, 4.3f, 0f);
        var text = title.AddComponent<TextRenderer>();
        text.Text = LanguageMgr.Get(TitleKey);
        text.FontSize = 0.45f;
        text.SortingLayerName = SortingLayers.Fx;
        text.SortingOrder = 20;

        if (Resources.Load<SceneObject>(DebugTemplatePath) is { } debugTemplate)
        {
            var debug = EngineObject.Instantiate(debugTemplate);
            debug.Name = DebugObjectName;

            // The template leaves the switch off, so the debug buttons do not sit on every screen.
            if (debugWindow && debug.GetComponent<DebugManager>() is { } manager)
            {
                manager.bDebugEnable = true;
                DebugManager.StaticDebugEnable = true;
            }
        }

        Debugger.Log(LanguageMgr.Get(DebugReadyKey));
        Debugger.Log(LanguageMgr.Get(CheckingKey));
        Debugger.Log(LanguageMgr.dicLanguage.Count + " launch texts read from " + TablePath);
    }
}
