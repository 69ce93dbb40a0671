/*
 * Checks mesh building by exact vertex data: text quads from MeshText, the radar polygon of
 * MeshCtor2, and animation poses packed into the channels of one mesh. The constructor writes a
 * small glyph atlas into the fixture's streaming folder, which the text test loads by name, and
 * the log capture collects the warnings and errors that other tests count. Scene components are
 * set up on an inactive object and then activated, so they wake with their values in place.
 * Dispose releases the log capture before the engine, the reverse of their creation.
 */
using System.Numerics;
using Client.Battle.Presentation;
using Client.Tests.Foundation;
using Engine.Core;
using Engine.Rendering;

namespace Client.Tests.Battle.Presentation;

public sealed class MeshToolsTests : IDisposable
{
    private readonly EngineFixture engine = new();
    private readonly LogCapture log = new();

    public MeshToolsTests()
    {
        // Square glyphs "1", "2" and "3" in a 48x16 atlas.
        File.WriteAllBytes(Path.Combine(engine.Folders.Streaming, "Glyphs.png"), new Texture2D(48, 16).EncodeToPng());
        // Cell i starts at x = 16 * i, so a glyph takes a third of the 48 pixel width. At 16
        // pixels per unit its quad is one unit wide, which gives the whole-number edges expected
        // below.
        var cells = string.Join(",", new[] { "1", "2", "3" }.Select((n, i) => $"{{\"name\":\"{n}\",\"x\":{i * 16},\"y\":0,\"width\":16,\"height\":16}}"));
        File.WriteAllText(Path.Combine(engine.Folders.Streaming, "Glyphs.sheet"), $"{{\"pixelsPerUnit\":16,\"sprites\":[{cells}]}}");
    }

    public void Dispose()
    {
        log.Dispose();
        engine.Dispose();
    }

    private static MeshText Label(MeshText.HorizontalAlignType align)
    {
        var obj = new SceneObject("label");
        // Adding the component to an active object would wake it before its atlas and alignment
        // are set.
        obj.SetActive(false);
        var text = obj.AddComponent<MeshText>();
        text.uiAtlas = "Glyphs";
        text.HAlignType = align;
        obj.SetActive(true);
        return text;
    }

    /// <summary>
    /// The edges are the left side of each glyph followed by the right side of the last. Three
    /// centred glyphs start at -1 and not -1.5, because half the count is rounded down. The "x" has
    /// no glyph in the atlas and takes no room, so "1x2" is as wide as "12".
    /// </summary>
    [Theory]
    [InlineData(MeshText.HorizontalAlignType.Center, "12", "-1 0 1")]
    [InlineData(MeshText.HorizontalAlignType.Right, "12", "-2 -1 0")]
    [InlineData(MeshText.HorizontalAlignType.Center, "123", "-1 0 1 2")]
    [InlineData(MeshText.HorizontalAlignType.Left, "1x2", "0 1 2")]
    public void MeshTextLaysGlyphsOutByAlignmentWithATwoColourGradient(MeshText.HorizontalAlignType align, string text, string edges)
    {
        var label = Label(align);
        label.color1 = Color.Red;
        label.color2 = Color.Blue;
        label.Text = text;
        engine.Host.StepFrames(1);

        var draw = Assert.Single(engine.Host.Draws, d => d.ObjectName == "label");
        var mesh = draw.Mesh!;
        var glyphs = mesh.VertexCount / 4;
        Assert.Equal(edges, string.Join(" ", Enumerable.Range(0, glyphs).Select(j => mesh.Vertices[j * 4].X).Append(mesh.Vertices[(glyphs * 4) - 1].X)));
        Assert.Equal(new Vector3(mesh.Vertices[0].X, 2f, 0f), mesh.Vertices[0]);
        // Vertex 0 is the top left corner and vertex 3 the bottom right, so color1 runs along the
        // top and color2 along the bottom.
        Assert.Equal((Color.Red, Color.Blue, Color.Red, Color.Blue), (mesh.Colors[0], mesh.Colors[1], mesh.Colors[2], mesh.Colors[3]));
        Assert.Equal([0, 3, 1, 0, 2, 3], mesh.Triangles[..6]);
        Assert.Equal(new Vector2(0f, 1f), mesh.Uv[0]);
        Assert.Equal(new Vector2(1f / 3f, 0f), mesh.Uv[3]);

        // Rebuilt in place: the same mesh, and an empty text leaves it empty.
        label.Text = "";
        Assert.Same(mesh, label.GetComponent<MeshFilter>()!.SharedMesh);
        Assert.Equal(0, mesh.VertexCount);
    }

