using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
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
    private const int MaxDepth = 4;

    private static readonly OpCode[] OneByte = new OpCode[0x100];
    private static readonly OpCode[] TwoByte = new OpCode[0x100];
    private static bool programReady;
    // Weak: a dropped script domain must be free to unload.
    private static WeakReference<Assembly>? scriptReady;

    static BattleWarmUp()
    {
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (field.GetValue(null) is OpCode code)
            {
                var value = (ushort)code.Value;
                if (code.Size == 1)
                {
                    OneByte[value] = code;
                }
                else
                {
                    TwoByte[value & 0xFF] = code;
                }
            }
        }
    }

    /// <summary>False in a process that compiles in tiers: there a first call is cheap and later ones are recompiled anyway.</summary>
    public static bool Wanted => AppContext.TryGetSwitch("System.Runtime.TieredCompilation", out var tiered) && !tiered;

    /// <summary>Compiles what is not compiled yet; the number of methods it compiled now (0 when it is not wanted).</summary>
    public static int Run()
    {
        if (!Wanted)
        {
            return 0;
        }

        var methods = new List<MethodBase>();
        if (!programReady)
        {
            programReady = true;
            foreach (var type in typeof(BattleWarmUp).Assembly.GetTypes())
            {
                if (type.Namespace?.StartsWith(BattleNamespace, StringComparison.Ordinal) == true)
                {
                    AddOwn(type, methods);
                }
            }

            foreach (var type in typeof(Component).Assembly.GetTypes())
            {
                AddOwn(type, methods);
            }
        }

        var script = ScriptRuntimeManager.appdomain?.HotAssembly;
        if (script is not null && !(scriptReady is not null && scriptReady.TryGetTarget(out var done) && ReferenceEquals(done, script)))
        {
            scriptReady = new WeakReference<Assembly>(script);
            foreach (var type in LoadableTypes(script))
            {
                AddOwn(type, methods);
            }
        }

        var reached = new HashSet<MethodBase>(methods);
        foreach (var method in methods.ToArray())
        {
            AddCallees(method, reached, methods, 0);
        }

        Parallel.ForEach(methods, Prepare);
        return methods.Count;
    }

    private static Type[] LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return [.. e.Types.OfType<Type>()];
        }
    }

    private static void AddOwn(Type type, List<MethodBase> into)
    {
        if (type.ContainsGenericParameters)
        {
            return;
        }

        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var method in type.GetMethods(all))
        {
            into.Add(method);
        }

        foreach (var constructor in type.GetConstructors(all))
        {
            into.Add(constructor);
        }
    }

    // The closed generic instances and the library methods a method calls, and within generic instances what they
    // call in turn: none of them is compiled ahead.
    private static void AddCallees(MethodBase method, HashSet<MethodBase> reached, List<MethodBase> into, int depth)
    {
        byte[]? il;
        try
        {
            il = Compilable(method) ? method.GetMethodBody()?.GetILAsByteArray() : null;
        }
        catch (Exception e) when (Skippable(e))
        {
            return;
        }

        if (il is null)
        {
            return;
        }

        var position = 0;
        while (position < il.Length)
        {
            var code = il[position] == 0xFE && position + 1 < il.Length ? TwoByte[il[++position]] : OneByte[il[position]];
            position++;
            if (code.OperandType == OperandType.InlineMethod && position + 4 <= il.Length
                && Resolve(method, BitConverter.ToInt32(il, position)) is { } callee && reached.Add(callee))
            {
                into.Add(callee);
                if (IsInstance(callee) && depth < MaxDepth)
                {
                    if (callee.DeclaringType?.TypeInitializer is { } initializer && reached.Add(initializer))
                    {
                        into.Add(initializer);
                    }

                    AddCallees(callee, reached, into, depth + 1);
                }
            }

            position += OperandSize(code, il, position);
        }
    }

    private static bool IsInstance(MethodBase method) => method.IsGenericMethod || method.DeclaringType?.IsGenericType == true;

    private static MethodBase? Resolve(MethodBase caller, int token)
    {
        try
        {
            var owner = caller.DeclaringType;
            var callee = caller.Module.ResolveMethod(
                token,
                owner is { IsGenericType: true } ? owner.GetGenericArguments() : null,
                caller.IsGenericMethod ? caller.GetGenericArguments() : null);
            return callee is null || callee.ContainsGenericParameters || callee.DeclaringType?.ContainsGenericParameters == true ? null : callee;
        }
        catch (Exception e) when (Skippable(e))
        {
            return null;
        }
    }

    private static int OperandSize(OpCode code, byte[] il, int at) => code.OperandType switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => 4 + (4 * BitConverter.ToInt32(il, at)),
        _ => 4,
    };

    // Readying code ahead is a help, never a need: whatever fails here is compiled when first called.
    private static bool Skippable(Exception e) => e is not (OutOfMemoryException or ThreadAbortException);

    private static bool Compilable(MethodBase method) =>
        !method.IsAbstract && !method.ContainsGenericParameters
        && (method.Attributes & MethodAttributes.PinvokeImpl) == 0
        && (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) == 0;

    private static void Prepare(MethodBase method)
    {
        if (!Compilable(method))
        {
            return;
        }

        try
        {
            // Asking for the entry point first gives a virtual method one, so that the method is compiled here too.
            _ = method.MethodHandle.GetFunctionPointer();
            var owner = method.DeclaringType;
            if (owner is { IsGenericType: true } || method.IsGenericMethod)
            {
                var arguments = new List<RuntimeTypeHandle>();
                foreach (var t in owner?.GetGenericArguments() ?? [])
                {
                    arguments.Add(t.TypeHandle);
                }

                foreach (var t in method.IsGenericMethod ? method.GetGenericArguments() : [])
                {
                    arguments.Add(t.TypeHandle);
                }

                RuntimeHelpers.PrepareMethod(method.MethodHandle, [.. arguments]);
            }
            else
            {
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
            }
        }
        catch (Exception e) when (Skippable(e))
        {
            // A method that cannot be readied ahead (a runtime-provided body, a type that does not load) is compiled when first called.
            _ = e;
        }
    }
}
