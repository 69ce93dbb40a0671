using Engine.Core;

namespace Client.Foundation;

/// <summary>The one registry of objects kept across scene loads, so a restart can remove them all. Main thread only.</summary>
public static class SceneObjectExtension
{
    private static readonly List<EngineObject> KeptObjects = [];

    /// <summary>Marks an object to survive scene loads; none, destroyed or already listed objects are ignored.</summary>
    public static void KeepAcrossScenes(EngineObject? obj)
    {
        if (EngineObject.IsNone(obj) || KeptObjects.Contains(obj!))
        {
            return;
        }

        KeptObjects.Add(obj!);
        switch (obj)
        {
            case SceneObject so:
                SceneManager.KeepAcrossSceneLoads(so);
                break;
            case Component c:
                SceneManager.KeepAcrossSceneLoads(c.SceneObject);
                break;
        }
    }

    /// <summary>Destroys every listed object still alive (a component takes its whole scene object), then empties the list.</summary>
    public static void ClearKeptObjects()
    {
        var snapshot = KeptObjects.ToArray();
        KeptObjects.Clear();
        foreach (var obj in snapshot)
        {
            if (EngineObject.IsNone(obj))
            {
                continue;
            }

            EngineObject.Destroy(obj is Component c ? c.SceneObject : obj);
        }
    }

    /// <summary>How many objects are listed (dead entries included).</summary>
    internal static int Count => KeptObjects.Count;
}
