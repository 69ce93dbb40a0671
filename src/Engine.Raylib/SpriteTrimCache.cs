using Engine.Rendering;

namespace Engine.Raylib;

/// <summary>
/// The visible footprint of each sprite drawn (see <see cref="SpriteFootprint"/>), found once per sprite and texture
/// version, so the window fills only the texels that can show. Sheets pack figures in cells with wide transparent
/// margins, and a software renderer pays for every covered pixel. Entries not used for a while are dropped.
/// </summary>
internal sealed class SpriteTrimCache
{
    // Larger rects (backgrounds, portraits) are mostly opaque; scanning them would cost more than it saves.
    private const int MaxScannedTexels = 256 * 256;
    private const int EvictAfterFrames = 300;

    private readonly Dictionary<Sprite, Entry> entries = new(1024, ReferenceEqualityComparer.Instance);
    private readonly List<Sprite> evicted = new(1024);
    private int frame;

    public int Count => entries.Count;

    /// <summary>The footprint of <paramref name="sprite"/> as fractions of its rect; false when nothing of it shows.</summary>
    public bool TryGet(Sprite sprite, out Rect fraction)
    {
        Engine.Rendering.Texture2D texture = sprite.Texture;
        if (sprite.Rect.Width * sprite.Rect.Height > MaxScannedTexels)
        {
            fraction = new Rect(0f, 0f, 1f, 1f);
            return true;
        }

        if (!entries.TryGetValue(sprite, out Entry entry) || entry.Version != texture.Version)
        {
            entry.Visible = SpriteFootprint.TryFind(texture, sprite.Rect, out entry.Fraction);
            entry.Version = texture.Version;
        }

        entry.LastUsed = frame;
        entries[sprite] = entry;
        fraction = entry.Fraction;
        return entry.Visible;
    }

    /// <summary>Call once per frame: ages the entries and drops the stale ones.</summary>
    public void EndFrame()
    {
        if (++frame % 60 != 0)
        {
            return;
        }

        foreach (KeyValuePair<Sprite, Entry> pair in entries)
        {
            if (frame - pair.Value.LastUsed > EvictAfterFrames)
            {
                evicted.Add(pair.Key);
            }
        }

        foreach (Sprite s in evicted)
        {
            entries.Remove(s);
        }

        evicted.Clear();
    }

    private struct Entry
    {
        public Rect Fraction;
        public bool Visible;
        public int Version;
        public int LastUsed;
    }
}
