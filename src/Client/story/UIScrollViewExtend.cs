/*
 * Turns a scroll view on or off by comparing the length of its grid's cells with its panel. Start
 * subscribes OnRefresh to the grid's reposition event, and OnDestroy removes it.
 */
using System.Collections;
using Engine.Core;
using Engine.Ui;

namespace Client.Story;

/// <summary>A scroll view that scrolls only while its grid's content is longer than its view.</summary>
public sealed class UIScrollViewExtend : Component
{
    private Action? refresh;

    public UiScrollView? scrollView;
    public Panel? scrollViewPanel;
    public UiGrid? gridParent;
    public float itemRegion;
    public float clipRegion;

    public void OnRefresh()
    {
        if (IsNone(scrollView) || IsNone(gridParent))
        {
            return;
        }

        // Inactive cells count too: the content is measured as laid out, not as shown.
        var cells = gridParent.Transform.ChildCount;
        // Without a panel the view length is zero, so a single cell of positive size enables
        // scrolling.
        var view = IsNone(scrollViewPanel) ? default : scrollViewPanel.Size;
        if (scrollView.movement == ScrollMovement.Horizontal)
        {
            itemRegion = cells * gridParent.cellWidth;
            clipRegion = view.X;
        }
        else if (scrollView.movement == ScrollMovement.Vertical)
        {
            itemRegion = cells * gridParent.cellHeight;
            clipRegion = view.Y;
        }

        // Equal lengths don't scroll: five cells of 100 in a 500 view give false. Any other
        // movement compares the lengths already stored.
        scrollView.Enabled = compare(itemRegion, clipRegion);
    }

    public bool compare(float itemRegion, float clipRegion) => itemRegion > clipRegion;

    protected override IEnumerator? Start()
    {
        if (!IsNone(gridParent))
        {
            refresh ??= OnRefresh;
            gridParent.onReposition += refresh;
        }

        return null;
    }

    protected override void OnDestroy()
    {
        // A null refresh means Start never subscribed.
        if (refresh != null && !IsNone(gridParent))
        {
            gridParent.onReposition -= refresh;
        }
    }
}
