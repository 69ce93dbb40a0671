/*
 * Plays vertex-animated meshes on the GPU, keeping one uploaded copy per engine mesh. TryPaint
 * compiles the shader on first use, gets the GPU copy from Upload, then sets the elapsed time,
 * texture, tint and pixel transform before drawing. Upload reuses a copy while the mesh's Version
 * matches and rebuilds it otherwise. EndFrame advances the frame counter that Upload stamps on
 * entries, so it must run once per frame for idle copies to be evicted. Dispose releases the
 * remaining copies and the shader.
 */
using System.Numerics;
using System.Reflection;
using Engine.Rendering;
using Raylib_cs;
using EngineMesh = Engine.Rendering.Mesh;

namespace Engine.Raylib;

/// <summary>
/// Draws meshes of the vertex-animation material on the GPU with the "Custom/VertexAnimation" shader: each
/// engine mesh is uploaded once per change (all six channels) and played from the material's start time. A mesh
/// that does not fit 16-bit indices, or a shader that did not compile, is played on the processor instead.
/// </summary>
internal sealed class VertexAnimationPainter : IDisposable
{
    /// <summary>
    /// Tested only on every 30th frame and with a strict comparison: a mesh last drawn at frame 30
    /// survives the check at 120 (difference 90) and goes at 150.
    /// </summary>
    private const int EvictAfterFrames = 90;

    /// <summary>
    /// Keyed by instance, so two meshes with equal contents get separate uploads; a content change
    /// shows through Entry.Version instead.
    /// </summary>
    private readonly Dictionary<EngineMesh, Entry> uploads = new(512, ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> evicted = new(512);
    private Raylib_cs.Shader shader;
    private Raylib_cs.Material material;
    private int elapsedLocation = -1;
    private bool loaded;
    private bool usable;
    private int frame;

    /// <summary>Draws the mesh of <paramref name="d"/> with <paramref name="texture"/>; false when the caller must play it on the processor.</summary>
    public unsafe bool TryPaint(in DrawCommand d, in CameraView view, Raylib_cs.Texture2D texture)
    {
        EngineMesh mesh = d.Mesh!;
        // Upload copies submesh 0 only, and its indices become ushort: 65,535 vertices still pass,
        // with a highest index of 65,534. Refusing here happens before any GPU state is touched,
        // so the caller can fall back freely.
        if (!EnsureShader() || mesh.VertexCount > ushort.MaxValue || d.SubMesh != 0 || d.Material is null)
        {
            return false;
        }

        Raylib_cs.Mesh gpu = Upload(mesh);

        // Earlier draws sit in the immediate batch: flush them so this mesh lands on top of them.
        Rlgl.DrawRenderBatchActive();
        float elapsed = VertexAnimation.Elapsed(d.Material);
        // Shader and material are shared by all draws, so time, texture and tint are set again for
        // each one.
        Raylib_cs.Raylib.SetShaderValue(shader, elapsedLocation, &elapsed, ShaderUniformDataType.Float);
        material.Maps[0].Texture = texture;
        material.Maps[0].Color = DrawListPainter.ToRaylib(d.Tint);

        // World to window pixels (x right, y down), after the draw's own transform; Raylib takes it transposed.
        float ppu = view.PixelsPerUnit;
        // Row-vector form: with 100 pixels per unit, an 800x600 view and centre (1, 2), world
        // point (2, 3) lands at x = 200 + 300 = 500 and y = -300 + 500 = 200.
        var toPixels = new Matrix4x4(
            ppu, 0, 0, 0,
            0, -ppu, 0, 0,
            0, 0, 1, 0,
            (view.PixelWidth * 0.5f) - (view.Center.X * ppu), (view.PixelHeight * 0.5f) + (view.Center.Y * ppu), 0, 1);
        Raylib_cs.Raylib.DrawMesh(gpu, material, Matrix4x4.Transpose(d.World * toPixels));
        return true;
    }

    /// <summary>Call once per frame: drops the uploads of meshes not drawn for a while.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 30 != 0)
        {
            return;
        }

        foreach (KeyValuePair<EngineMesh, Entry> pair in uploads)
        {
            if (frame - pair.Value.LastUsed > EvictAfterFrames)
            {
                evicted.Add(pair.Key);
            }
        }

        // Keys are gathered first and removed here, so the map is not changed while it is being
        // walked.
        foreach (EngineMesh m in evicted)
        {
            Raylib_cs.Raylib.UnloadMesh(uploads[m].Gpu);
            uploads.Remove(m);
        }

        evicted.Clear();
    }

    public void Dispose()
    {
        foreach (Entry e in uploads.Values)
        {
            Raylib_cs.Raylib.UnloadMesh(e.Gpu);
        }

        uploads.Clear();
        // Clearing usable while loaded stays true makes later TryPaint calls return false instead
        // of compiling again, and a second Dispose frees nothing twice.
        if (usable)
        {
            Raylib_cs.Raylib.UnloadShader(shader);
            usable = false;
        }
    }

