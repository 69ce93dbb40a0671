using Engine.Core;
using Engine.Transforms;

namespace Client.Foundation;

/// <summary>Finding a child or an ancestor in a scene object's hierarchy.</summary>
public static class TransformHelper
{
    /// <summary>
    /// The object of the child named <paramref name="childName"/> (or at that '/'-separated path): a direct match
    /// wins, then the children are searched depth first in order; none when absent.
    /// </summary>
    public static SceneObject? FindChild(Transform trans, string childName)
    {
        ArgumentNullException.ThrowIfNull(trans);
        var direct = trans.Find(childName);
        if (direct is not null)
        {
            return direct.SceneObject;
        }

        for (var i = 0; i < trans.ChildCount; i++)
        {
            var child = trans.GetChild(i);
            if (child is null)
            {
                continue;
            }

            var found = FindChild(child, childName);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The component <typeparamref name="T"/> of the found child, or none.</summary>
    public static T? FindChild<T>(SceneObject go, string childName)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(go);
        return FindChild<T>(go.Transform, childName);
    }

    /// <summary>The component <typeparamref name="T"/> of the found child, or none.</summary>
    public static T? FindChild<T>(Transform trans, string childName)
        where T : class =>
        FindChild(trans, childName)?.GetComponent<T>();

    /// <summary>The first <typeparamref name="T"/> on <paramref name="trans"/> or, going up, on an ancestor; none when none has one.</summary>
    public static T? FindParent<T>(Transform? trans)
        where T : class
    {
        for (var current = trans; current is not null; current = current.Parent)
        {
            var component = current.SceneObject.GetComponent<T>();
            if (component is not null)
            {
                return component;
            }
        }

        return null;
    }

    /// <summary>
    /// The <typeparamref name="T"/> (none when absent) of the first of <paramref name="trans"/> and its ancestors
    /// named <paramref name="name"/> or <paramref name="name"/> + "(Clone)"; none when there is no such object.
    /// </summary>
    public static T? FindParent<T>(Transform? trans, string name)
        where T : class
    {
        var clone = name + "(Clone)";
        for (var current = trans; current is not null; current = current.Parent)
        {
            var objectName = current.SceneObject.Name;
            if (objectName == name || objectName == clone)
            {
                return current.SceneObject.GetComponent<T>();
            }
        }

        return null;
    }
}
