using SkiaSharp;

namespace ContentBuilder;

/// <summary>Encodes a drawn picture as PNG through the content build's one encoder, so the same drawing gives the same bytes.</summary>
internal static class ArtPng
{
    public static byte[] Encode(SKBitmap bitmap)
    {
        ArgumentNullException.ThrowIfNull(bitmap);
        var info = new SKImageInfo(bitmap.Width, bitmap.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var straight = new SKBitmap(info);
        using (var from = bitmap.PeekPixels())
        using (var to = straight.PeekPixels())
        {
            if (!from.ReadPixels(to))
            {
                throw new ContentException("a drawn picture could not be read back");
            }
        }

        return ImageGenerator.EncodePng(straight.Bytes, bitmap.Width, bitmap.Height);
    }
}
