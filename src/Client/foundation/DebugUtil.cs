using Client.Battle.Presentation;
using Engine.Core;
using Engine.Rendering;

namespace Client.Foundation;

/// <summary>Debug helpers: the render layer of an object's children; the editor-only icon markers do nothing.</summary>
public static class DebugUtil
{
    /// <summary>Editor label colours.</summary>
    public enum LabelIcon
    {
        Gray = 0,
        Blue = 1,
        Teal = 2,
        Green = 3,
        Yellow = 4,
        Orange = 5,
        Red = 6,
        Purple = 7,
    }

    /// <summary>Editor icon shapes and colours.</summary>
    public enum Icon
    {
        CircleGray = 0,
        CircleBlue = 1,
        CircleTeal = 2,
        CircleGreen = 3,
        CircleYellow = 4,
        CircleOrange = 5,
        CircleRed = 6,
        CirclePurple = 7,
        DiamondGray = 8,
        DiamondBlue = 9,
        DiamondTeal = 10,
        DiamondGreen = 11,
        DiamondYellow = 12,
        DiamondOrange = 13,
        DiamondRed = 14,
        DiamondPurple = 15,
    }

    /// <summary>
    /// Every renderer on the parent's object and its active children gets the layer of <paramref name="sortingLayerName"/>
    /// and the order <paramref name="sortingOrder"/> + 1; particle systems among them then move to "FX".
    /// </summary>
    public static void SetChildsLayer(Component parent, SortingLayerName sortingLayerName, int sortingOrder)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var renderers = parent.GetComponentsInChildren<Renderer>(false);
        foreach (var renderer in renderers)
        {
            renderer.SortingLayerName = sortingLayerName.ToString();
            renderer.SortingOrder = sortingOrder + 1;
        }

        foreach (var renderer in renderers)
        {
            if (renderer is ParticleSystem)
            {
                renderer.SortingLayerName = nameof(SortingLayerName.FX);
            }
        }
    }

    public static void SetIcon(SceneObject gObj, LabelIcon icon)
    {
    }

    public static void SetIcon(SceneObject gObj, Icon icon)
    {
    }

    public static void SetIcon(SceneObject gObj, Texture2D texture)
    {
    }

    /// <summary>Gives none.</summary>
    public static Texture2D[]? GetTextures(string baseName, string postFix, int startIndex, int count) => null;
}
