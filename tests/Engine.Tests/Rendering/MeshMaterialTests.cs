/*
 * Checks how a mesh keeps its index lists, used counts and bounds, and how a material stores and
 * copies its values, by calling the objects directly with no engine host running. The mesh tests
 * go from accepted input to refused input and then to a mesh only partly in use, where a small
 * software-rendered picture shows which triangles were drawn. The material test copies a material
 * and then changes the source, so the checks on the copy prove that it holds its own values.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class MeshMaterialTests
{
    [Fact]
    public void SubMeshesKeepTheirOwnIndicesAndBoundsCoverVertices()
    {
        var mesh = new Mesh
        {
            Vertices = [new(0, 0, 0), new(1, 0, 0), new(1, 2, 0), new(-1, 1, 0)],
        };
        mesh.SubMeshCount = 2;
        mesh.SetTriangles([0, 1, 2], 0);
        mesh.SetTriangles([0, 2, 3], 1);
        mesh.RecalculateBounds();

        Assert.Equal([0, 1, 2, 0, 2, 3], mesh.Triangles);
        Assert.Equal([0, 2, 3], mesh.GetTriangles(1));
        // No vertex lies at (-1, 0, 0): the minimum is taken axis by axis, x from the fourth
        // vertex and y from the first two.
        Assert.Equal(new Vector3(-1, 0, 0), mesh.Bounds.Min);
        Assert.Equal(new Vector3(1, 2, 0), mesh.Bounds.Max);
    }

    [Fact]
    public void BadIndicesAndAttributeLengthsAreRefused()
    {
        var mesh = new Mesh { Vertices = [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0)] };

        // Two indices do not make a triangle, 3 is one past the last of three vertices, and one UV
        // cannot serve three vertices. Sub-mesh 1 fails with the range exception because the
        // sub-mesh count was not raised first.
        Assert.Throws<ArgumentException>(() => mesh.Triangles = [0, 1]);
        Assert.Throws<ArgumentException>(() => mesh.Triangles = [0, 1, 3]);
        Assert.Throws<ArgumentException>(() => mesh.Uv = [Vector2.Zero]);
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetTriangles([0, 1, 2], 1));
    }

    [Fact]
    public void UsedCountsLimitWhatIsDrawnBoundedAndCopied()
    {
        // Two unit quads side by side; only the left one is in use.
        var mesh = new Mesh
        {
            Vertices = [new(-2, 0, 0), new(-1, 0, 0), new(-1, 1, 0), new(-2, 1, 0), new(1, 0, 0), new(2, 0, 0), new(2, 1, 0), new(1, 1, 0)],
            Triangles = [0, 1, 2, 2, 3, 0, 4, 5, 6, 6, 7, 4],
        };
        // Four vertices and six indices are exactly the left quad, whose two triangles use only
        // vertices 0 to 3.
        mesh.SetUsedCounts(4, 6);
        mesh.RecalculateBounds();

        Assert.Equal((4, 6), (mesh.VertexCount, mesh.GetIndexCount(0)));
        Assert.Equal([0, 1, 2, 2, 3, 0], mesh.Triangles);
        Assert.Equal(new Vector3(-1, 1, 0), mesh.Bounds.Max);
        var list = new DrawList();
        list.Add(new DrawCommand { Kind = DrawKind.Mesh, Mesh = mesh, Tint = Color.Red, World = Matrix4x4.Identity });
        Texture2D image = new SoftwareRenderer().Render(list, new CameraView(Vector2.Zero, 5f, 100, 100, Color.Black));
        // At 10 pixels per unit with x = 0 at column 50, column 35 is near x = -1.5 in the left
        // quad, and column 65 near 1.5 in the unused one.
        Assert.Equal((Color.Red, Color.Black), (image.GetPixel(35, 55), image.GetPixel(65, 55)));

        // Twelve indices would reach vertices 4 to 7, past the four in use; five leave a triangle
        // incomplete; nine exceeds the eight vertices stored. The counts read afterwards show that
        // a refused call changes nothing.
        Assert.Throws<ArgumentException>(() => mesh.SetUsedCounts(4, 12));
        Assert.Throws<ArgumentException>(() => mesh.SetUsedCounts(4, 5));
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetUsedCounts(9, 6));
        Assert.Equal((4, 6), (mesh.VertexCount, mesh.GetIndexCount(0)));

        // New arrays lift the limits: the counts become the full lengths again, 8 and 3.
        mesh.Triangles = [4, 5, 6];
        mesh.Vertices = mesh.Vertices;
        Assert.Equal((8, 3), (mesh.VertexCount, mesh.GetIndexCount(0)));
    }

    [Fact]
    public void MaterialValuesKeywordsAndCopies()
    {
        Shader shader = Shader.Find("Custom/VertexAnimation")!;
        var material = new Material(shader);
        var texture = new Texture2D(1, 1);
        material.SetFloat("_StartTime", 2.5f);
        material.SetTexture("_AlphaTex", texture);
        material.EnableKeyword("_ALPHABLEND_ON");
        material.RenderQueue = 3100;

        var copy = new Material(material);
        // Changed only after the copy was made, so a copy that shared storage would read 9 and
        // have lost the keyword.
        material.SetFloat("_StartTime", 9f);
        material.DisableKeyword("_ALPHABLEND_ON");

        Assert.Same(shader, Shader.Find("Custom/VertexAnimation"));
        Assert.Null(Shader.Find(""));
        Assert.Equal(2.5f, copy.GetFloat("_StartTime"));
        Assert.Same(texture, copy.GetTexture("_AlphaTex"));
        Assert.True(copy.IsKeywordEnabled("_ALPHABLEND_ON"));
        Assert.False(material.IsKeywordEnabled("_ALPHABLEND_ON"));
        Assert.Equal(3100, copy.RenderQueue);
        Assert.Equal(Color.White, copy.Color);
        // A missing float reads as 0, so HasProperty is what tells it from a stored zero.
        Assert.Equal(0f, copy.GetFloat("_Missing"));
        Assert.False(copy.HasProperty("_Missing"));
    }
}
