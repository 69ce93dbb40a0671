using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Draws the mesh of the object's <see cref="MeshFilter"/>: sub-mesh i with material slot i; sub-meshes without a
/// slot are not drawn, and a renderer with no materials at all draws every sub-mesh untextured in white.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    [NonSerialized]
    private MeshFilter? filter;

    public override Bounds Bounds
    {
        get
        {
            Mesh? mesh = FindMesh();
            return mesh == null ? new Bounds(Transform.Position, default) : WorldMatrix.TransformBounds(WorldMatrix.Of(Transform), mesh.Bounds);
        }
    }

    internal override void Submit(DrawList draws)
    {
        Mesh? mesh = FindMesh();
        if (mesh == null || mesh.VertexCount == 0)
        {
            return;
        }

        Material?[] materials = SharedMaterials;
        int count = materials.Length == 0 ? mesh.SubMeshCount : Math.Min(materials.Length, mesh.SubMeshCount);
        DrawCommand d = NewDraw(DrawKind.Mesh);
        d.Mesh = mesh;
        for (int i = 0; i < count; i++)
        {
            Material? m = materials.Length == 0 ? null : materials[i];
            if (m != null && !m.IsAlive)
            {
                m = null;
            }

            d.SubMesh = i;
            d.Material = m;
            d.Tint = m?.Color ?? Color.White;
            draws.Add(in d);
        }
    }

    private Mesh? FindMesh()
    {
        if (filter == null || !filter.IsAlive)
        {
            filter = GetComponent<MeshFilter>();
        }

        Mesh? mesh = filter?.SharedMesh;
        return mesh != null && mesh.IsAlive ? mesh : null;
    }
}
