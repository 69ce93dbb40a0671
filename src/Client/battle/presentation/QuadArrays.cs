using System.Numerics;
using Engine.Rendering;

namespace Client.Battle.Presentation;

/// <summary>
/// The vertex arrays of one quad mesh of up to <see cref="Count"/> vertices, handed to a mesh by reference. The three
/// extra channels are made on first use, as most batches never fill them.
/// </summary>
internal sealed class QuadArrays
{
    public QuadArrays(int count, int[] indices)
    {
        Count = count;
        Positions = new Vector3[count];
        Uv = new Vector2[count];
        Colors = new Color[count];
        Indices = indices;
    }

    public int Count { get; }

    public Vector3[] Positions { get; }

    public Vector2[] Uv { get; }

    public Color[] Colors { get; }

    public Vector3[] Normals => field ??= new Vector3[Count];

    public Vector4[] Tangents => field ??= new Vector4[Count];

    public Vector2[] Uv2 => field ??= new Vector2[Count];

    /// <summary>Read only, so meshes of one size share it.</summary>
    public int[] Indices { get; }
}