    private bool EnsureShader()
    {
        if (loaded)
        {
            return usable;
        }

        // Set before the attempt, so a missing or broken shader is tried and logged once, not on
        // every draw.
        loaded = true;
        string? vertex = ReadShader("Shaders/VertexAnimation.vert"), fragment = ReadShader("Shaders/VertexAnimation.frag");
        if (vertex is null || fragment is null)
        {
            return false;
        }

        shader = Raylib_cs.Raylib.LoadShaderFromMemory(vertex, fragment);
        // Raylib hands back its default shader when compilation fails, so a non-zero id alone does
        // not prove success.
        usable = shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();
        if (!usable)
        {
            Core.Log.Warning("The vertex-animation shader did not compile; floating numbers are played on the processor.");
            return false;
        }

        elapsedLocation = Raylib_cs.Raylib.GetShaderLocation(shader, "elapsed");
        material = Raylib_cs.Raylib.LoadMaterialDefault();
        material.Shader = shader;
        return true;
    }

    private unsafe Raylib_cs.Mesh Upload(EngineMesh mesh)
    {
        // Entry is a struct, so the new LastUsed must be written back to the map to count.
        if (uploads.TryGetValue(mesh, out Entry entry) && entry.Version == mesh.Version)
        {
            entry.LastUsed = frame;
            uploads[mesh] = entry;
            return entry.Gpu;
        }

        // A mesh not seen before leaves entry at its default with VaoId 0; a non-zero id means an
        // outdated copy, freed before its replacement is stored.
        if (entry.Gpu.VaoId != 0)
        {
            Raylib_cs.Raylib.UnloadMesh(entry.Gpu);
        }

        int n = mesh.VertexCount;
        int[] indices = mesh.GetTriangles(0);
        int indexCount = mesh.GetIndexCount(0);
        var gpu = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = indexCount / 3 };

        // Raylib frees these with the mesh, so they come from its allocator.
        gpu.Vertices = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        gpu.TexCoords = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        gpu.TexCoords2 = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        gpu.Normals = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        gpu.Tangents = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * 4 * sizeof(float)));
        gpu.Colors = (byte*)Raylib_cs.Raylib.MemAlloc((uint)(n * 4));
        // Reserves at least one index, so an empty mesh never asks for zero bytes.
        gpu.Indices = (ushort*)Raylib_cs.Raylib.MemAlloc((uint)(Math.Max(1, indexCount) * sizeof(ushort)));
        Vector3[] v = mesh.Vertices;
        Vector2[] uv = mesh.Uv, uv2 = mesh.Uv2;
        Vector3[] normals = mesh.Normals;
        Vector4[] tangents = mesh.Tangents;
        Engine.Rendering.Color[] colors = mesh.Colors;
        for (int i = 0; i < n; i++)
        {
            gpu.Vertices[(i * 3) + 0] = v[i].X;
            gpu.Vertices[(i * 3) + 1] = v[i].Y;
            gpu.Vertices[(i * 3) + 2] = v[i].Z;
            // An empty channel is filled with zeros (white for colours below); a non-empty one
            // must hold at least n entries or the indexing throws.
            Vector2 t = uv.Length > 0 ? uv[i] : default, t2 = uv2.Length > 0 ? uv2[i] : default;
            gpu.TexCoords[(i * 2) + 0] = t.X;
            gpu.TexCoords[(i * 2) + 1] = t.Y;
            gpu.TexCoords2[(i * 2) + 0] = t2.X;
            gpu.TexCoords2[(i * 2) + 1] = t2.Y;
            Vector3 nrm = normals.Length > 0 ? normals[i] : default;
            gpu.Normals[(i * 3) + 0] = nrm.X;
            gpu.Normals[(i * 3) + 1] = nrm.Y;
            gpu.Normals[(i * 3) + 2] = nrm.Z;
            Vector4 tan = tangents.Length > 0 ? tangents[i] : default;
            gpu.Tangents[(i * 4) + 0] = tan.X;
            gpu.Tangents[(i * 4) + 1] = tan.Y;
            gpu.Tangents[(i * 4) + 2] = tan.Z;
            gpu.Tangents[(i * 4) + 3] = tan.W;
            Engine.Rendering.Color c = colors.Length > 0 ? colors[i] : Engine.Rendering.Color.White;
            gpu.Colors[(i * 4) + 0] = Engine.Rendering.Color.ToByte(c.R);
            gpu.Colors[(i * 4) + 1] = Engine.Rendering.Color.ToByte(c.G);
            gpu.Colors[(i * 4) + 2] = Engine.Rendering.Color.ToByte(c.B);
            gpu.Colors[(i * 4) + 3] = Engine.Rendering.Color.ToByte(c.A);
        }

        for (int i = 0; i < indexCount; i++)
        {
            // Lossless for valid indices because TryPaint has already limited the vertex count.
            gpu.Indices[i] = (ushort)indices[i];
        }

        // Fills in the GPU buffer ids through the ref, so the entry must be stored after it; false
        // marks the buffers as static.
        Raylib_cs.Raylib.UploadMesh(ref gpu, false);
        uploads[mesh] = new Entry { Gpu = gpu, Version = mesh.Version, LastUsed = frame };
        return gpu;
    }

    private static string? ReadShader(string name)
    {
        using Stream? stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(name);
        if (stream is null)
        {
            Core.Log.Warning($"The window backend lacks its shader \"{name}\".");
            return null;
        }

        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private struct Entry
    {
        public Raylib_cs.Mesh Gpu;
        public int Version;
        public int LastUsed;
    }
}
