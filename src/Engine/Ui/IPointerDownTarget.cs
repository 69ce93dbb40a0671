namespace Engine.Ui;

/// <summary>A component that the event system tells when the pointer is pressed over the object.</summary>
public interface IPointerDownTarget
{
    void OnPointerDown(PointerEvent eventData);
}
