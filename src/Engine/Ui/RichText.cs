using System.Globalization;
using System.Text;
using Engine.Rendering;

namespace Engine.Ui;

/// <summary>
/// The markup subset of UI text: &lt;color=#RRGGBB&gt; or #RRGGBBAA (or a few colour names) with &lt;/color&gt;,
/// and &lt;b&gt;, &lt;i&gt;, &lt;size=N&gt; with their closing tags, which are taken out and drawn plain. Colour
/// tags nest; a tag outside the subset, or a closing tag with nothing open, stays in the text as written.
/// </summary>
public static class RichText
{
    /// <summary>
    /// Writes the characters shown into <paramref name="plain"/> and each one's colour into <paramref name="colors"/>
    /// (cleared first), starting from <paramref name="baseColor"/>.
    /// </summary>
    public static void Parse(string markup, Color baseColor, StringBuilder plain, List<Color> colors)
    {
        ArgumentNullException.ThrowIfNull(markup);
        ArgumentNullException.ThrowIfNull(plain);
        ArgumentNullException.ThrowIfNull(colors);
        plain.Clear();
        colors.Clear();
        Span<Color> stack = stackalloc Color[16];
        var depth = 0;
        var current = baseColor;
        Span<int> open = stackalloc int[3];
        for (var i = 0; i < markup.Length; i++)
        {
            var c = markup[i];
            var end = c == '<' ? markup.IndexOf('>', i + 1) : -1;
            if (end > i + 1)
            {
                if (Apply(markup.AsSpan(i + 1, end - i - 1), ref current, ref depth, stack, baseColor, open))
                {
                    i = end;
                    continue;
                }
            }

            plain.Append(c);
            colors.Add(current);
        }
    }

    /// <summary>Colour from "#RRGGBB", "#RRGGBBAA" or a colour name; false when it is neither.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> text, out Color color)
    {
        color = Color.White;
        if (text.Length > 0 && text[0] == '#')
        {
            var hex = text[1..];
            if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
            {
                return false;
            }

            if (hex.Length == 6)
            {
                v = (v << 8) | 0xFF;
            }

            color = Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            return true;
        }

        switch (text)
        {
            case "white": color = Color.White; return true;
            case "black": color = Color.Black; return true;
            case "red": color = Color.Red; return true;
            case "green": color = Color.Green; return true;
            case "blue": color = Color.Blue; return true;
            case "yellow": color = new Color(1f, 0.92f, 0.016f); return true;
            default: return false;
        }
    }

    // open[] counts the open b, i and size tags so a stray closing tag stays literal.
    private static bool Apply(ReadOnlySpan<char> body, ref Color current, ref int depth, Span<Color> stack, Color baseColor, Span<int> open)
    {
        if (body.StartsWith("color=", StringComparison.Ordinal))
        {
            if (!TryParseColor(body[6..].Trim('"'), out var next))
            {
                return false;
            }

            if (depth < stack.Length)
            {
                stack[depth] = current;
            }

            depth++;
            current = next;
            return true;
        }

        if (body.SequenceEqual("/color"))
        {
            if (depth == 0)
            {
                return false;
            }

            depth--;
            current = depth < stack.Length ? stack[depth] : baseColor;
            return true;
        }

        var slot = body switch
        {
            "b" or "/b" => 0,
            "i" or "/i" => 1,
            _ => body.StartsWith("size=", StringComparison.Ordinal) || body.SequenceEqual("/size") ? 2 : -1,
        };
        if (slot < 0)
        {
            return false;
        }

        if (body[0] != '/')
        {
            if (slot == 2 && !int.TryParse(body[5..], NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
            {
                return false;
            }

            open[slot]++;
            return true;
        }

        if (open[slot] == 0)
        {
            return false;
        }

        open[slot]--;
        return true;
    }
}
