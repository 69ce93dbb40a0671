namespace Engine.Ui;

/// <summary>Where a UI text stands against its object's position: its left edge, its middle or its right edge.</summary>
public enum TextAlignment
{
    Center,
    Left,
    Right,
}
