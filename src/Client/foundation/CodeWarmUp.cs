using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Client.Foundation;

/// <summary>
/// Compiles code ahead of its first call, in processes that compile every method fully at its first call (tiered
/// compilation off, as in the App): the methods of the given types, the closed generic instances and library
/// methods they call, spread over all cores. Readying code ahead is a help, never a need: whatever it cannot
/// ready is compiled when first called.
/// </summary>
public static class CodeWarmUp
{
    private const int MaxDepth = 4;

    private static readonly OpCode[] OneByte = new OpCode[0x100];
    private static readonly OpCode[] TwoByte = new OpCode[0x100];

    static CodeWarmUp()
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

    /// <summary>Compiles the methods of <paramref name="types"/> and what they call; the number of methods readied.</summary>
    public static int Compile(IEnumerable<Type> types)
    {
        ArgumentNullException.ThrowIfNull(types);
        var methods = new List<MethodBase>();
        foreach (var type in types)
        {
            AddOwn(type, methods);
        }

        var reached = new HashSet<MethodBase>(methods);
        foreach (var method in methods.ToArray())
        {
            AddCallees(method, reached, methods, 0);
        }

        Parallel.ForEach(methods, Prepare);
        return methods.Count;
    }

    /// <summary>The types of an assembly that load.</summary>
    public static Type[] LoadableTypes(Assembly assembly)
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
