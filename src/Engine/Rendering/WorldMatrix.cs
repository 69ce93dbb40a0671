using System.Numerics;
using Engine.Transforms;

namespace Engine.Rendering;

/// <summary>Local-to-world matrices of transforms (row vectors: scale, then rotation, then translation, then the parent's).</summary>
public static class WorldMatrix
{
    /// <summary>The product of the local matrices from <paramref name="transform"/> up to its root, kept while none of them changes.</summary>
    public static Matrix4x4 Of(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (transform.TryKeptWorldMatrix(out Matrix4x4 kept))
        {
            return kept;
        }

        Matrix4x4 m = transform.LocalMatrix;
        for (Transform? p = transform.Parent; p != null; p = p.Parent)
        {
            // Times the identity is the same matrix (up to the sign of a zero), so plain holders cost nothing.
            if (!p.LocalIsIdentity)
            {
                m *= p.LocalMatrix;
            }
        }

        transform.KeepWorldMatrix(in m);
        return m;
    }

    /// <summary>The world box around a local box under this matrix.</summary>
    public static Bounds TransformBounds(in Matrix4x4 m, Bounds local)
    {
        Vector3 min = local.Min, max = local.Max;
        Vector3 first = Vector3.Transform(min, m);
        Vector3 lo = first, hi = first;
        for (int i = 1; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            Vector3 w = Vector3.Transform(corner, m);
            lo = Vector3.Min(lo, w);
            hi = Vector3.Max(hi, w);
        }

        return Bounds.FromMinMax(lo, hi);
    }
}
