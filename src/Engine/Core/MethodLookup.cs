using System.Reflection;

namespace Engine.Core;

/// <summary>Instance methods found by name on a type and its bases, cached per (type, name, parameter count).</summary>
internal static class MethodLookup
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly Dictionary<(Type Type, string Name, int Parameters), MethodInfo?> Cache = [];

    /// <summary>The most derived method with that name and parameter count, or null.</summary>
    public static MethodInfo? Find(Type type, string name, int parameterCount)
    {
        var key = (type, name, parameterCount);
        if (Cache.TryGetValue(key, out var cached))
        {
            return cached;
        }

        MethodInfo? found = null;
        for (var t = type; t is not null && found is null; t = t.BaseType)
        {
            foreach (var method in t.GetMethods(Flags))
            {
                if (method.Name == name && !method.IsGenericMethodDefinition && method.GetParameters().Length == parameterCount)
                {
                    found = method;
                    break;
                }
            }
        }

        // Collectible (script) types are never cached, so their load context can unload.
        if (!type.IsCollectible)
        {
            Cache[key] = found;
        }

        return found;
    }

    /// <summary>Calls the method, logging (not throwing) what it throws. Returns false when it threw.</summary>
    public static bool SafeInvoke(MethodInfo method, object target, object?[]? args, out object? result)
    {
        try
        {
            result = method.Invoke(target, args);
            return true;
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            Log.Exception(e.InnerException, method.DeclaringType?.Name + "." + method.Name);
        }
        catch (Exception e) when (e is ArgumentException or TargetParameterCountException or MemberAccessException)
        {
            Log.Exception(e, method.DeclaringType?.Name + "." + method.Name);
        }

        result = null;
        return false;
    }
}
