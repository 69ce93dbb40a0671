namespace Engine.Skeleton;

/// <summary>
/// A skeleton's definition, shared by every figure that uses it: bones (parents before children), slots in drawing
/// order, the attachments each slot can show, and the named clips. Never changes once made.
/// </summary>
public sealed class SkeletonData
{
    private readonly Dictionary<string, SkeletonClip> clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SpriteAttachment>[] attachments;
    private readonly List<Rendering.Texture2D> textures = [];

    public SkeletonData(string name, IReadOnlyList<BoneData> bones, IReadOnlyList<SlotData> slots)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(bones);
        ArgumentNullException.ThrowIfNull(slots);
        for (var i = 0; i < bones.Count; i++)
        {
            if (bones[i].Parent >= i || bones[i].Parent < -1)
            {
                throw new ArgumentException($"Bone \"{bones[i].Name}\" must come after its parent.", nameof(bones));
            }
        }

        foreach (var slot in slots)
        {
            if ((uint)slot.Bone >= (uint)bones.Count)
            {
                throw new ArgumentException($"Slot \"{slot.Name}\" names no bone.", nameof(slots));
            }
        }

        Name = name;
        Bones = [.. bones];
        Slots = [.. slots];
        attachments = new Dictionary<string, SpriteAttachment>[slots.Count];
        for (var i = 0; i < attachments.Length; i++)
        {
            attachments[i] = new Dictionary<string, SpriteAttachment>(StringComparer.Ordinal);
        }
    }

    public string Name { get; }

    public IReadOnlyList<BoneData> Bones { get; }

    public IReadOnlyList<SlotData> Slots { get; }

    public IEnumerable<SkeletonClip> Clips => clips.Values;

    /// <summary>The distinct textures the attachments draw from, in the order they were first added: a figure's material i is that of texture i.</summary>
    public IReadOnlyList<Rendering.Texture2D> Textures => textures;

    public SkeletonData AddAttachment(int slot, SpriteAttachment attachment)
    {
        ArgumentNullException.ThrowIfNull(attachment);
        attachments[slot][attachment.Name] = attachment;
        if (!textures.Contains(attachment.Sprite.Texture))
        {
            textures.Add(attachment.Sprite.Texture);
        }

        return this;
    }

    public SkeletonData AddClip(SkeletonClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        foreach (var bone in clip.Bones)
        {
            if ((uint)bone.Bone >= (uint)Bones.Count)
            {
                throw new ArgumentException($"Clip \"{clip.Name}\" keys a bone the skeleton lacks.", nameof(clip));
            }
        }

        foreach (var slot in clip.Slots)
        {
            if ((uint)slot.Slot >= (uint)Slots.Count)
            {
                throw new ArgumentException($"Clip \"{clip.Name}\" keys a slot the skeleton lacks.", nameof(clip));
            }
        }

        clips[clip.Name] = clip;
        return this;
    }

    /// <summary>The clip of that name, or null.</summary>
    public SkeletonClip? FindClip(string name) => clips.GetValueOrDefault(name);

    /// <summary>The attachment a slot can show by that name, or null.</summary>
    public SpriteAttachment? FindAttachment(int slot, string? name) =>
        name is null || (uint)slot >= (uint)attachments.Length ? null : attachments[slot].GetValueOrDefault(name);

    /// <summary>Index of the bone of that name, or -1.</summary>
    public int FindBone(string name)
    {
        for (var i = 0; i < Bones.Count; i++)
        {
            if (Bones[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Index of the slot of that name, or -1.</summary>
    public int FindSlot(string name)
    {
        for (var i = 0; i < Slots.Count; i++)
        {
            if (Slots[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }
}
