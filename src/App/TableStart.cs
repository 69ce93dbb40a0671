using System.Globalization;
using Client.Foundation;
using Engine.Core;

namespace App;

/// <summary>
/// Fills the table pools once the launch has handed over: the sample script's table loader, the pools' creator, is
/// run by name in the script domain the launch loaded. Without a domain (logged there) no table is loaded.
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
            var failed = ScriptRuntimeManager.Invoke(ScriptLoader, [new InvokeStack("LoadAll", InvokeType.Method)]);
            var tables = ScriptRuntimeManager.Invoke(ScriptLoader, [new InvokeStack("Count", InvokeType.Property)]);
            if (failed is int f && tables is int all)
            {
                string failures = f == 0 ? "" : string.Create(CultureInfo.InvariantCulture, $", {f} failed (see the log)");
                RunReport.Line(string.Create(CultureInfo.InvariantCulture, $"Tables: {all - f} of {all} loaded{failures}"));
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, ScriptLoader + ".LoadAll");
        }
    }
}
