/*
 * Turns a string into quads cut from a sprite atlas, for labels that live in the scene. Setting
 * Text runs GenerateFilter, which walks the string twice: once to count the characters that have a
 * sprite, once to write four vertices and six indices for each. Awake supplies the renderer and,
 * if none is set, a material with the atlas texture, then builds any text set before it ran.
 * Alignment and colours are read only during a build.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Client.Battle.Presentation;

/// <summary>
/// A line of atlas glyphs as one mesh, one unit tall (from height 1 to 2 in the object's space), each glyph as
/// wide as its sprite's aspect, with <see cref="color1"/> along the top and <see cref="color2"/> along the bottom.
/// Setting <see cref="Text"/> rebuilds the mesh in place (the same mesh, its arrays kept while the length holds);
/// a character the atlas lacks is left out with one warning.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1034:Nested types should not be visible", Justification = "The enumeration is reached by this name.")]
public sealed class MeshText : Component
{
    public MeshFilter? meshFilter;
    public MeshRenderer? meshRenderer;
    public Material? material;

    /// <summary>The glyph atlas: every character's sprite is named by the character.</summary>
    public string uiAtlas = mPopEntryManagerV2.AtlasName;

    public HorizontalAlignType HAlignType;

    private string _text = string.Empty;
    private Color _color1 = Color.White;
    private Color _color2 = Color.White;

    [NonSerialized]
    private Mesh? mesh;

    [NonSerialized]
    private Vector3[] vertices = [];

    [NonSerialized]
    private Vector2[] uvs = [];

    [NonSerialized]
    private Color[] colors = [];

    [NonSerialized]
    private int[] indices = [];

    /// <summary>
    /// One flag for the whole component: after the first missing glyph, other missing characters
    /// are dropped without a log line.
    /// </summary>
    private bool warned;

    public enum HorizontalAlignType
    {
        Left = 0,
        Center = 1,
        Right = 2,
    }

    public string Text
    {
        get => _text;
        set
        {
            // Null becomes the empty string, which builds a mesh with no vertices and so clears
            // the line.
            _text = value ?? string.Empty;
            GenerateFilter();
        }
    }

    /// <summary>Top colour; shows at the next rebuild.</summary>
    public Color color1
    {
        get => _color1;
        set => _color1 = value;
    }

    /// <summary>Bottom colour; shows at the next rebuild.</summary>
    public Color color2
    {
        get => _color2;
        set => _color2 = value;
    }

    public Vector3 convert2World(Vector3 local) => Vector3.Transform(local, WorldMatrix.Of(Transform));

    public void GenerateFilter()
    {
        meshFilter ??= GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
        mesh ??= new Mesh { Name = "MeshText" };
        int count = 0;
        foreach (var c in _text)
        {
            // Counts glyphs, not characters: if the atlas lacks "?", the text "1?2" gives 2, so 8
            // vertices and 12 indices.
            count += Glyph(c) is null ? 0 : 1;
        }

        if (vertices.Length != count * 4)
        {
            vertices = new Vector3[count * 4];
            uvs = new Vector2[count * 4];
            colors = new Color[count * 4];
            indices = new int[count * 6];
        }

        // The start comes from the character count, not from the glyph widths: by integer division
        // 5 centred characters begin at x = -2, and right-aligned ones at -5.
        float x = HAlignType switch
        {
            HorizontalAlignType.Center => -(_text.Length / 2),
            HorizontalAlignType.Right => -_text.Length,
            _ => 0f,
        };
        int j = 0;
        foreach (var c in _text)
        {
            if (Glyph(c) is not { } sprite)
            {
                // Neither x nor j moves on, so the next glyph closes the gap and the buffers stay
                // packed.
                continue;
            }

            // A 24 by 30 sprite is 0.8 wide; one without height gets width 0 instead of a division
            // by zero.
            float g = sprite.Rect.Height > 0f ? sprite.Rect.Width / sprite.Rect.Height : 0f;
            // Corner order from b is top left, bottom left, top right, bottom right; the colours,
            // uv and indices below rely on it.
            int b = j * 4;
            vertices[b] = new Vector3(x, 2f, 0f);
            vertices[b + 1] = new Vector3(x, 1f, 0f);
            vertices[b + 2] = new Vector3(x + g, 2f, 0f);
            vertices[b + 3] = new Vector3(x + g, 1f, 0f);
            x += g;
            colors[b] = _color1;
            colors[b + 2] = _color1;
            colors[b + 1] = _color2;
            colors[b + 3] = _color2;
            Vector2 lo = sprite.UvMin, hi = sprite.UvMax;
            uvs[b] = new Vector2(lo.X, hi.Y);
            uvs[b + 1] = new Vector2(lo.X, lo.Y);
            uvs[b + 2] = new Vector2(hi.X, hi.Y);
            uvs[b + 3] = new Vector2(hi.X, lo.Y);
            int k = j * 6;
            // Both triangles run clockwise with x to the right and y up, so the two halves of the
            // quad face the same way.
            indices[k] = b;
            indices[k + 1] = b + 3;
            indices[k + 2] = b + 1;
            indices[k + 3] = b;
            indices[k + 4] = b + 2;
            indices[k + 5] = b + 3;
            j++;
        }

        // Dropping the indices first lets the text shrink: old ones could point past the end of
        // the new vertex array.
        mesh.SetTriangles([], 0);
        mesh.Vertices = vertices;
        mesh.Colors = colors;
        mesh.Uv = uvs;
        mesh.SetTriangles(indices, 0);
        mesh.RecalculateBounds();
        meshFilter.SharedMesh = mesh;
    }

    protected override void Awake()
    {
        meshRenderer ??= GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        // The sprite "0" serves only to reach the atlas texture; a material already on the
        // renderer is kept, and without that sprite none is made.
        if (meshRenderer.SharedMaterial is null && SpriteAtlases.Find(uiAtlas, "0")?.Texture is { } texture)
        {
            meshRenderer.SharedMaterial = new Material(Shader.Default) { MainTexture = texture };
        }

        material = meshRenderer.SharedMaterial;
        if (_text.Length > 0)
        {
            GenerateFilter();
        }
    }

    protected override void OnDestroy()
    {
        if (mesh is not null)
        {
            Destroy(mesh);
        }
    }

    private Sprite? Glyph(char c)
    {
        var sprite = SpriteAtlases.Find(uiAtlas, c.ToString());
        if (sprite is null && !warned)
        {
            warned = true;
            Log.Warning($"Mesh text on {SceneObject.Name}: the \"{uiAtlas}\" atlas has no glyph \"{c}\"; it is left out.");
        }

        return sprite;
    }
}
