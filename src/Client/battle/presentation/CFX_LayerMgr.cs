using Engine.Core;
using Engine.Rendering;

namespace Client.Battle.Presentation;

/// <summary>
/// Render layering of one object: every renderer under it gets a base order plus its own order from the template.
/// The renderers and their own orders are taken once, on first use, so later calls allocate nothing.
/// </summary>
public sealed class CFX_LayerMgr : Component
{
    public int curSortingOrder;

    private readonly List<Renderer> renderers = [];
    private readonly List<int> ownOrders = [];
    private bool collected;

    /// <summary>Gives every renderer the order <paramref name="baseOrder"/> + its own order; remembers the base.</summary>
    public void SetBaseRenderOrder(int baseOrder)
    {
        Collect();
        curSortingOrder = baseOrder;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (!IsNone(renderers[i]))
            {
                renderers[i].SortingOrder = baseOrder + ownOrders[i];
            }
        }
    }

    /// <summary>Puts every renderer on the named sorting layer.</summary>
    public void SetBaseRenderLayer(SortingLayerName layer)
    {
        Collect();
        var name = LayerName(layer);
        foreach (var renderer in renderers)
        {
            if (!IsNone(renderer))
            {
                renderer.SortingLayerName = name;
            }
        }
    }

    /// <summary>The engine's layer name of a member (no per-call string building).</summary>
    public static string LayerName(SortingLayerName layer) => layer switch
    {
        SortingLayerName.Environment => "Environment",
        SortingLayerName.Army => "Army",
        SortingLayerName.FX => "FX",
        _ => "Default",
    };

    private void Collect()
    {
        if (collected)
        {
            return;
        }

        collected = true;
        SceneObject.GetComponentsInChildren(true, renderers);
        foreach (var renderer in renderers)
        {
            ownOrders.Add(renderer.SortingOrder);
        }
    }
}
