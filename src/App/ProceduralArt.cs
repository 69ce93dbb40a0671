/*
 * Computes textures pixel by pixel and the chime sample by sample, reading no asset files. The
 * methods are independent and share no state; each call does the full computation and returns a
 * new object, so a result is better kept than requested every frame.
 */
using Engine.Audio;
using Engine.Rendering;

namespace App;

/// <summary>Textures and sounds made in code for the launch scene.</summary>
internal static class ProceduralArt
{
    /// <summary>A vertical gradient from <paramref name="bottom"/> to <paramref name="top"/>.</summary>
    public static Texture2D Gradient(int width, int height, Color bottom, Color top)
    {
        var t = new Texture2D(width, height) { Name = "gradient" };
        for (int y = 0; y < height; y++)
        {
            // Dividing by height - 1 lands the last row exactly on the top colour: with height 5
            // the rows blend at 0, 0.25, 0.5, 0.75 and 1.
            Color c = Color.Lerp(bottom, top, y / (float)(height - 1));
            for (int x = 0; x < width; x++)
            {
                t.SetPixel(x, y, c);
            }
        }

        return t;
    }

    /// <summary>A filled disc with a soft edge and a lighter centre.</summary>
    public static Texture2D Disc(int size, Color color)
    {
        var t = new Texture2D(size, size) { Name = "disc" };
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Distance from the pixel's centre to the disc's centre, in radii: 1 on the rim,
                // above 1 in the corners.
                float d = MathF.Sqrt(((x + 0.5f - r) * (x + 0.5f - r)) + ((y + 0.5f - r) * (y + 0.5f - r))) / r;
                // Opaque up to d = 5/6, then falling linearly to 0 at the rim; d = 0.9 gives 0.6.
                float alpha = Math.Clamp((1f - d) * 6f, 0f, 1f);
                Color shade = Color.Lerp(Color.White, color, 0.35f + (0.65f * d));
                t.SetPixel(x, y, shade with { A = alpha });
            }
        }

        return t;
    }

    /// <summary>A diamond (a square on its corner) with a dark outline.</summary>
    public static Texture2D Diamond(int size, Color color)
    {
        var t = new Texture2D(size, size) { Name = "diamond" };
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Sum of the axis distances rather than the straight-line one, which makes d = 1
                // trace a diamond; pixels beyond it are not written.
                float d = (MathF.Abs(x + 0.5f - r) + MathF.Abs(y + 0.5f - r)) / r;
                if (d <= 1f)
                {
                    t.SetPixel(x, y, d > 0.85f ? Color.Black : Color.Lerp(color, Color.White, y / (float)size * 0.5f));
                }
            }
        }

        return t;
    }

    /// <summary>A ground strip: stripes of two colours with a lighter top edge.</summary>
    public static Texture2D Ground(int width, int height, Color a, Color b)
    {
        var t = new Texture2D(width, height) { Name = "ground" };
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // Integer division groups pixels into 8 by 8 cells that alternate both ways: (8,
                // 0) gives 1 and takes b, (8, 8) gives 2 and takes a.
                Color c = ((x / 8) + (y / 8)) % 2 == 0 ? a : b;
                t.SetPixel(x, y, y >= height - 3 ? Color.Lerp(c, Color.White, 0.5f) : c);
            }
        }

        return t;
    }

    /// <summary>A soft two-note chime, fading out.</summary>
    public static AudioClip Chime(float seconds = 1.5f, int rate = 44100)
    {
        int frames = (int)(seconds * rate);
        AudioClip clip = AudioClip.Create("chime", frames, 1, rate);
        var data = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)rate;
            // Rises to full over the first 0.02 s so the sound does not start with a click, while
            // the exponential fades it to about 1% by 1.5 s.
            float envelope = MathF.Min(1f, t * 50f) * MathF.Exp(-3f * t);
            // The two sines sum to at most 1.6, so the 0.25 factor holds samples within 0.4 of
            // zero.
            data[i] = 0.25f * envelope * (MathF.Sin(2f * MathF.PI * 440f * t) + (0.6f * MathF.Sin(2f * MathF.PI * 660f * t)));
        }

        clip.SetData(data);
        return clip;
    }
}
