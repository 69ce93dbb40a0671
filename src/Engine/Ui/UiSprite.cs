using Engine.Rendering;

namespace Engine.Ui;

/// <summary>A picture stretched over the widget's rectangle (a white rectangle while it has none).</summary>
public sealed class UiSprite : Widget
{
    public Sprite? Sprite { get; set; }

    internal override void Submit(DrawList draws) => AddQuad(draws, Sprite, Size, default, Color, 0);
}
