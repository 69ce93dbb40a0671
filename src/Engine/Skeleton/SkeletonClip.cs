namespace Engine.Skeleton;

/// <summary>A named skeletal animation: bone and attachment keys over a duration, and timed events in time order.</summary>
public sealed class SkeletonClip
{
    private readonly BoneTimeline[] bones;
    private readonly AttachmentTimeline[] slots;

    public SkeletonClip(string name, float duration, IReadOnlyList<BoneTimeline>? bones = null, IReadOnlyList<AttachmentTimeline>? slots = null, IReadOnlyList<SkeletonEvent>? events = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Duration = duration > 0f ? duration : 0.0001f;
        this.bones = [.. bones ?? []];
        this.slots = [.. slots ?? []];
        var sorted = new List<SkeletonEvent>(events ?? []);
        sorted.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        Events = sorted;
    }

    public string Name { get; }

    /// <summary>Seconds of one pass.</summary>
    public float Duration { get; }

    public IReadOnlyList<BoneTimeline> Bones => bones;

    public IReadOnlyList<AttachmentTimeline> Slots => slots;

    public IReadOnlyList<SkeletonEvent> Events { get; }

    /// <summary>
    /// Poses the skeleton as this clip has it at <paramref name="time"/>, blended over what it holds by
    /// <paramref name="alpha"/> (1 replaces it). Attachments switch when alpha is at least one half.
    /// </summary>
    public void Apply(Skeleton skeleton, float time, float alpha)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        if (alpha <= 0f)
        {
            return;
        }

        var setup = skeleton.Data.Bones;
        foreach (var timeline in bones)
        {
            ref var pose = ref skeleton.PoseOf(timeline.Bone);
            var bone = setup[timeline.Bone];
            if (timeline.SampleRotate(time, out var angle))
            {
                pose.Rotation += BoneTimeline.ShortestTurn(pose.Rotation, bone.Rotation + angle) * alpha;
            }

            if (timeline.SampleTranslate(time, out var x, out var y))
            {
                pose.X += (bone.X + x - pose.X) * alpha;
                pose.Y += (bone.Y + y - pose.Y) * alpha;
            }

            if (timeline.SampleScale(time, out var sx, out var sy))
            {
                pose.ScaleX += ((bone.ScaleX * sx) - pose.ScaleX) * alpha;
                pose.ScaleY += ((bone.ScaleY * sy) - pose.ScaleY) * alpha;
            }
        }

        if (alpha < 0.5f)
        {
            return;
        }

        foreach (var timeline in slots)
        {
            if (timeline.Sample(time, out var attachment))
            {
                skeleton.SetAttachment(timeline.Slot, attachment);
            }
        }
    }
}
