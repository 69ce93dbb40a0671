using Engine.Core;

namespace Engine.Rendering;

/// <summary>Draws one line of text centred on its object's position, with the backend's default font.</summary>
public sealed class TextRenderer : Renderer
{
    public string Text { get; set; } = "";

    /// <summary>Height of the line in world units.</summary>
    public float FontSize { get; set; } = 0.5f;

    public Color Color { get; set; } = Color.White;

    public override Bounds Bounds =>
        new(Transform.Position, new System.Numerics.Vector3(FontSize * 0.6f * Text.Length, FontSize, 0f));

    internal override void Submit(DrawList draws)
    {
        if (string.IsNullOrEmpty(Text) || !(FontSize > 0f))
        {
            return;
        }

        DrawCommand d = NewDraw(DrawKind.Text);
        d.Text = Text;
        d.FontSize = FontSize;
        d.Tint = Color;
        draws.Add(in d);
    }
}
