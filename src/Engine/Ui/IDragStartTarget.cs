namespace Engine.Ui;

/// <summary>A component that the event system tells when a drag begins on the object.</summary>
public interface IDragStartTarget
{
    void OnBeginDrag(PointerEvent eventData);
}
