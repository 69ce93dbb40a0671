using Client.ScriptHost;
using Engine.Core;

/// <summary>A script drag item with its own drag start (it skips the program's) and its own release step.</summary>
public sealed class HotDragItem : DragDropItem_1
{
    public int Starts;

    public SceneObject? ReleasedOn;

    public override void OnReleased(SceneObject? surface) => ReleasedOn = surface;

    protected override void OnDragBegan() => Starts++;
}
