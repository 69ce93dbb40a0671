namespace Engine.Ui;

/// <summary>A component that the event system tells when something is dropped on the object.</summary>
public interface IDropTarget
{
    void OnDrop(PointerEvent eventData);
}
