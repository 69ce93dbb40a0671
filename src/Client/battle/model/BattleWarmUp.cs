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

            // The cut-in shows a hero's portrait through the story screens' portrait code.
            types.Add(typeof(Client.Story.UILiHuiManager));
            types.Add(typeof(Client.Story.LiHuiShowUnit));
            types.AddRange(CodeWarmUp.LoadableTypes(typeof(Component).Assembly));
            AddUnseen(types);
        }

        var script = ScriptRuntimeManager.appdomain?.HotAssembly;
        if (script is not null && !(scriptReady is not null && scriptReady.TryGetTarget(out var done) && ReferenceEquals(done, script)))
        {
            scriptReady = new WeakReference<Assembly>(script);
            types.AddRange(CodeWarmUp.LoadableTypes(script));
        }

        return CodeWarmUp.Compile(types);
    }

    // What a scan of the code cannot see: the equality comparer the runtime makes for an enum at its first use,
    // generic instances met only through an interface (a clip's event list), a library helper of the vector types,
    // the runtime's own conversion helpers that a cast from a double calls, and a script read outside the battle's
    // own code.
    private static void AddUnseen(List<Type> types)
    {
        var count = types.Count;
        for (var i = 0; i < count; i++)
        {
            if (types[i].IsEnum && !types[i].ContainsGenericParameters
                && typeof(EqualityComparer<>).MakeGenericType(types[i]).GetProperty(nameof(EqualityComparer<int>.Default))?.GetValue(null) is { } comparer)
            {
                types.Add(comparer.GetType());
            }
        }

        types.Add(typeof(List<Engine.Animation.ClipEvent>));

        // The buff managers' generic base, whose level-end walk runs once, in the fight's last tick.
        types.Add(typeof(Client.Battle.Skills.UnitManager<Client.Battle.Skills.BuffUnit>));
        types.Add(typeof(Client.Battle.Skills.UnitManager<Client.Battle.Skills.DeBuffUnit>));

        // Reached only through the vector types' inlined arithmetic, so no scan of our code finds it.
        if (typeof(float).GetMethod(nameof(float.MultiplyAddEstimate), [typeof(float), typeof(float), typeof(float)]) is { } multiplyAdd)
        {
            System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(multiplyAdd.MethodHandle);
        }

        var convert = typeof(double).GetMethod(nameof(double.ConvertToIntegerNative));
        foreach (var target in (Type[])[typeof(int), typeof(uint), typeof(long), typeof(ulong)])
        {
            if (convert?.MakeGenericMethod(target) is { } closed)
            {
                System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(closed.MethodHandle, [target.TypeHandle]);
            }
        }
    }
}
