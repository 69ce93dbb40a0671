using Engine.Core;
using Engine.Rendering;
using Engine.Transforms;

namespace Client.Battle.Presentation;

/// <summary>
/// Moves a drawn tree up and down the draw order as a block: on each enable it records, for the first renderer of
/// every object in the tree (inactive ones too, depth first), its own order; <see cref="SetBaseRenderOrder"/> then
/// gives each renderer base + own order, and <see cref="SetBaseRenderLayer"/> one layer. Bases replace each other,
/// they never add up; only the cached entries are walked.
/// </summary>
public sealed class CFX_LayerMgr : Component
{
    [NonSerialized]
    public RenderEntity[] renderEntityList = [];
    public SortingLayerName curSortingLayer;
    public int[] initRenderOrder = [];
    public int curSortingOrder;

    [NonSerialized]
    private readonly List<Renderer> walk = [];

    /// <summary>The engine's layer name of a member (no per-call string building).</summary>
    public static string LayerName(SortingLayerName layer) => layer switch
    {
        SortingLayerName.Environment => SortingLayers.Environment,
        SortingLayerName.Army => SortingLayers.Army,
        SortingLayerName.FX => SortingLayers.Fx,
        _ => SortingLayers.Default,
    };

    public void SetBaseRenderLayer(SortingLayerName curSortingLayer)
    {
        this.curSortingLayer = curSortingLayer;
        foreach (var entry in renderEntityList)
        {
            entry.SetBaseRenderLayer(curSortingLayer);
        }
    }

    public void SetBaseRenderOrder(int curSortingOrder)
    {
        this.curSortingOrder = curSortingOrder;
        foreach (var entry in renderEntityList)
        {
            entry.SetBaseRenderOrder(curSortingOrder);
        }
    }

    /// <summary>Records every renderer's current order (in collection order), for <see cref="ResetRenderOrder"/>.</summary>
    public void SetInitRenderOrder()
    {
        Collect();
        initRenderOrder = new int[walk.Count];
        for (var i = 0; i < walk.Count; i++)
        {
            initRenderOrder[i] = walk[i].SortingOrder;
        }

        walk.Clear();
    }

    /// <summary>Puts the orders recorded by <see cref="SetInitRenderOrder"/> back, without any base.</summary>
    public void ResetRenderOrder()
    {
        for (var i = 0; i < renderEntityList.Length && i < initRenderOrder.Length; i++)
        {
            var renderer = renderEntityList[i].curRenderer;
            if (!IsNone(renderer))
            {
                renderer.SortingOrder = initRenderOrder[i];
            }
        }
    }

    protected override void OnEnable()
    {
        Collect();

        // A tree enabled again with the same renderers (a pooled effect) records into its entries rather than new ones.
        if (SameRenderers())
        {
            foreach (var entry in renderEntityList)
            {
                entry.Record();
            }

            walk.Clear();
            return;
        }

        var entries = new RenderEntity[walk.Count];
        for (var i = 0; i < walk.Count; i++)
        {
            entries[i] = new RenderEntity(walk[i]);
        }

        renderEntityList = entries;
        walk.Clear();
    }

    private bool SameRenderers()
    {
        if (renderEntityList.Length != walk.Count)
        {
            return false;
        }

        for (var i = 0; i < walk.Count; i++)
        {
            if (!ReferenceEquals(renderEntityList[i].curRenderer, walk[i]))
            {
                return false;
            }
        }

        return true;
    }

    private void Collect()
    {
        walk.Clear();
        Visit(Transform);
        if (walk.Count == 0)
        {
            Log.Error(" this !!!!!! .........");
        }
    }

    private void Visit(Transform node)
    {
        if (node.SceneObject.GetComponent<Renderer>() is { } renderer)
        {
            walk.Add(renderer);
        }

        for (var i = 0; i < node.ChildCount; i++)
        {
            Visit(node.GetChild(i));
        }
    }
}
