namespace Engine.Rendering;

/// <summary>
/// The part of a sprite's rect that can put any colour on screen: the box of its texels with alpha above zero,
/// grown by one texel because bilinear sampling reaches that far. Outside it every sample is fully transparent, so
/// a quad cut to it paints the same pixels as the whole one. A side on the texture's edge is never cut, since a
/// repeating texture samples across that edge from the opposite side.
/// </summary>
internal static class SpriteFootprint
{
    /// <summary>
    /// The footprint as fractions of the rect (left, bottom, right, top); false when no texel of the rect is visible.
    /// Scans the rect's alpha, so callers keep the answer per sprite and texture version.
    /// </summary>
    public static bool TryFind(Texture2D texture, Rect rect, out Rect fraction)
    {
        ArgumentNullException.ThrowIfNull(texture);
        fraction = new Rect(0f, 0f, 1f, 1f);
        int x0 = (int)MathF.Floor(rect.X), y0 = (int)MathF.Floor(rect.Y);
        int x1 = (int)MathF.Ceiling(rect.XMax), y1 = (int)MathF.Ceiling(rect.YMax);
        x0 = Math.Max(x0, 0);
        y0 = Math.Max(y0, 0);
        x1 = Math.Min(x1, texture.Width);
        y1 = Math.Min(y1, texture.Height);
        if (!texture.HasPixels || rect.Width <= 0f || rect.Height <= 0f || x1 <= x0 || y1 <= y0)
        {
            return true;
        }

        ReadOnlySpan<byte> pixels = texture.RawPixels;
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (int y = y0; y < y1; y++)
        {
            // Rows are stored top first; rect y runs up from the bottom.
            int row = (texture.Height - 1 - y) * texture.Width * 4;
            for (int x = x0; x < x1; x++)
            {
                if (pixels[row + (x * 4) + 3] != 0)
                {
                    minX = Math.Min(minX, x);
                    maxX = Math.Max(maxX, x);
                    minY = Math.Min(minY, y);
                    maxY = Math.Max(maxY, y);
                }
            }
        }

        if (maxX < 0)
        {
            fraction = default;
            return false;
        }

        // Grown by a texel, kept within the rect, and whole on sides that touch the texture's edge.
        float left = x0 == 0 ? rect.X : Math.Max(rect.X, minX - 1);
        float bottom = y0 == 0 ? rect.Y : Math.Max(rect.Y, minY - 1);
        float right = x1 == texture.Width ? rect.XMax : Math.Min(rect.XMax, maxX + 2);
        float top = y1 == texture.Height ? rect.YMax : Math.Min(rect.YMax, maxY + 2);
        fraction = new Rect((left - rect.X) / rect.Width, (bottom - rect.Y) / rect.Height, (right - left) / rect.Width, (top - bottom) / rect.Height);
        return true;
    }
}
