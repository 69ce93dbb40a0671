using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A shader named by its path ("Sprites/Default", "Custom/VertexAnimation"). The name is what backends key their
/// programs by; a name no backend knows draws as plain textured, tinted geometry.
/// </summary>
public sealed class Shader : EngineObject
{
    /// <summary>The queue of alpha-blended geometry, which everything in this 2D client is.</summary>
    public const int TransparentQueue = 3000;

    private static readonly Dictionary<string, Shader> Known = new(StringComparer.Ordinal);
    private static readonly Lock Gate = new();

    /// <summary>The skeletal figures' shader with a separate alpha texture, which keeps a figure lit through a pause.</summary>
    public const string SkeletonSeparateAlpha = "Custom/SkeletonSeparateAlpha";

    // Replacement shaders of the highlight and outline effects and of a lit figure draw their renderers as they are,
    // above the dark.
    private static readonly HashSet<string> UnlitNames = new(StringComparer.Ordinal)
    {
        ImageEffectShaders.HighlightReplacement,
        ImageEffectShaders.OutlineBuffer,
        SkeletonSeparateAlpha,
    };

    private Shader(string name)
    {
        Name = name;
        IgnoresLight = UnlitNames.Contains(name);
    }

    /// <summary>True when the scene light does not tint what this shader draws.</summary>
    public bool IgnoresLight { get; }

    /// <summary>The render queue materials made from this shader start with.</summary>
    public int RenderQueue { get; init; } = TransparentQueue;

    /// <summary>The shader the renderers use when they have no material.</summary>
    public static Shader Default => Find("Sprites/Default")!;

    /// <summary>The shader with this name, made on first request; null for an empty name.</summary>
    public static Shader? Find(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        lock (Gate)
        {
            if (!Known.TryGetValue(name, out Shader? shader))
            {
                shader = new Shader(name);
                Known.Add(name, shader);
            }

            return shader;
        }
    }

    public override string ToString() => Name;

    /// <summary>A copy outside the registry (the shared one stays as it is).</summary>
    protected internal override EngineObject CreateCopy() => new Shader(Name) { RenderQueue = RenderQueue };
}
