using Engine.Core;
using Engine.Rendering;

namespace Engine.Ui;

/// <summary>Named sprites of one sheet in the sheet's order; sprite widgets pick theirs by name. Main thread only.</summary>
public sealed class UiAtlas : EngineObject
{
    private readonly List<Sprite> sprites = [];
    private readonly Dictionary<string, Sprite> byName = new(StringComparer.Ordinal);

    public UiAtlas(string name, IEnumerable<Sprite> sheet)
    {
        ArgumentNullException.ThrowIfNull(sheet);
        Name = name;
        foreach (var sprite in sheet)
        {
            if (byName.TryAdd(sprite.Name, sprite))
            {
                sprites.Add(sprite);
            }
        }
    }

    /// <summary>The sprites in the sheet's order.</summary>
    public IReadOnlyList<Sprite> spriteList => sprites;

    /// <summary>The sprite of that name, or null.</summary>
    public Sprite? GetSprite(string? name) => name != null && byName.TryGetValue(name, out var s) ? s : null;
}
