using System.Numerics;
using System.Text;
using Engine.Rendering;

namespace Engine.Ui;

/// <summary>
/// UI text on the glyph atlas: a line (or lines split at '\n') of <see cref="FontSize"/> local units, with the
/// <see cref="RichText"/> markup subset giving each character its own colour and alpha, an optional
/// <see cref="Outline"/> on the same object, and a rectangle that takes the size of its text. Main thread only.
/// </summary>
public sealed class UiText : Widget
{
    // Width of a character in lines when there is no atlas to measure with (headless runs without content).
    private const float FallbackAdvance = 0.55f;

    private readonly StringBuilder plainBuilder = new();
    private readonly List<Color> parsed = [];
    private string text = "";
    private string plain = "";
    private Color[] colors = [];
    private Color[] outlineColors = [];
    private bool dirty = true;
    private Color parsedWith;
    private float fontSize = 24f;

    /// <summary>The text as set, markup included; null reads as empty.</summary>
    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (!ReferenceEquals(value, text) && value != text)
            {
                text = value;
                dirty = true;
            }
        }
    }

    /// <summary>True (the default) reads the markup; false shows it as written.</summary>
    public bool SupportRichText { get; set; } = true;

    /// <summary>Height of a line in local units.</summary>
    public float FontSize
    {
        get => fontSize;
        set
        {
            fontSize = value;
            dirty = true;
        }
    }

    /// <summary>The text's font resource; none draws with the atlas all the same (the atlas is the one face drawn).</summary>
    public Font? Font { get; set; }

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>The characters shown, markup taken out.</summary>
    public string PlainText
    {
        get
        {
            Refresh();
            return plain;
        }
    }

    /// <summary>Width of the text's rectangle in local units (the widest line).</summary>
    public float RectWidth
    {
        get
        {
            Refresh();
            return Size.X;
        }
    }

    /// <summary>The colour each shown character draws in (the markup's, or <see cref="Widget.Color"/>), by position.</summary>
    public ReadOnlySpan<Color> CharacterColors
    {
        get
        {
            Refresh();
            return colors.AsSpan(0, plain.Length);
        }
    }

    internal override void Submit(DrawList draws)
    {
        Refresh();
        if (plain.Length == 0 || !(fontSize > 0f))
        {
            return;
        }

        var scale = Transform.LossyScale;
        var shift = Alignment switch
        {
            TextAlignment.Left => Size.X * 0.5f,
            TextAlignment.Right => -Size.X * 0.5f,
            _ => 0f,
        };
        var order = DrawOrder() + 2;
        if (GetComponent<Outline>() is { IsActiveAndEnabled: true } outline)
        {
            var oc = outline.EffectColor;
            for (var i = 0; i < plain.Length; i++)
            {
                outlineColors[i] = oc with { A = oc.A * colors[i].A };
            }

            var dx = outline.EffectDistance.X;
            var dy = outline.EffectDistance.Y;
            Line(draws, new Vector2(shift + dx, dy), scale, outlineColors, order - 1);
            Line(draws, new Vector2(shift - dx, dy), scale, outlineColors, order - 1);
            Line(draws, new Vector2(shift + dx, -dy), scale, outlineColors, order - 1);
            Line(draws, new Vector2(shift - dx, -dy), scale, outlineColors, order - 1);
        }

        Line(draws, new Vector2(shift, 0f), scale, colors, order);
    }

    // The offset is in local units: the object's world matrix scales it.
    private void Line(DrawList draws, Vector2 offset, Vector3 scale, Color[] tints, int order)
    {
        DrawCommand d = NewDraw(DrawKind.Text);
        d.World = Matrix4x4.CreateTranslation(offset.X, offset.Y, 0f) * d.World;
        d.Text = plain;
        d.TextColors = tints;
        d.FontSize = fontSize * MathF.Abs(scale.Y);
        d.Tint = Color.White;
        d.Order = order;
        draws.Add(in d);
    }

    // Markup is read again only when the text, the size or the base colour changed.
    private void Refresh()
    {
        if (!dirty && parsedWith == Color)
        {
            return;
        }

        dirty = false;
        parsedWith = Color;
        if (SupportRichText)
        {
            RichText.Parse(text, Color, plainBuilder, parsed);
            plain = plainBuilder.ToString();
        }
        else
        {
            plain = text;
            parsed.Clear();
            for (var i = 0; i < text.Length; i++)
            {
                parsed.Add(Color);
            }
        }

        if (colors.Length < plain.Length)
        {
            colors = new Color[plain.Length];
            outlineColors = new Color[plain.Length];
        }

        parsed.CopyTo(colors);
        var lines = 1;
        foreach (var c in plain)
        {
            lines += c == '\n' ? 1 : 0;
        }

        var atlas = GlyphAtlas.Shared;
        var width = atlas is null
            ? Widest(plain) * FallbackAdvance * fontSize
            : TextLayout.Measure(atlas, plain) * fontSize / atlas.LineHeight;
        Size = new Vector2(width, lines * fontSize);
    }

    private static int Widest(string s)
    {
        var widest = 0;
        foreach (var line in s.AsSpan().EnumerateLines())
        {
            widest = Math.Max(widest, line.Length);
        }

        return widest;
    }
}
