using System.Collections.Concurrent;
using System.Reflection;

namespace Client.Battle.Model;

/// <summary>
/// Which unit types replace the empty after-damage and after-change hooks of <see cref="NormalControl"/>. The HP
/// setter runs on every blow and skips the calls for the others (calling an empty hook does nothing).
/// </summary>
internal static class HpChangeHooks
{
    private static readonly Type[] HookArguments = [typeof(float), typeof(float)];
    private static readonly ConcurrentDictionary<Type, bool> Known = new();

    public static bool AreReplacedBy(Type unitType)
    {
        if (Known.TryGetValue(unitType, out var replaced))
        {
            return replaced;
        }

        replaced = Replaces(unitType, nameof(NormalControl.OnAfterReduceHp)) || Replaces(unitType, nameof(NormalControl.OnAfterChangeHp));

        // A type of an unloadable script domain is not kept alive by the table.
        if (!unitType.IsCollectible)
        {
            Known.TryAdd(unitType, replaced);
        }

        return replaced;
    }

    private static bool Replaces(Type unitType, string hook)
    {
        try
        {
            return unitType.GetMethod(hook, BindingFlags.Public | BindingFlags.Instance, HookArguments)?.DeclaringType != typeof(NormalControl);
        }
        catch (AmbiguousMatchException)
        {
            return true;
        }
    }
}
