namespace Engine.Animation;

/// <summary>The clips of one kind of unit by name; shared by every unit of that kind.</summary>
public sealed class ClipSet
{
    private readonly Dictionary<string, SpriteClip> clips = new(StringComparer.Ordinal);

    public ClipSet(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public int Count => clips.Count;

    public ClipSet Add(SpriteClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        clips[clip.Name] = clip;
        return this;
    }

    public bool TryGet(string name, out SpriteClip clip) => clips.TryGetValue(name, out clip!);

    public bool Contains(string name) => clips.ContainsKey(name);
}
