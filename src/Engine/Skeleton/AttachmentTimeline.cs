namespace Engine.Skeleton;

/// <summary>The attachment a slot shows from each key's time on (none hides the slot). Key times are ascending.</summary>
public sealed class AttachmentTimeline
{
    public AttachmentTimeline(int slot, IReadOnlyList<(float Time, string? Attachment)> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        Slot = slot;
        Keys = [.. keys];
    }

    public int Slot { get; }

    public IReadOnlyList<(float Time, string? Attachment)> Keys { get; }

    /// <summary>The attachment name in force at <paramref name="time"/>; false before the first key.</summary>
    public bool Sample(float time, out string? attachment)
    {
        attachment = null;
        var found = false;
        for (var i = 0; i < Keys.Count && Keys[i].Time <= time; i++)
        {
            attachment = Keys[i].Attachment;
            found = true;
        }

        return found;
    }
}
