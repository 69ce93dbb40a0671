using System.Numerics;

namespace Engine.Skeleton;

/// <summary>
/// One figure's pose over a <see cref="SkeletonData"/>: each bone's place and its world matrix (in the figure's own
/// space), and the attachment each slot shows. Clips write the pose; <see cref="UpdateWorld"/> makes the matrices.
/// </summary>
public sealed class Skeleton
{
    private readonly BonePose[] poses;
    private readonly Matrix3x2[] world;
    private readonly SpriteAttachment?[] shown;

    public Skeleton(SkeletonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        poses = new BonePose[data.Bones.Count];
        world = new Matrix3x2[data.Bones.Count];
        shown = new SpriteAttachment?[data.Slots.Count];
        SetToSetupPose();
        UpdateWorld();
    }

    public SkeletonData Data { get; }

    /// <summary>The current pose of a bone, to read or change.</summary>
    public ref BonePose PoseOf(int bone) => ref poses[bone];

    /// <summary>A bone's matrix from its space to the figure's, as of the last <see cref="UpdateWorld"/>.</summary>
    public Matrix3x2 WorldOf(int bone) => world[bone];

    /// <summary>What a slot shows now; null when it is hidden.</summary>
    public SpriteAttachment? AttachmentOf(int slot) => shown[slot];

    /// <summary>Shows the slot's attachment of that name; none (or a name the slot lacks) hides it.</summary>
    public void SetAttachment(int slot, string? name) => shown[slot] = Data.FindAttachment(slot, name);

    /// <summary>Puts every bone and slot back to the setup pose.</summary>
    public void SetToSetupPose()
    {
        var bones = Data.Bones;
        for (var i = 0; i < poses.Length; i++)
        {
            var b = bones[i];
            poses[i] = new BonePose { X = b.X, Y = b.Y, Rotation = b.Rotation, ScaleX = b.ScaleX, ScaleY = b.ScaleY };
        }

        var slots = Data.Slots;
        for (var i = 0; i < shown.Length; i++)
        {
            shown[i] = Data.FindAttachment(i, slots[i].Attachment);
        }
    }

    /// <summary>Computes every bone's matrix from the poses, parents first.</summary>
    public void UpdateWorld()
    {
        var bones = Data.Bones;
        for (var i = 0; i < poses.Length; i++)
        {
            ref readonly var p = ref poses[i];
            var local = Matrix3x2.CreateScale(p.ScaleX, p.ScaleY) * Matrix3x2.CreateRotation(p.Rotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(p.X, p.Y);
            var parent = bones[i].Parent;
            world[i] = parent < 0 ? local : local * world[parent];
        }
    }
}
