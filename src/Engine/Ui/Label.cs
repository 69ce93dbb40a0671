using Engine.Rendering;

namespace Engine.Ui;

/// <summary>One line of text centred on the widget.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708", Justification = "text is the name game code binds by; Text is the engine's own")]
public sealed class Label : Widget
{
    public Label()
    {
        Size = new System.Numerics.Vector2(4f, 0.5f);
    }

    /// <summary>The text shown; null reads as empty.</summary>
    public string text
    {
        get => Text;
        set => Text = value ?? "";
    }

    public string Text { get; set; } = "";

    /// <summary>The label's true-type font; none draws with the backend's own.</summary>
    public Font? trueTypeFont { get; set; }

    /// <summary>Height of the line in world units.</summary>
    public float FontSize { get; set; } = 0.4f;

    internal override void Submit(DrawList draws)
    {
        if (Text.Length == 0 || !(FontSize > 0f))
        {
            return;
        }

        DrawCommand d = NewDraw(DrawKind.Text);
        d.Text = Text;
        d.FontSize = FontSize * Transform.LossyScale.Y;
        d.Tint = Color;
        d.Order = DrawOrder() + 1;
        draws.Add(in d);
    }
}
