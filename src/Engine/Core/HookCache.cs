using System.Reflection;

namespace Engine.Core;

/// <summary>Per component type, the hooks it overrides.</summary>
internal static class HookCache
{
    private static readonly Dictionary<Type, HookMask> Masks = [];

    public static HookMask Get(Type type)
    {
        if (!Masks.TryGetValue(type, out var mask))
        {
            mask = HookMask.None;
            if (Overrides(type, LifecycleNames.Start))
            {
                mask |= HookMask.Start;
            }

            if (Overrides(type, LifecycleNames.Update))
            {
                mask |= HookMask.Update;
            }

            if (Overrides(type, LifecycleNames.LateUpdate))
            {
                mask |= HookMask.LateUpdate;
            }

            if (Overrides(type, LifecycleNames.FixedUpdate))
            {
                mask |= HookMask.FixedUpdate;
            }

            if (!type.IsCollectible)
            {
                Masks[type] = mask;
            }
        }

        return mask;
    }

    private static bool Overrides(Type type, string hook)
    {
        var method = type.GetMethod(hook, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}
