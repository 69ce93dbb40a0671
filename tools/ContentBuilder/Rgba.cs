/*
 * Parses hex colours and blends them channel by channel, with red in the highest byte of the
 * parsed number and alpha in the lowest.
 */
using System.Globalization;

namespace ContentBuilder;

/// <summary>An 8-bit RGBA colour parsed from "#RRGGBB" or "#RRGGBBAA".</summary>
internal readonly record struct Rgba(byte R, byte G, byte B, byte A)
{
    public static readonly Rgba Transparent = new(0, 0, 0, 0);

    public static Rgba Parse(string? text, Rgba fallback)
    {
        // Only a missing or empty text yields the fallback; a malformed one throws.
        if (string.IsNullOrEmpty(text))
        {
            return fallback;
        }

        var hex = text.StartsWith('#') ? text[1..] : text;
        if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
        {
            throw new ContentException($"bad colour \"{text}\"");
        }

        if (hex.Length == 6)
        {
            // Six digits mean opaque: FF8000 becomes FF8000FF.
            v = (v << 8) | 0xFF;
        }

        return new Rgba((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    public static Rgba Lerp(Rgba a, Rgba b, float t)
    {
        // Callers may pass a t beyond 1; clamping keeps Mix within the byte range.
        t = Math.Clamp(t, 0f, 1f);
        return new Rgba(Mix(a.R, b.R, t), Mix(a.G, b.G, t), Mix(a.B, b.B, t), Mix(a.A, b.A, t));
    }

    private static byte Mix(byte a, byte b, float t) => (byte)MathF.Round(a + ((b - a) * t));
}
