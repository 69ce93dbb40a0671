namespace Engine.Ui;

/// <summary>A component that the event system tells when the pointer is released over the object.</summary>
public interface IPointerUpTarget
{
    void OnPointerUp(PointerEvent eventData);
}
