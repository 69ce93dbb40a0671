using System.Reflection;
using Client.Foundation;
using Engine.Core;

namespace Client.Battle.Presentation;

/// <summary>Asset and scene helpers the presentation and the script share.</summary>
public static class UITools
{
    public const string AssetsMarker = "Assets/";

    /// <summary>The asset of type T at the path through the resource loader; none with one error line when it cannot be had.</summary>
    public static T? LoadAsset<T>(string path)
        where T : class
    {
        var asset = HotResources.Load<T>(path);
        if (asset is null)
        {
            Log.Error("Resources中找不到资源：" + path);
        }

        return asset;
    }

    /// <summary>
    /// A new copy of <paramref name="template"/>; with a parent it becomes its child at the local origin, unrotated,
    /// at scale one and on the parent's layer. Without a parent it stays at the scene root.
    /// </summary>
    public static SceneObject AddPrefab_AsChild(SceneObject? parent, SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var copy = EngineObject.Instantiate(template);
        if (!EngineObject.IsNone(parent) && !EngineObject.IsNone(copy))
        {
            var t = copy.Transform;
            t.SetParent(parent.Transform, false);
            t.LocalPosition = System.Numerics.Vector3.Zero;
            t.LocalRotation = System.Numerics.Quaternion.Identity;
            t.LocalScale = System.Numerics.Vector3.One;
            copy.Layer = parent.Layer;
        }

        return copy;
    }

    /// <summary>
    /// The first annotation of type T (inherited ones included) on the field of the enumerator's type named by its
    /// text; a field without one logs "没有附加PropertiesDesc信息" and gives none, as does a name without a field.
    /// </summary>
    public static T? GetAttribute<T>(object curEnum)
        where T : Attribute
    {
        ArgumentNullException.ThrowIfNull(curEnum);
        var field = curEnum.GetType().GetField(curEnum.ToString() ?? string.Empty, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance);
        if (field is null)
        {
            return null;
        }

        var found = field.GetCustomAttribute<T>(true);
        if (found is null)
        {
            Debugger.Log("没有附加PropertiesDesc信息");
        }

        return found;
    }

    /// <summary>The part of <paramref name="path"/> from its first "Assets/" on; a path without it is an argument error.</summary>
    public static string DataPathToAssetPath(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var at = path.IndexOf(AssetsMarker, StringComparison.Ordinal);
        if (at < 0)
        {
            throw new ArgumentException("the path has no \"" + AssetsMarker + "\": " + path, nameof(path));
        }

        return path[at..];
    }
}
