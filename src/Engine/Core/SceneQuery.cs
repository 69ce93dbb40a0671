/*
 * Searches the active scene first and then the kept scene, so a match in the active one comes
 * first. Lookups by name or path start at the scene roots and return only an object active in the
 * hierarchy, or null. Lookups by type gather matches root by root into a pooled list, which goes
 * back to the pool before the method returns, so callers receive one item or a separate array.
 */
namespace Engine.Core;

/// <summary>Finding objects and components across the loaded scenes.</summary>
internal static class SceneQuery
{
    public static SceneObject? Find(string nameOrPath)
    {
        ArgumentNullException.ThrowIfNull(nameOrPath);
        if (nameOrPath.Contains('/', StringComparison.Ordinal))
        {
            // Leading slashes are dropped, then the first segment names the root: "/UI/Panel/Ok"
            // gives "UI" and "Panel/Ok", while "/Player" gives "Player" and an empty rest, meaning
            // the root itself.
            var path = nameOrPath.TrimStart('/');
            var slash = path.IndexOf('/', StringComparison.Ordinal);
            var rootName = slash < 0 ? path : path[..slash];
            var rest = slash < 0 ? string.Empty : path[(slash + 1)..];
            return FindPath(SceneManager.ActiveScene, rootName, rest) ?? FindPath(SceneManager.KeptScene, rootName, rest);
        }

        return FindByName(SceneManager.ActiveScene, nameOrPath) ?? FindByName(SceneManager.KeptScene, nameOrPath);
    }

    public static T? FindObjectOfType<T>()
        where T : class
    {
        var list = ListPool<T>.Rent();
        Collect(SceneManager.ActiveScene, false, list);
        Collect(SceneManager.KeptScene, false, list);
        // Both scenes are collected in full even though one item is used, and it must be read
        // before the list goes back.
        var result = list.Count > 0 ? list[0] : null;
        ListPool<T>.Return(list);
        return result;
    }

    public static Component? FindObjectOfType(Type type)
    {
        var list = ListPool<Component>.Rent();
        Collect(SceneManager.ActiveScene, type, false, list);
        Collect(SceneManager.KeptScene, type, false, list);
        var result = list.Count > 0 ? list[0] : null;
        ListPool<Component>.Return(list);
        return result;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive)
        where T : class
    {
        var list = ListPool<T>.Rent();
        Collect(SceneManager.ActiveScene, includeInactive, list);
        Collect(SceneManager.KeptScene, includeInactive, list);
        // Copied out because a later Rent may reuse the list once it is returned.
        var result = list.ToArray();
        ListPool<T>.Return(list);
        return result;
    }

    public static Component[] FindObjectsOfType(Type type, bool includeInactive)
    {
        var list = ListPool<Component>.Rent();
        Collect(SceneManager.ActiveScene, type, includeInactive, list);
        Collect(SceneManager.KeptScene, type, includeInactive, list);
        var result = list.ToArray();
        ListPool<Component>.Return(list);
        return result;
    }

    private static void Collect<T>(Scene scene, bool includeInactive, List<T> results)
        where T : class
    {
        foreach (var root in scene.RootTransforms)
        {
            root.SceneObject.CollectInChildren(includeInactive, results);
        }
    }

    private static void Collect(Scene scene, Type type, bool includeInactive, List<Component> results)
    {
        foreach (var root in scene.RootTransforms)
        {
            root.SceneObject.CollectInChildren(type, includeInactive, results);
        }
    }

    private static SceneObject? FindPath(Scene scene, string rootName, string rest)
    {
        foreach (var root in scene.RootTransforms)
        {
            if (root.Name != rootName)
            {
                continue;
            }

            var found = rest.Length == 0 ? root : root.Find(rest);
            // A missing or inactive target does not end the search: several roots can share a
            // name, so the next one is tried.
            if (found is not null && found.SceneObject.ActiveInHierarchy)
            {
                return found.SceneObject;
            }
        }

        return null;
    }

    private static SceneObject? FindByName(Scene scene, string name)
    {
        foreach (var root in scene.RootTransforms)
        {
            var found = FindByName(root.SceneObject, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Depth-first, parent before children, so a match deep under the first child beats the second
    /// child itself.
    /// </summary>
    private static SceneObject? FindByName(SceneObject obj, string name)
    {
        // An inactive object ends its branch, so nothing below it is visited.
        if (!obj.ActiveInHierarchy)
        {
            return null;
        }

        if (obj.Name == name)
        {
            return obj;
        }

        var children = obj.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindByName(children[i].SceneObject, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }
}
