using System.Reflection;
using System.Text;

namespace Client.ScriptHost;

/// <summary>
/// Engine and library methods whose calls made from the script go to a program handler instead. The first
/// registration of a method wins, so the bootstrap's own handlers beat later, more general registrations.
/// </summary>
/// <remarks>
/// Only the call-site rewrite reads the map. When the image to load was kept rewritten by an earlier start, the
/// bootstrap's fills wait, in their order, for a first read that mostly never comes.
/// </remarks>
public sealed class RedirectionMap
{
    private readonly Dictionary<string, MethodInfo> handlers = new(StringComparer.Ordinal);
    private readonly HashSet<string> names = new(StringComparer.Ordinal);
    private readonly List<Action<RedirectionMap>> waiting = [];
    private bool deferred;

    public int Count
    {
        get
        {
            Settle();
            return handlers.Count;
        }
    }

    /// <summary>Runs <paramref name="fill"/> on this map now, or at the map's first use while fills are deferred.</summary>
    public void Fill(Action<RedirectionMap> fill)
    {
        ArgumentNullException.ThrowIfNull(fill);
        if (deferred)
        {
            waiting.Add(fill);
            return;
        }

        fill(this);
    }

    /// <summary>Registers a handler; false (and nothing changes) when the method already has one.</summary>
    public bool Register(MethodBase target, MethodInfo handler)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(handler);
        Settle();
        if (!handlers.TryAdd(KeyOf(target), handler))
        {
            return false;
        }

        names.Add(target.Name);
        return true;
    }

    /// <summary>
    /// False when no registered method has that name: a call site is ruled out by its method's name before its key
    /// is built.
    /// </summary>
    public bool MayHandle(string methodName)
    {
        Settle();
        return names.Contains(methodName);
    }

    public bool TryGetHandler(string key, out MethodInfo handler)
    {
        Settle();
        return handlers.TryGetValue(key, out handler!);
    }

    public MethodInfo? GetHandler(MethodBase target)
    {
        Settle();
        return handlers.GetValueOrDefault(KeyOf(target));
    }

    /// <summary>
    /// "Declaring.Type::Name`arity(Param.Type,...)": what a call site is matched by, without resolving it. Generic
    /// parameters are "!!n" (the method's) and "!n" (the type's); constructed types list their arguments in angle
    /// brackets, so no key carries an assembly version.
    /// </summary>
    public static string KeyOf(MethodBase method)
    {
        ArgumentNullException.ThrowIfNull(method);
        var builder = new StringBuilder();
        if (method.DeclaringType != null)
        {
            AppendType(builder, method.DeclaringType);
        }

        builder.Append("::").Append(method.Name);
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

            AppendType(builder, parameters[i].ParameterType);
        }

        return builder.Append(')').ToString();
    }

    private static void AppendType(StringBuilder builder, Type type)
    {
        if (type.IsGenericParameter)
        {
            builder.Append(type.DeclaringMethod != null ? "!!" : "!").Append(type.GenericParameterPosition);
        }
        else if (type.HasElementType)
        {
            AppendType(builder, type.GetElementType()!);
            builder.Append(type.IsArray ? "[" + new string(',', type.GetArrayRank() - 1) + "]" : type.IsByRef ? "&" : "*");
        }
        else if (type.IsConstructedGenericType)
        {
            builder.Append(type.GetGenericTypeDefinition().FullName).Append('<');
            var arguments = type.GetGenericArguments();
            for (var i = 0; i < arguments.Length; i++)
            {
                if (i > 0)
                {
                    builder.Append(',');
                }

                AppendType(builder, arguments[i]);
            }

            builder.Append('>');
        }
        else
        {
            builder.Append(type.FullName ?? type.Name);
        }
    }

    /// <summary>From now on, fills wait for the map's first use.</summary>
    internal void DeferFills() => deferred = true;

    internal void Clear()
    {
        handlers.Clear();
        names.Clear();
        waiting.Clear();
        deferred = false;
    }

    private void Settle()
    {
        if (!deferred)
        {
            return;
        }

        deferred = false;
        foreach (var fill in waiting)
        {
            fill(this);
        }

        waiting.Clear();
    }
}
