using System.Reflection;
using System.Text;

namespace Client.ScriptHost;

/// <summary>
/// Engine and library methods whose calls made from the script go to a program handler instead. The first
/// registration of a method wins, so the bootstrap's own handlers beat later, more general registrations.
/// </summary>
public sealed class RedirectionMap
{
    private readonly Dictionary<string, MethodInfo> handlers = new(StringComparer.Ordinal);

    public int Count => handlers.Count;

    /// <summary>Registers a handler; false (and nothing changes) when the method already has one.</summary>
    public bool Register(MethodBase target, MethodInfo handler)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(handler);
        return handlers.TryAdd(KeyOf(target), handler);
    }

    public bool TryGetHandler(string key, out MethodInfo handler) => handlers.TryGetValue(key, out handler!);

    public MethodInfo? GetHandler(MethodBase target) => handlers.GetValueOrDefault(KeyOf(target));

    /// <summary>"Declaring.Type::Name`arity(Param.Type,...)": what a call site is matched by, without resolving it.</summary>
    public static string KeyOf(MethodBase method)
    {
        ArgumentNullException.ThrowIfNull(method);
        var builder = new StringBuilder();
        builder.Append(method.DeclaringType?.FullName).Append("::").Append(method.Name);
        if (method.IsGenericMethod)
        {
            builder.Append('`').Append(method.GetGenericArguments().Length);
        }

        builder.Append('(');
        var parameters = method.GetParameters();
        for (var i = 0; i < parameters.Length; i++)
        {
            if (i > 0)
            {
                builder.Append(',');
            }

            var type = parameters[i].ParameterType;
            builder.Append(type.IsGenericParameter ? "!!" + type.GenericParameterPosition : type.FullName ?? type.Name);
        }

        return builder.Append(')').ToString();
    }

    internal void Clear() => handlers.Clear();
}
