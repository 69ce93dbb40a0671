using System.Collections;
using System.Reflection;
using Engine.Transforms;

namespace Engine.Core;

/// <summary>Deep copies of scene-object hierarchies with their components' field values.</summary>
internal static class ObjectCloner
{
    public const string CloneSuffix = "(Clone)";

    private const BindingFlags FieldFlags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private const int KeptCloneNames = 1024;

    // A copy's root gets room for this many children beyond its template's: effects attached to a unit in a fight.
    private const int SpareRootChildren = 4;
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = [];

    // One copy's source-to-copy map and component pairs, reused by the next copy on the thread (a copy made while
    // one is being made, from a hook, gets its own), and the copies' names by template name: a pooled effect copied
    // in a fight then allocates only the copy itself. Per thread, as engines of separate tests may run side by side.
    [ThreadStatic]
    private static Dictionary<EngineObject, EngineObject>? scratchMap;
    [ThreadStatic]
    private static List<(Component Source, Component Copy)>? scratchPairs;
    [ThreadStatic]
    private static bool scratchTaken;
    [ThreadStatic]
    private static Dictionary<string, string>? cloneNames;

    public static T Instantiate<T>(T template, Transform? parent, bool active = true)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.IsDestroyed)
        {
            throw new ArgumentException("Cannot instantiate a destroyed object: " + template.Name, nameof(template));
        }

        if (template is not SceneObject and not Component)
        {
            var copy = template.CreateCopy();
            copy.Name = CloneName(template.Name);
            return (T)copy;
        }

        var scratch = !scratchTaken;
        scratchTaken = true;
        var map = scratch ? scratchMap ??= NewMap() : NewMap();
        var pairs = scratch ? scratchPairs ??= [] : [];
        try
        {
            if (template is SceneObject obj)
            {
                return (T)(object)CloneAndPlace(obj, parent, active, map, pairs);
            }

            var component = (Component)(object)template;
            CloneAndPlace(component.SceneObject, parent, active, map, pairs);
            return (T)map[component];
        }
        finally
        {
            if (scratch)
            {
                // Nothing copied stays referenced from here.
                map.Clear();
                pairs.Clear();
                scratchTaken = false;
            }
        }
    }

    private static Dictionary<EngineObject, EngineObject> NewMap() => new(ReferenceEqualityComparer.Instance);

    // Copies of one template share one name.
    private static string CloneName(string name)
    {
        var names = cloneNames ??= new Dictionary<string, string>(StringComparer.Ordinal);
        if (names.TryGetValue(name, out var cloneName))
        {
            return cloneName;
        }

        cloneName = name + CloneSuffix;
        if (names.Count < KeptCloneNames)
        {
            names.Add(name, cloneName);
        }

        return cloneName;
    }

    private static SceneObject CloneAndPlace(SceneObject source, Transform? parent, bool active, Dictionary<EngineObject, EngineObject> map,
        List<(Component Source, Component Copy)> pairs)
    {
        var clone = CloneTree(source, map, pairs);
        clone.Name = CloneName(source.Name);
        clone.Transform.ReserveChildren(clone.Transform.ChildList.Count + SpareRootChildren);
        if (!active)
        {
            clone.SetActiveSelfSilently(false);
        }

        foreach (var (from, to) in pairs)
        {
            CopyFields(from, to, map);
        }

        foreach (var (from, to) in pairs)
        {
            try
            {
                to.RunOnCloned(from);
            }
            catch (Exception e)
            {
                Log.Exception(e, to.GetType().Name + ".OnCloned");
            }
        }

        if (parent is not null)
        {
            // Local values kept relative to the new parent.
            parent.AttachChildForClone(clone.Transform);
            clone.SetSceneRecursive(parent.SceneObject.Scene);
        }
        else
        {
            clone.Transform.LocalPosition = source.Transform.Position;
            if (source.Transform.Parent is not null)
            {
                clone.Transform.Rotation = source.Transform.Rotation;
            }

            var scene = SceneManager.ActiveScene;
            scene.AddRoot(clone);
            clone.SetSceneRecursive(scene);
        }

        clone.RefreshActive();
        return clone;
    }

    private static SceneObject CloneTree(SceneObject source, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        var copy = SceneObject.CreateTemplate(source.Name);
        copy.SetActiveSelfSilently(source.ActiveSelf);
        copy.Layer = source.Layer;
        copy.Transform.CopyLocalFrom(source.Transform);
        map[source] = copy;
        map[source.Transform] = copy.Transform;

        foreach (var c in source.ComponentList)
        {
            if (c is Transform || c.IsDestroyed)
            {
                continue;
            }

            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            copy.AttachComponent(cc);
            cc.SetEnabledSilently(c.Enabled);
            map[c] = cc;
            pairs.Add((c, cc));
        }

        foreach (var child in source.Transform.ChildList)
        {
            if (child.IsDestroyed)
            {
                continue;
            }

            var childCopy = CloneTree(child.SceneObject, map, pairs);
            copy.Transform.AttachChildForClone(childCopy.Transform);
        }

        return copy;
    }

    private static void CopyFields(Component from, Component to, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var field in Fields(from.GetType()))
        {
            field.SetValue(to, Remap(field.GetValue(from), map));
        }
    }

    /// <summary>A reference into the copied hierarchy points at the copy; arrays and lists are copied; anything else is shared.</summary>
    private static object? Remap(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject obj:
                return map.TryGetValue(obj, out var mapped) ? mapped : obj;
            case Array array:
                var arrayCopy = (Array)array.Clone();
                if (!array.GetType().GetElementType()!.IsValueType)
                {
                    for (var i = 0; i < arrayCopy.Length; i++)
                    {
                        arrayCopy.SetValue(Remap(arrayCopy.GetValue(i), map), i);
                    }
                }

                return arrayCopy;
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                // The parameterless constructor runs through the runtime's cached activator; the sized one would go
                // through a reflection call stub, compiled anew whenever the reflection cache was collected.
                var listCopy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list)
                {
                    listCopy.Add(Remap(item, map));
                }

                return listCopy;
            default:
                return value;
        }
    }

    private static FieldInfo[] Fields(Type type)
    {
        if (FieldCache.TryGetValue(type, out var cached))
        {
            return cached;
        }

        var fields = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(EngineObject); t = t.BaseType)
        {
            foreach (var field in t.GetFields(FieldFlags))
            {
                if (field.IsDefined(typeof(NonSerializedAttribute), false) || field.IsLiteral || typeof(Delegate).IsAssignableFrom(field.FieldType))
                {
                    continue;
                }

                fields.Add(field);
            }
        }

        cached = [.. fields];
        if (!type.IsCollectible)
        {
            FieldCache[type] = cached;
        }
        return cached;
    }
}
