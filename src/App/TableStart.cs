using Client.Foundation;
using Engine.Core;

namespace App;

/// <summary>
/// Fills the table pools at start: the sample script's table loader, the pools' creator, is run by name in the
/// script domain. Until the launch flow loads the script, the App loads the script assembly from its DLL folder.
/// </summary>
internal static class TableStart
{
    public const string ScriptAssembly = "DLL/HotFix_Project.dll";
    public const string ScriptLoader = "HotFix_Project.TableLoader";

    public static void Run()
    {
        if (ScriptRuntimeManager.appdomain == null)
        {
            var dll = Path.Combine(AppContext.BaseDirectory, ScriptAssembly);
            if (!File.Exists(dll))
            {
                Log.Error("The script assembly " + ScriptAssembly + " is missing, so no table is loaded");
                return;
            }

            ScriptRuntimeManager.InstanceAppDomain(File.ReadAllBytes(dll), null);
        }

        // No start-up settings record exists in the App yet; the tables are read in the first edition until it does.
        TableSources.Edition = static () => (int)Countries_Version.Countries_China;
        ScriptRuntimeManager.Invoke(ScriptLoader, [new InvokeStack("LoadAll", InvokeType.Method)]);
    }
}
