using Engine.Core;
using Engine.Ui;

namespace Client.ScriptHost;

/// <summary>
/// The program's drag item: the toolkit's item whose widget comes to the front while dragged, with a release step of
/// its own that only callers holding it as this class reach (the toolkit's drop handling calls the toolkit's step).
/// </summary>
public class DragDropItem_1 : DragItem
{
    /// <summary>How far the widget on the same object is raised when a drag starts.</summary>
    public const int DragDepthRaise = 100;

    /// <summary>The own release step, over the object under the pointer; empty here, for script subclasses.</summary>
    public new virtual void OnReleased(SceneObject? surface)
    {
    }

    protected override void OnDragBegan()
    {
        base.OnDragBegan();
        if (GetComponent<Widget>() is { } widget)
        {
            widget.SortingOrder += DragDepthRaise;
        }
    }
}
