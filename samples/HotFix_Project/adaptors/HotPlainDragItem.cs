using Client.ScriptHost;

/// <summary>A script drag item that changes nothing: the program's drag handling applies.</summary>
public sealed class HotPlainDragItem : DragDropItem_1
{
}
