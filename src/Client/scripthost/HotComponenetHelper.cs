using System.Runtime.CompilerServices;
using Client.Foundation;
using Engine.Core;

namespace Client.ScriptHost;

/// <summary>Adds hosted behaviours of script types by full name, finds them by stored type name or by type, and destroys them by name.</summary>
public static class HotComponenetHelper
{
    /// <summary>
    /// Adds a hosted behaviour of the script type of that full name, wakes and enables it, and gives it; none (and
    /// one error line) when the domain has no such script type.
    /// </summary>
    public static HotBehaviourAdapter? AddComponent(SceneObject go, string fullName)
    {
        ArgumentNullException.ThrowIfNull(go);
        var domain = ScriptRuntimeManager.appdomain;
        var type = domain?.GetType(fullName);
        if (type == null || !domain!.IsHotType(type) || type.IsAbstract)
        {
            Log.Error("No script type to host: " + fullName);
            return null;
        }

        var instance = RuntimeHelpers.GetUninitializedObject(type);
        var behaviour = go.AddComponent<HotBehaviourAdapter>();
        behaviour.Attach(domain, instance);
        behaviour.Wake();
        if (behaviour.IsAlive && behaviour.IsActiveForHub)
        {
            behaviour.EnableStep();
        }

        return behaviour;
    }

    /// <summary>The first hosted behaviour whose stored type name resolves to that full name or a subclass of it; behaviours added at run time carry no stored name.</summary>
    public static HotBehaviourAdapter? GetComponent(SceneObject go, string fullName)
    {
        ArgumentNullException.ThrowIfNull(go);
        foreach (var behaviour in go.GetComponents<HotBehaviourAdapter>())
        {
            if (MatchesStoredName(behaviour, fullName))
            {
                return behaviour;
            }
        }

        return null;
    }

    /// <summary>The first hosted behaviour whose script object is of exactly that type.</summary>
    public static HotBehaviourAdapter? GetComponent(SceneObject go, Type type)
    {
        ArgumentNullException.ThrowIfNull(go);
        foreach (var behaviour in go.GetComponents<HotBehaviourAdapter>())
        {
            if (behaviour.HotInstance != null && behaviour.HotInstance.GetType() == type)
            {
                return behaviour;
            }
        }

        return null;
    }

    /// <summary>Destroys every hosted behaviour that <see cref="GetComponent(SceneObject, string)"/> would match.</summary>
    public static void DestroyComponent(SceneObject go, string fullName)
    {
        ArgumentNullException.ThrowIfNull(go);
        foreach (var behaviour in go.GetComponents<HotBehaviourAdapter>())
        {
            if (MatchesStoredName(behaviour, fullName))
            {
                EngineObject.Destroy(behaviour);
            }
        }
    }

    private static bool MatchesStoredName(HotBehaviourAdapter behaviour, string fullName)
    {
        if (string.IsNullOrEmpty(behaviour.dllBehaviourTypeName))
        {
            return false;
        }

        var type = ScriptRuntimeManager.appdomain?.GetType(behaviour.dllBehaviourTypeName);
        return type != null && SerializeFieldTool.IsSubclassOf(fullName, type);
    }
}
