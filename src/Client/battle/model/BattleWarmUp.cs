using System.Reflection;
using Client.Foundation;
using Engine.Core;

namespace Client.Battle.Model;

/// <summary>
/// Compiles the battle's code while a battle loads, so that no frame of the fight stalls compiling a path it meets
/// for the first time (the first strike, death, fade or end). It works in processes that compile every method fully
/// at its first call (the App and the battle bench turn tiered compilation off, so no code is recompiled or
/// replaced in the middle of a fight): every method of the battle and engine types, the generic instances and
/// library methods they call, and the script's methods, spread over all cores. Program code is compiled once a
/// process, the script once a domain. Main thread only; the call returns when all is compiled.
/// </summary>
public static class BattleWarmUp
{
    private const string BattleNamespace = "Client.Battle";
    private static bool programReady;
    // Weak: a dropped script domain must be free to unload.
    private static WeakReference<Assembly>? scriptReady;

    /// <summary>Compiles what is not compiled yet; the number of methods it compiled now (0 when it is not wanted).</summary>
    public static int Run()
    {
        if (!CodeWarmUp.Wanted)
        {
            return 0;
        }

        var types = new List<Type>();
        if (!programReady)
        {
            programReady = true;
            foreach (var type in CodeWarmUp.LoadableTypes(typeof(BattleWarmUp).Assembly))
            {
                if (type.Namespace?.StartsWith(BattleNamespace, StringComparison.Ordinal) == true)
                {
                    types.Add(type);
                }
            }

            types.AddRange(CodeWarmUp.LoadableTypes(typeof(Component).Assembly));
        }

        var script = ScriptRuntimeManager.appdomain?.HotAssembly;
        if (script is not null && !(scriptReady is not null && scriptReady.TryGetTarget(out var done) && ReferenceEquals(done, script)))
        {
            scriptReady = new WeakReference<Assembly>(script);
            types.AddRange(CodeWarmUp.LoadableTypes(script));
        }

        return CodeWarmUp.Compile(types);
    }
}
