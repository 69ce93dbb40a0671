using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Timing;

namespace Client.Battle.Presentation;

/// <summary>
/// The draw call of vertex-frame quads: positions, uv and colours plus normals, tangents and uv2 carrying the key
/// poses, drawn with its own "Custom/VertexAnimation" material on the "FX" layer at the floating numbers' next
/// order. The material, made at the first valid build, starts the playback clock; disabling destroys it.
/// </summary>
public sealed class MeshDrawCallV2 : Component
{
    public Shader? shader;
    public Texture2D? mainTexture;

    private readonly QuadMeshBuffers buffers = new();
    private QuadFillLists fill = new();
    private Mesh? mMesh;
    private MeshFilter? mFilter;
    private MeshRenderer? mRenderer;
    private Material? mDynamicMat;

    public List<Vector3> verts => fill.Verts;

    public List<Vector2> uvs => fill.Uvs;

    public List<Color> cols => fill.Cols;

    public List<Vector3> vertex1 => fill.Vertex1;

    public List<Vector4> vertex2 => fill.Vertex2;

    public List<Vector2> vertex3 => fill.Vertex3;

    public MeshRenderer? Renderer => mRenderer;

    public Mesh? BuiltMesh => mMesh;

    public Material? Material => mDynamicMat;

    public static int[] GenerateCachedIndexBuffer(int vertexCount, int triangleCount) =>
        QuadMeshBuffers.GenerateCachedIndexBuffer(vertexCount, triangleCount);

    public void Init(Texture2D? texture) => mainTexture = texture;

    /// <summary>
    /// Fills through <paramref name="lists"/>, shared with the other draw calls of one owner: they fill one at a time
    /// and each mesh keeps its own copy, so one set of lists grows to the largest batch instead of one set per call.
    /// </summary>
    public void ShareFillLists(QuadFillLists lists)
    {
        ArgumentNullException.ThrowIfNull(lists);
        fill = lists;
    }

    /// <summary>Empties the six lists for the next fill.</summary>
    public void ClearLists()
    {
        verts.Clear();
        uvs.Clear();
        cols.Clear();
        vertex1.Clear();
        vertex2.Clear();
        vertex3.Clear();
    }

    /// <summary>Makes the filter, mesh, renderer (off) and material ahead of the first build.</summary>
    public void Prepare()
    {
        EnsureParts();
        mRenderer.Enabled = false;
        UpdateMaterials();
    }

    /// <summary>Hands the mesh arrays back to the numbers' shelf; the mesh draws nothing until the next build.</summary>
    public void ReleaseGeometry() => buffers.Release(mMesh);

    public void UpdateGeometry()
    {
        if (!QuadMeshBuffers.AreQuads(verts.Count, uvs.Count, cols.Count))
        {
            return;
        }

        var manager = mPopEntryManagerV2.Instance;
        buffers.Shelf = manager.Shelf;
        EnsureParts();
        buffers.Upload(mMesh, verts, uvs, cols, vertex1, vertex2, vertex3);
        manager.index++;
        mRenderer.SortingLayerName = CFX_LayerMgr.LayerName(SortingLayerName.FX);
        mRenderer.SortingOrder = manager.index;
        UpdateMaterials();
    }

    public void UpdateMaterials()
    {
        if (mDynamicMat == null)
        {
            CreateMaterial();
        }
    }

    public void CreateMaterial()
    {
        shader = Shader.Find(VertexAnimation.ShaderName);
        mDynamicMat = new Material(shader!) { Name = VertexAnimation.ShaderName, MainTexture = mainTexture };
        if (mRenderer != null)
        {
            mRenderer.SharedMaterial = mDynamicMat;
        }

        RestartClock();
    }

    /// <summary>Starts playback again from now (a pooled batch reused for new numbers).</summary>
    public void RestartClock() => mDynamicMat?.SetFloat(VertexAnimation.StartTimeName, Time.TimeSinceSceneLoad);

    protected override void OnDisable()
    {
        if (mDynamicMat != null)
        {
            DestroyImmediate(mDynamicMat);
            mDynamicMat = null;
        }
    }

    protected override void OnDestroy()
    {
        if (mMesh != null)
        {
            Destroy(mMesh);
        }
    }

    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(mMesh), nameof(mRenderer))]
    private void EnsureParts()
    {
        mFilter ??= GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
        mMesh ??= new Mesh { Name = "Mesh" };
        mFilter.SharedMesh = mMesh;
        mRenderer ??= GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
    }
}
