namespace Engine.Ui;

/// <summary>A component that the event system tells when the pointer clicks the object.</summary>
public interface IPointerClickTarget
{
    void OnPointerClick(PointerEvent eventData);
}
