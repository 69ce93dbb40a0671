using System.Numerics;
using Engine.Rendering;

namespace Client.Battle.Presentation;

/// <summary>The vertex arrays of one quad mesh of <see cref="Count"/> vertices, handed to a mesh by reference.</summary>
internal sealed class QuadArrays
{
    public QuadArrays(int count, int[] indices)
    {
        Count = count;
        Positions = new Vector3[count];
        Uv = new Vector2[count];
        Colors = new Color[count];
        Normals = new Vector3[count];
        Tangents = new Vector4[count];
        Uv2 = new Vector2[count];
        Indices = indices;
    }

    public int Count { get; }

    public Vector3[] Positions { get; }

    public Vector2[] Uv { get; }

    public Color[] Colors { get; }

    public Vector3[] Normals { get; }

    public Vector4[] Tangents { get; }

    public Vector2[] Uv2 { get; }

    /// <summary>Read only, so meshes of one size share it.</summary>
    public int[] Indices { get; }
}
