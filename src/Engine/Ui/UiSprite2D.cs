using Engine.Rendering;

namespace Engine.Ui;

/// <summary>A picture from a loose sprite (no atlas) stretched over the widget's rectangle.</summary>
public sealed class UiSprite2D : Widget
{
    public Sprite? Sprite { get; set; }

    internal override void Submit(DrawList draws) => AddQuad(draws, Sprite, Size, default, Color, 0);
}
