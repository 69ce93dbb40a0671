using Engine.Core;
using Engine.Rendering;

namespace Engine.Ui;

/// <summary>
/// Draws the renderers of its object and below in step with one widget of a panel: in the widget's layer, just
/// above it. Until it is given a widget it changes nothing. Main thread only.
/// </summary>
public sealed class UiRenderQueueAdjuster : Component
{
    private readonly List<Renderer> renderers = [];
    private readonly List<int> ownOrders = [];

    /// <summary>The panel the widget belongs to.</summary>
    public Widget? panel { get; private set; }

    /// <summary>The widget to draw just above.</summary>
    public Widget? widget { get; private set; }

    /// <summary>The art is a skeletal figure (its parts keep their own order among themselves).</summary>
    public bool isSkeletal { get; private set; }

    /// <summary>Ties the drawing to <paramref name="target"/> of <paramref name="owner"/>.</summary>
    public void Set(Widget? owner, Widget target, bool skeletal)
    {
        ArgumentNullException.ThrowIfNull(target);
        panel = owner;
        widget = target;
        isSkeletal = skeletal;
        renderers.Clear();
        ownOrders.Clear();
        SceneObject.GetComponentsInChildren(true, renderers);
        foreach (var r in renderers)
        {
            ownOrders.Add(r.SortingOrder);
        }

        Adjust();
    }

    protected override void LateUpdate() => Adjust();

    private void Adjust()
    {
        if (IsNone(widget))
        {
            return;
        }

        var layer = widget.SortingLayerIndex;
        var above = widget.DrawOrder() + 1;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (IsNone(r))
            {
                continue;
            }

            // A skeletal figure's parts keep their own orders above the widget, so they still stack as drawn.
            r.SortingLayerIndex = layer;
            r.SortingOrder = above + (isSkeletal ? Math.Max(0, ownOrders[i]) : 0);
        }
    }
}
