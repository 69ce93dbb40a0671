using System.Numerics;
using Engine.Rendering;

namespace Engine.Ui;

/// <summary>A bar filled from the left to <see cref="value"/> (0..1).</summary>
public sealed class Slider : Widget
{
    private float current;

    public Slider()
    {
        Size = new Vector2(8f, 0.3f);
        Color = new Color(0.15f, 0.15f, 0.2f);
    }

    /// <summary>Fill amount, clamped to 0..1; not a number reads as 0.</summary>
    public float value
    {
        get => current;
        set => current = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public Color FillColor { get; set; } = new(0.3f, 0.75f, 0.35f);

    internal override void Submit(DrawList draws)
    {
        AddQuad(draws, null, Size, default, Color, 0);
        var width = Size.X * current;
        if (width > 0f)
        {
            AddQuad(draws, null, new Vector2(width, Size.Y), new Vector2((width - Size.X) * 0.5f, 0f), FillColor, 1);
        }
    }
}
