using Engine.Transforms;

namespace Engine.Core;

/// <summary>A loaded scene: its root objects in order.</summary>
public sealed class Scene
{
    private readonly List<Transform> roots = [];

    internal Scene(string name, int index)
    {
        Name = name;
        Index = index;
    }

    public string Name { get; }

    /// <summary>Number of the scene's name in load order: 0 for the first scene, the same number whenever that name loads again; -1 for the kept scene.</summary>
    public int Index { get; }

    /// <summary>False once another scene load has replaced it.</summary>
    public bool IsLoaded { get; internal set; } = true;

    public int RootCount => roots.Count;

    internal List<Transform> RootTransforms => roots;

    public SceneObject GetRoot(int index) => roots[index].SceneObject;

    public SceneObject[] GetRootObjects()
    {
        var result = new SceneObject[roots.Count];
        for (var i = 0; i < roots.Count; i++)
        {
            result[i] = roots[i].SceneObject;
        }

        return result;
    }

    /// <summary>Clears <paramref name="results"/> and fills it with the roots in order.</summary>
    public void GetRootObjects(List<SceneObject> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        foreach (var root in roots)
        {
            results.Add(root.SceneObject);
        }
    }

    public override string ToString() => Name;

    internal void AddRoot(SceneObject obj) => roots.Add(obj.Transform);

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj.Transform);
}
