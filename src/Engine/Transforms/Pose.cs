using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Transforms;

/// <summary>A local position, rotation and scale, compared bit for bit (so -0 and NaN count as changes).</summary>
[StructLayout(LayoutKind.Sequential)]
internal readonly struct Pose(Vector3 position, Quaternion rotation, Vector3 scale)
{
    private readonly Vector3 position = position;
    private readonly Quaternion rotation = rotation;
    private readonly Vector3 scale = scale;

    public bool SameBits(in Pose other) =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<Pose>(in this)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<Pose>(in other)));
}
