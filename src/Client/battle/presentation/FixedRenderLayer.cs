using Engine.Core;
using Engine.Rendering;
using Engine.Transforms;

namespace Client.Battle.Presentation;

/// <summary>Puts every renderer on an object and its active descendants on one sorting layer (the fixed-layer components share it).</summary>
internal static class FixedRenderLayer
{
    public static void Apply(Transform root, string layer, List<Renderer> scratch)
    {
        root.SceneObject.GetComponents(scratch);
        foreach (var renderer in scratch)
        {
            renderer.SortingLayerName = layer;
        }

        for (var i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            if (child.SceneObject.ActiveSelf)
            {
                Apply(child, layer, scratch);
            }
        }

        scratch.Clear();
    }
}
