using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Client.Battle.Presentation;

/// <summary>
/// Quads (four consecutive vertices each) from vertex lists drawn as one generated mesh on this object. The mesh,
/// its holder and renderer are made on the first valid build and reused; lists that are not whole quads log
/// an error and clear the mesh. How to add one: override <see cref="UpdateMaterials"/> to give the renderer its material.
/// </summary>
public class BaseMeshDrawCall : Component
{
    public readonly List<Vector3> verts = [];
    public readonly List<Vector2> uvs = [];
    public readonly List<Color> cols = [];

    protected Mesh? mMesh;
    protected MeshFilter? mFilter;
    protected MeshRenderer? mRenderer;

    private readonly QuadMeshBuffers buffers = new();

    /// <summary>The renderer of the built mesh; none before the first valid build.</summary>
    public MeshRenderer? Renderer => mRenderer;

    public Mesh? BuiltMesh => mMesh;

    public static int[] GenerateCachedIndexBuffer(int vertexCount, int triangleCount) =>
        QuadMeshBuffers.GenerateCachedIndexBuffer(vertexCount, triangleCount);

    public virtual void UpdateGeometry()
    {
        if (!QuadMeshBuffers.AreQuads(verts.Count, uvs.Count, cols.Count))
        {
            mFilter?.SharedMesh?.Clear();
            return;
        }

        mFilter ??= GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
        mMesh ??= new Mesh { Name = "Mesh" };
        buffers.Upload(mMesh, verts, uvs, cols);
        mFilter.SharedMesh = mMesh;
        mRenderer ??= GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        UpdateMaterials();
    }

    public virtual void UpdateMaterials()
    {
    }

    protected override void OnDestroy()
    {
        if (mMesh != null)
        {
            Destroy(mMesh);
        }
    }
}
