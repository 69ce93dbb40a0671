using Raylib_cs;
using EngineTexture = Engine.Rendering.Texture2D;

namespace Engine.Raylib;

/// <summary>
/// GPU copies of engine textures: uploaded on first use, updated when the texture's version changes, and
/// unloaded after going unused for a while (so textures the game dropped do not pile up on the GPU).
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private const int EvictAfterFrames = 300;

    private readonly Dictionary<EngineTexture, Entry> entries = new(256, ReferenceEqualityComparer.Instance);
    private readonly List<EngineTexture> evicted = new(256);
    private Texture2D white;
    private int frame;

    /// <summary>A 1×1 white texture for untextured draws.</summary>
    public unsafe Texture2D White
    {
        get
        {
            if (white.Id == 0)
            {
                uint pixel = 0xFFFFFFFF;
                white = Upload(1, 1, &pixel);
            }

            return white;
        }
    }

    public int Count => entries.Count;

    /// <summary>The GPU texture for this engine texture (white for one without pixels).</summary>
    public unsafe Texture2D Get(EngineTexture texture)
    {
        if (!texture.HasPixels)
        {
            return White;
        }

        if (entries.TryGetValue(texture, out Entry entry))
        {
            if (entry.Version != texture.Version)
            {
                if (entry.Gpu.Width == texture.Width && entry.Gpu.Height == texture.Height)
                {
                    fixed (byte* p = texture.RawPixels)
                    {
                        Raylib_cs.Raylib.UpdateTexture(entry.Gpu, p);
                    }
                }
                else
                {
                    Raylib_cs.Raylib.UnloadTexture(entry.Gpu);
                    entry.Gpu = Upload(texture);
                }

                entry.Version = texture.Version;
            }
        }
        else
        {
            entry = new Entry { Gpu = Upload(texture), Version = texture.Version };
        }

        entry.LastUsed = frame;
        entries[texture] = entry;
        return entry.Gpu;
    }

    /// <summary>Call once per frame: ages the entries and unloads the stale ones.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 60 != 0)
        {
            return;
        }

        foreach (KeyValuePair<EngineTexture, Entry> pair in entries)
        {
            if (frame - pair.Value.LastUsed > EvictAfterFrames)
            {
                evicted.Add(pair.Key);
            }
        }

        foreach (EngineTexture t in evicted)
        {
            Raylib_cs.Raylib.UnloadTexture(entries[t].Gpu);
            entries.Remove(t);
        }

        evicted.Clear();
    }

    public void Dispose()
    {
        foreach (Entry e in entries.Values)
        {
            Raylib_cs.Raylib.UnloadTexture(e.Gpu);
        }

        entries.Clear();
        if (white.Id != 0)
        {
            Raylib_cs.Raylib.UnloadTexture(white);
            white = default;
        }
    }

    private static unsafe Texture2D Upload(EngineTexture texture)
    {
        fixed (byte* p = texture.RawPixels)
        {
            return Upload(texture.Width, texture.Height, p);
        }
    }

    private static unsafe Texture2D Upload(int width, int height, void* pixels)
    {
        // The image only borrows the pixels: the upload copies them to the GPU.
        var image = new Image
        {
            Data = pixels,
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Texture2D gpu = Raylib_cs.Raylib.LoadTextureFromImage(image);
        Raylib_cs.Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        return gpu;
    }

    private struct Entry
    {
        public Texture2D Gpu;
        public int Version;
        public int LastUsed;
    }
}
