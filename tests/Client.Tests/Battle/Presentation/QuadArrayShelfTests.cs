using System.Numerics;
using Client.Battle.Presentation;
using Client.Tests.Foundation;
using Engine.Rendering;

namespace Client.Tests.Battle.Presentation;

public sealed class QuadArrayShelfTests : IDisposable
{
    private readonly EngineFixture engine = new();

    public void Dispose() => engine.Dispose();

    private static void Fill(QuadMeshBuffers buffers, Mesh mesh, int quads, float mark)
    {
        List<Vector3> verts = [];
        List<Vector2> uvs = [];
        List<Color> cols = [];
        for (var i = 0; i < quads * 4; i++)
        {
            verts.Add(new Vector3(mark, i, 0));
            uvs.Add(new Vector2(mark, i));
            cols.Add(Color.White);
        }

        buffers.Upload(mesh, verts, uvs, cols);
    }

    // A mesh keeps its arrays while its quads fit them and hands them back when it outgrows them; the other mesh on
    // the shelf takes them up, yet two live meshes never hold the same arrays and each draws only its own vertices.
    [Fact]
    public void MeshesOfChangingSizesTakeUpEachOthersArraysButNeverShareThem()
    {
        var shelf = new QuadArrayShelf();
        QuadMeshBuffers a = new() { Shelf = shelf }, b = new() { Shelf = shelf };
        Mesh ma = new(), mb = new();
        Fill(a, ma, 1, 1f);
        var firstOfA = ma.Vertices;
        Fill(a, ma, 2, 3f);
        Fill(b, mb, 1, 2f);
        Assert.Same(firstOfA, mb.Vertices);

        var grownA = ma.Vertices;
        (int A, int B)[] sizes = [(1, 2), (2, 1), (2, 2), (1, 3), (1, 1), (2, 3)];
        foreach (var (sizeA, sizeB) in sizes)
        {
            Fill(a, ma, sizeA, 5f);
            Fill(b, mb, sizeB, 6f);
            Assert.Same(grownA, ma.Vertices);
            Assert.NotSame(ma.Vertices, mb.Vertices);
            Assert.NotSame(ma.Uv, mb.Uv);
            Assert.Equal((sizeA * 4, sizeB * 4), (ma.VertexCount, mb.VertexCount));
            Assert.All(ma.Vertices.AsSpan(0, ma.VertexCount).ToArray(), v => Assert.Equal(5f, v.X));
            Assert.All(mb.Vertices.AsSpan(0, mb.VertexCount).ToArray(), v => Assert.Equal(6f, v.X));
            Assert.Equal(ma.VertexCount / 2 * 3, ma.GetIndexCount(0));
            Assert.Equal(ma.VertexCount / 2 * 3, ma.Triangles.Length);
        }
    }

    // Reserved sets serve every smaller mesh before anything new is made, and a released mesh hands its set back
    // (drawing nothing) so the next mesh, of any size that fits, takes it up.
    [Fact]
    public void ReservedAndReleasedSetsServeSmallerMeshesBeforeAnythingIsMade()
    {
        var shelf = new QuadArrayShelf();
        shelf.Reserve(2, 64);
        QuadMeshBuffers a = new() { Shelf = shelf }, b = new() { Shelf = shelf }, c = new() { Shelf = shelf };
        Mesh ma = new(), mb = new(), mc = new();
        Fill(a, ma, 1, 1f);
        Fill(b, mb, 16, 2f);
        Assert.Equal((64, 64), (ma.Vertices.Length, mb.Vertices.Length));

        var reserved = ma.Vertices;
        a.Release(ma);
        Assert.Equal((0, 0), (ma.VertexCount, ma.GetIndexCount(0)));
        Fill(c, mc, 3, 3f);
        Assert.Same(reserved, mc.Vertices);

        // Nothing spare holds 17 quads: a set of the next power of two is made.
        Fill(a, ma, 17, 4f);
        Assert.Equal(128, ma.Vertices.Length);
        Assert.NotSame(mb.Vertices, ma.Vertices);
    }
}
