namespace Engine.Ui;

/// <summary>A component that the event system tells when the pointer moves during a drag of the object.</summary>
public interface IDragMoveTarget
{
    void OnDrag(PointerEvent eventData);
}
