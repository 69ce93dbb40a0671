using Engine.Core;

namespace Engine.Ui;

/// <summary>The toolkit's way to add a widget template under a parent and to take one away. Main thread only.</summary>
public static class UiHierarchy
{
    /// <summary>An instance of <paramref name="template"/> under <paramref name="parent"/>, in the parent's layer, at the template's local placement.</summary>
    public static SceneObject AddChild(SceneObject parent, SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(template);
        var child = EngineObject.Instantiate(template);
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = template.Transform.LocalPosition;
        child.Transform.LocalRotation = template.Transform.LocalRotation;
        child.Transform.LocalScale = template.Transform.LocalScale;
        child.Layer = parent.Layer;
        return child;
    }

    /// <summary>Hides an object and takes it out of its parent at once (so it neither draws nor counts as a child), then destroys it.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (EngineObject.IsNone(obj))
        {
            return;
        }

        obj.SetActive(false);
        obj.Transform.SetParent(null, true);
        EngineObject.Destroy(obj);
    }
}
