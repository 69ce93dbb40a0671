using Engine.Core;
using Engine.Ui;

/// <summary>Gets clicks through a forwarder; its pointer-down takes a text, so it gets no forwarder for that.</summary>
public sealed class PointerProbe : Component
{
    public int clicks;
    public string? lastDown;

    public void OnPointerClick(PointerEvent eventData) => clicks++;

    public void OnPointerDown(string text) => lastDown = text;
}
