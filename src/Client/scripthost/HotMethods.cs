using System.Reflection;

namespace Client.ScriptHost;

/// <summary>Method lookups on script types that stop at the first program base (its methods are the engine's, not the script's).</summary>
internal static class HotMethods
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>The script method of that name and parameter count on the type or its script base types, or null.</summary>
    public static MethodInfo? Find(Type type, string name, int parameterCount) => Find(type, name, parameterCount, null, null);

    /// <summary>
    /// As <see cref="Find(Type, string, int)"/>; with <paramref name="preferred"/>, a one-parameter method of that
    /// parameter type wins over other overloads; with <paramref name="excluded"/>, methods of that parameter type are passed over.
    /// </summary>
    public static MethodInfo? Find(Type type, string name, int parameterCount, Type? preferred, Type? excluded)
    {
        MethodInfo? first = null;
        for (var t = type; t != null && t.Assembly == type.Assembly; t = t.BaseType)
        {
            foreach (var method in t.GetMethods(Flags))
            {
                if (method.Name != name || method.IsGenericMethodDefinition)
                {
                    continue;
                }

                var parameters = method.GetParameters();
                if (parameters.Length != parameterCount || (excluded != null && parameters[0].ParameterType == excluded))
                {
                    continue;
                }

                if (preferred == null || parameters[0].ParameterType == preferred)
                {
                    return method;
                }

                first ??= method;
            }
        }

        return first;
    }

    /// <summary>The first method of that name the type itself declares, any parameter count, or null.</summary>
    public static MethodInfo? FindDeclared(Type type, string name)
    {
        foreach (var method in type.GetMethods(Flags))
        {
            if (method.Name == name && !method.IsGenericMethodDefinition)
            {
                return method;
            }
        }

        return null;
    }

    /// <summary>Calls a script method; what the script throws reaches the caller as it was thrown.</summary>
    public static object? Call(MethodInfo method, object instance, object?[]? args) =>
        method.Invoke(instance, BindingFlags.DoNotWrapExceptions, null, args, null);
}
