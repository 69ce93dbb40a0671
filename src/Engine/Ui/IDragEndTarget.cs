namespace Engine.Ui;

/// <summary>A component that the event system tells when a drag of the object ends.</summary>
public interface IDragEndTarget
{
    void OnEndDrag(PointerEvent eventData);
}
