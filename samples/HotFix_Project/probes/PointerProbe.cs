using Engine.Core;
using Engine.Ui;

/// <summary>
/// Gets clicks through a forwarder. Its pointer-down takes a text and its drop the toolkit's dragged object, so
/// neither gets a forwarder; the toolkit's drop message of the same name still reaches it.
/// </summary>
public sealed class PointerProbe : Component
{
    public int clicks;
    public string? lastDown;
    public SceneObject? lastDropped;

    public void OnPointerClick(PointerEvent eventData) => clicks++;

    public void OnPointerDown(string text) => lastDown = text;

    public void OnDrop(SceneObject dragged) => lastDropped = dragged;
}