    // Five pivots (a sixth is dropped with one line, colours short by one repeat the last); factors move the corners.
    [Fact]
    public void RadarPolygonFollowsItsFactorsAndClampsItsPivots()
    {
        var radar = new SceneObject("radar");
        radar.SetActive(false);
        new SceneObject("center").Transform.SetParent(radar.Transform, false);
        // Pivots are added from 6 down to 1, with the number as their X. The assertions on X = 3
        // below thus show that the order follows the names and not the order of the children.
        for (var i = 6; i >= 1; i--)
        {
            var p = new SceneObject("pivot_" + i);
            p.Transform.SetParent(radar.Transform, false);
            p.Transform.LocalPosition = new Vector3(i, 10, 0);
        }

        var polygon = radar.AddComponent<MeshCtor2>();
        polygon.centerColor = Color.White;
        polygon.colors = [Color.Red, Color.Green, Color.Blue, Color.Black];
        radar.SetActive(true);
        engine.Host.StepFrames(1);

        var mesh = polygon.BuiltMesh!;
        // Five pivots make five triangles of three vertices of their own: the centre, a pivot and
        // the next pivot. The factors start at 0, which puts all corners on the centre.
        Assert.Equal(15, mesh.VertexCount);
        Assert.All(mesh.Vertices, v => Assert.Equal(Vector3.Zero, v));
        Assert.Single(log.Warnings, w => w.Contains("6 pivots", StringComparison.Ordinal));
        Assert.Single(log.Warnings, w => w.Contains("4 colours", StringComparison.Ordinal));
        // The last triangle joins pivot 5 to pivot 1: the fifth colour repeats the fourth, black,
        // and the next wraps round to red.
        Assert.Equal((Color.White, Color.Black, Color.Red), (mesh.Colors[12], mesh.Colors[13], mesh.Colors[14]));

        // Factor 2 belongs to pivot_3, a corner of two triangles: the last vertex of triangle 1
        // and the middle one of triangle 2. Both copies must move, or the polygon would tear.
        polygon.model!.SetFactor(2, 1f);
        Assert.Equal(new Vector3(3, 10, 0), mesh.Vertices[(1 * 3) + 2]);
        Assert.Equal(new Vector3(3, 10, 0), mesh.Vertices[(2 * 3) + 1]);
        // Valid factors are 0 to 4; one past the end is logged and does not throw.
        polygon.model.SetFactor(5, 1f);
        Assert.Single(log.Errors, e => e.Contains("outside", StringComparison.Ordinal));
        var draw = Assert.Single(engine.Host.Draws, d => d.ObjectName == "radar");
        Assert.Equal(DrawKind.Mesh, draw.Kind);
    }

    // Four poses of a two-sub-mesh quad go into one record and come back out as the channels of one mesh.
    [Fact]
    public void ClipMeshesPackFourPosesIntoTheVertexChannels()
    {
        // The pose number k is the Z of each corner, so a packed value shows which pose it came
        // from.
        static Mesh Pose(float k)
        {
            var mesh = new Mesh { Vertices = [new(0f, 0f, k), new(1f, 0f, k), new(1f, 1f, k), new(0f, 1f, k)], SubMeshCount = 2 };
            mesh.Uv = [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)];
            mesh.SetTriangles([0, 1, 2], 0);
            mesh.SetTriangles([0, 2, 3], 1);
            return mesh;
        }

        var data = VertexAnimationClipInfo.Make(Pose(1f), Pose(2f), Pose(3f), Pose(4f), 1f, 0.3f, 0.6f);
        Assert.Equal((2, 0.333f, 0.666f), (data.subMeshCount, data.Frame2TimePoint, data.Frame3TimePoint));
        Assert.Equal([3, 3], data.subMeshTriangleLens);
        var mesh = data.GenMesh();
        // Corner 2 is (1, 1, k). Pose 1 lands in the positions, pose 2 in the normals and pose 3
        // in the tangents' first three numbers; pose 4 is split between the tangents' fourth
        // number and the second texture coordinates.
        Assert.Equal(new Vector3(1f, 1f, 1f), mesh.Vertices[2]);
        Assert.Equal(new Vector3(1f, 1f, 2f), mesh.Normals[2]);
        Assert.Equal(new Vector4(1f, 1f, 3f, 1f), mesh.Tangents[2]);
        Assert.Equal(new Vector2(1f, 4f), mesh.Uv2[2]);
        Assert.Equal(new Vector2(1f, 1f), mesh.Uv[2]);
        Assert.Equal([0, 1, 2], mesh.GetTriangles(0));
        Assert.Equal([0, 2, 3], mesh.GetTriangles(1));

        // Without poses 2 to 4 only positions, indices and texture coordinates are kept.
        var bare = VertexAnimationClipInfo.Make(Pose(1f), new Mesh(), new Mesh(), new Mesh(), 1f, 0.3f, 0.6f).GenMesh();
        Assert.Equal((4, 0, 0, 0), (bare.VertexCount, bare.Normals.Length, bare.Tangents.Length, bare.Uv2.Length));
    }

    [Fact]
    public void ADamagedClipRecordGivesWhatItCanWithOneLineEach()
    {
        // Three things do not fit: index 7 points past the three vertices, the lengths ask for
        // nine indices where six exist, and there is one normal for three vertices.
        var data = new ClipMeshData
        {
            subMeshCount = 3,
            subMeshTriangleLens = [3, 0, 6],
            triangleBuffer = [0, 1, 7, 0, 1, 2],
            vertexBuffer = [0f, 0f, 0f, 1f, 0f, 0f, 1f, 1f, 0f],
            normalBuffer = [0f, 0f, 1f],
        };
        var mesh = data.GenMesh();
        Assert.Equal((3, 0, 3), (mesh.VertexCount, mesh.Normals.Length, mesh.SubMeshCount));
        // Sub-mesh 0 holds the bad index, 1 has length zero, and 2 wants six indices where three
        // are left. They come back empty, but the count of three stays.
        Assert.True(mesh.GetTriangles(0).Length + mesh.GetTriangles(1).Length + mesh.GetTriangles(2).Length == 0);
        Assert.Equal(3, log.Warnings.Count(w => w.StartsWith("ClipMeshData", StringComparison.Ordinal)));
    }
}
