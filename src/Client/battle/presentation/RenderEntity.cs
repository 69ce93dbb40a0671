using Engine.Core;
using Engine.Rendering;

namespace Client.Battle.Presentation;

/// <summary>One renderer of a layered tree and the order it had when the tree was enabled (its own order).</summary>
public sealed class RenderEntity
{
    public RenderEntity(Renderer curRenderer)
    {
        ArgumentNullException.ThrowIfNull(curRenderer);
        this.curRenderer = curRenderer;
        renderAddOrder = curRenderer.SortingOrder;
    }

    public Renderer curRenderer { get; }

    public int renderAddOrder { get; private set; }

    /// <summary>Records the renderer's order now as its own again (an enable of the same tree, without a new entry).</summary>
    internal void Record() => renderAddOrder = curRenderer.SortingOrder;

    public void SetBaseRenderLayer(SortingLayerName sortingLayerName)
    {
        if (!EngineObject.IsNone(curRenderer))
        {
            curRenderer.SortingLayerName = CFX_LayerMgr.LayerName(sortingLayerName);
        }
    }

    public void SetBaseRenderOrder(int baseRenderOrder)
    {
        if (!EngineObject.IsNone(curRenderer))
        {
            curRenderer.SortingOrder = baseRenderOrder + renderAddOrder;
        }
    }
}
