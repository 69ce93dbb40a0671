using System.Collections;
using Engine.Core;
using Engine.Rendering;

namespace Client.Battle.Presentation;

/// <summary>On its first frame, gives the renderers of its own object (not its children) a set layer and order.</summary>
public sealed class CFX_EnvControl : Component
{
    public SortingLayerName curSortingLayer;
    public int curSortingOrder;

    [NonSerialized]
    public Renderer[] renderEntityList = [];

    protected override IEnumerator? Start()
    {
        renderEntityList = GetComponents<Renderer>();
        foreach (var renderer in renderEntityList)
        {
            renderer.SortingLayerName = CFX_LayerMgr.LayerName(curSortingLayer);
            renderer.SortingOrder = curSortingOrder;
        }

        return null;
    }
}
