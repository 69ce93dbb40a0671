using Client.Foundation;
using Engine.Core;

namespace App;

/// <summary>
/// Fills the table pools at start: the sample script's table loader, the pools' creator, is run by name in the
/// script domain that <see cref="ScriptStart"/> loaded. Without a domain (logged there) no table is loaded.
/// </summary>
internal static class TableStart
{
    public const string ScriptLoader = "HotFix_Project.TableLoader";

    public static void Run()
    {
        if (ScriptRuntimeManager.appdomain == null)
        {
            return;
        }

        try
        {
            ScriptRuntimeManager.Invoke(ScriptLoader, [new InvokeStack("LoadAll", InvokeType.Method)]);
        }
        catch (Exception e)
        {
            Log.Exception(e, ScriptLoader + ".LoadAll");
        }
    }
}
