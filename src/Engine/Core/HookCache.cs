/*
 * Finds by reflection which lifecycle hooks a component type overrides and answers with a
 * HookMask, keeping the result per type so that repeated lookups skip the reflection.
 */
using System.Reflection;

namespace Engine.Core;

/// <summary>Per component type, the hooks it overrides.</summary>
internal static class HookCache
{
    private static readonly Dictionary<Type, HookMask> Masks = [];

    private static readonly (string Hook, HookMask Bit)[] Hooks =
    [
        (LifecycleNames.Start, HookMask.Start),
        (LifecycleNames.Update, HookMask.Update),
        (LifecycleNames.LateUpdate, HookMask.LateUpdate),
        (LifecycleNames.FixedUpdate, HookMask.FixedUpdate),
        (LifecycleNames.Awake, HookMask.Awake),
        (LifecycleNames.OnEnable, HookMask.OnEnable),
        (LifecycleNames.OnDisable, HookMask.OnDisable),
    ];

    public static HookMask Get(Type type)
    {
        if (!Masks.TryGetValue(type, out var mask))
        {
            mask = HookMask.None;
            foreach (var (hook, bit) in Hooks)
            {
                if (Overrides(type, hook))
                {
                    mask |= bit;
                }
            }

            // A collectible type is worked out again on each call, because a key in this static
            // dictionary would keep its assembly from unloading.
            if (!type.IsCollectible)
            {
                Masks[type] = mask;
            }
        }

        return mask;
    }

    // Declared overrides up the chain, so a method hiding the hook lower down (new, not override) does not mask one.
    private static bool Overrides(Type type, string hook)
    {
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var method = t.GetMethod(hook, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            // The base definition leads back to where the virtual slot was first declared. An
            // override of Component's hook ends at Component and counts; a method declared new
            // starts its own slot and does not.
            if (method is not null && method.IsVirtual && method.GetBaseDefinition().DeclaringType == typeof(Component))
            {
                return true;
            }
        }

        return false;
    }
}
