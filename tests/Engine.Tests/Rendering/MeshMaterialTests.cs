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
        Assert.Equal(new Vector3(-1, 0, 0), mesh.Bounds.Min);
        Assert.Equal(new Vector3(1, 2, 0), mesh.Bounds.Max);
    }

    [Fact]
    public void BadIndicesAndAttributeLengthsAreRefused()
    {
        var mesh = new Mesh { Vertices = [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0)] };

        Assert.Throws<ArgumentException>(() => mesh.Triangles = [0, 1]);
        Assert.Throws<ArgumentException>(() => mesh.Triangles = [0, 1, 3]);
        Assert.Throws<ArgumentException>(() => mesh.Uv = [Vector2.Zero]);
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetTriangles([0, 1, 2], 1));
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
        Assert.Equal(0f, copy.GetFloat("_Missing"));
        Assert.False(copy.HasProperty("_Missing"));
    }
}
