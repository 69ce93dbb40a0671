using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A shader plus named values (floats, colours, textures, vectors), keywords and a render queue.
/// Reads of a value never set give the type's neutral value (0, white for "_Color", none for textures).
/// </summary>
public sealed class Material : EngineObject
{
    public const string MainTextureName = "_MainTex";
    public const string ColorName = "_Color";

    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    // Room for the main and alpha textures from the start: a texture's first slot, set on a replacement material
    // in a frame, then adds no table.
    private readonly Dictionary<string, Texture2D?> textures = new(2, StringComparer.Ordinal);
    private readonly Dictionary<string, RenderTexture?> pictures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> textureOffsets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> textureScales = new(StringComparer.Ordinal);
    private readonly HashSet<string> keywords = new(StringComparer.Ordinal);

    public Material(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        Shader = shader;
        RenderQueue = shader.RenderQueue;
        Name = shader.Name;
    }

    /// <summary>A copy of another material: same shader, values, keywords and queue.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        RenderQueue = source.RenderQueue;
        Name = source.Name;
        Copy(source.floats, floats);
        Copy(source.colors, colors);
        Copy(source.textures, textures);
        Copy(source.pictures, pictures);
        Copy(source.vectors, vectors);
        Copy(source.textureOffsets, textureOffsets);
        Copy(source.textureScales, textureScales);
        keywords.UnionWith(source.keywords);
    }

    public Shader Shader { get; set; }

    /// <summary>Draw queue: among draws of one sorting layer and order, a lower queue draws first.</summary>
    public int RenderQueue { get; set; }

    /// <summary>The "_Color" value (white when never set).</summary>
    public Color Color
    {
        get => GetColor(ColorName);
        set => SetColor(ColorName, value);
    }

    /// <summary>The "_MainTex" texture.</summary>
    public Texture2D? MainTexture
    {
        get => GetTexture(MainTextureName);
        set => SetTexture(MainTextureName, value);
    }

    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(MainTextureName);
        set => SetTextureOffset(MainTextureName, value);
    }

    public Vector2 MainTextureScale
    {
        get => GetTextureScale(MainTextureName);
        set => SetTextureScale(MainTextureName, value);
    }

    /// <summary>The enabled keywords, in no particular order.</summary>
    public string[] ShaderKeywords
    {
        get => [.. keywords];
        set
        {
            keywords.Clear();
            if (value != null)
            {
                keywords.UnionWith(value);
            }
        }
    }

    public void SetFloat(string name, float value) => floats[name] = value;

    public float GetFloat(string name) => floats.GetValueOrDefault(name);

    public void SetInt(string name, int value) => floats[name] = value;

    public int GetInt(string name) => (int)floats.GetValueOrDefault(name);

    public void SetColor(string name, Color value) => colors[name] = value;

    public Color GetColor(string name) => colors.TryGetValue(name, out Color c) ? c : name == ColorName ? Color.White : Color.Clear;

    public void SetTexture(string name, Texture2D? value) => textures[name] = value;

    public Texture2D? GetTexture(string name) => textures.GetValueOrDefault(name);

    /// <summary>Sets a render texture as the shader input <paramref name="name"/> (image effects' composites read them).</summary>
    public void SetRenderTexture(string name, RenderTexture? value) => pictures[name] = value;

    public RenderTexture? GetRenderTexture(string name) => pictures.GetValueOrDefault(name);

    public void SetVector(string name, Vector4 value) => vectors[name] = value;

    public Vector4 GetVector(string name) => vectors.GetValueOrDefault(name);

    public void SetTextureOffset(string name, Vector2 value) => textureOffsets[name] = value;

    public Vector2 GetTextureOffset(string name) => textureOffsets.GetValueOrDefault(name);

    public void SetTextureScale(string name, Vector2 value) => textureScales[name] = value;

    public Vector2 GetTextureScale(string name) => textureScales.TryGetValue(name, out Vector2 s) ? s : Vector2.One;

    /// <summary>True when any value of any kind was set under this name.</summary>
    public bool HasProperty(string name) =>
        floats.ContainsKey(name) || colors.ContainsKey(name) || textures.ContainsKey(name) || vectors.ContainsKey(name) || pictures.ContainsKey(name);

    public void EnableKeyword(string keyword) => keywords.Add(keyword);

    public void DisableKeyword(string keyword) => keywords.Remove(keyword);

    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    public override string ToString() => Name;

    /// <summary>Instantiate makes an independent copy of the values.</summary>
    protected internal override EngineObject CreateCopy() => new Material(this);

    private static void Copy<T>(Dictionary<string, T> from, Dictionary<string, T> to)
    {
        foreach (KeyValuePair<string, T> pair in from)
        {
            to[pair.Key] = pair.Value;
        }
    }
}
