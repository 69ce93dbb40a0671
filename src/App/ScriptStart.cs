using Client.Foundation;
using Client.ScriptHost;
using Engine.Core;

namespace App;

/// <summary>
/// Hands control to the script assembly: reads it from the built-in files, loads it into a new script domain, adds
/// the entry script "GameMain" to the launch object and calls its "Launch". Whatever fails is logged and the client
/// keeps running without the script.
/// </summary>
internal static class ScriptStart
{
    public const string LaunchObjectName = LaunchStart.LaunchObjectName;

    /// <summary>Set to 1, the sample script plays its battle without a player and quits after the result.</summary>
    public const string AutoplayVariable = "HOTFIX_AUTOPLAY";

    /// <summary>Set to 1, the sample script plays its story without a player and quits at its end.</summary>
    public const string StoryVariable = "HOTFIX_STORY";

    public static string AssemblyPath => Path.Combine(Application.StreamingAssetsPath, "HotUpdate", ScriptRuntimeManager.dllPath);

    public static bool Run() => LoadDomain() && Launch();

    /// <summary>Reads the script assembly and loads it into a new domain, without starting it.</summary>
    public static bool LoadDomain()
    {
        byte[] dll;
        try
        {
            dll = File.ReadAllBytes(AssemblyPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The script assembly could not be read ({AssemblyPath}): {e.Message}. The script is not started.");
            return false;
        }

        // Every launch starts from a new domain.
        ScriptRuntimeManager.appdomain = null;
        try
        {
            ScriptRuntimeManager.InstanceAppDomain(dll, null, ScriptRuntimeManager.KeptImagesPath);
        }
        catch (Exception e)
        {
            // The reason is logged by the domain; only the consequence is told here.
            Log.Error("The script is not started (" + e.GetType().Name + ").");
            return false;
        }

        Log.Info($"Loaded the script assembly {ScriptRuntimeManager.dllPath} ({dll.Length} bytes, {ScriptRuntimeManager.appdomain?.LoadedTypes.Count ?? 0} types known).");
        return true;
    }

    /// <summary>The launch object with the start-up settings record (the tables read the language edition from it).</summary>
    public static SceneObject LaunchObject()
    {
        var launch = SceneObject.Find(LaunchObjectName) ?? new SceneObject(LaunchObjectName);
        if (launch.GetComponent<GameMainConfig>() == null)
        {
            launch.AddComponent<GameMainConfig>();
        }

        return launch;
    }

    private static bool Launch()
    {
        var launch = LaunchObject();

        try
        {
            var main = HotComponenetHelper.AddComponent(launch, "GameMain");
            if (main == null)
            {
                Log.Error("The script assembly has no entry class \"GameMain\". The script is not started.");
                return false;
            }

            ScriptRuntimeManager.Invoke(main, [new InvokeStack("Launch", InvokeType.Method)]);
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e, "GameMain.Launch");
            return false;
        }
    }
}
