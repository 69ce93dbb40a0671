using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// An off-screen picture a camera renders into and image effects read. The window backend keeps a GPU target
/// per render texture; headless, <see cref="Pixels"/> holds the picture once the software renderer has drawn it
/// (on a captured frame). Temporary ones come from a pool, so a steady frame makes none. Main thread only.
/// </summary>
public sealed class RenderTexture : EngineObject
{
    private static readonly List<RenderTexture> Free = [];

    public RenderTexture(int width, int height, int depthBits)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        DepthBits = depthBits;
        Name = "RenderTexture";
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Bits of the depth buffer asked for; a 2D picture sorts by layer and keeps it for its callers.</summary>
    public int DepthBits { get; }

    /// <summary>True from <see cref="GetTemporary"/> until <see cref="ReleaseTemporary"/>.</summary>
    public bool InUse { get; private set; }

    /// <summary>Counts the renders into this texture, so readers can tell a fresh picture.</summary>
    public int Version { get; private set; }

    /// <summary>The part of the target the last render drew, in target pixels from the top-left; the rest is transparent black.</summary>
    public Rect DrawnArea { get; private set; }

    /// <summary>The picture as pixels where a software renderer drew it; null on the GPU backend.</summary>
    public Texture2D? Pixels { get; internal set; }

    /// <summary>A pooled texture of this size and depth; give it back with <see cref="ReleaseTemporary"/> within the frame.</summary>
    public static RenderTexture GetTemporary(int width, int height, int depthBits)
    {
        for (int i = 0; i < Free.Count; i++)
        {
            RenderTexture candidate = Free[i];
            if (candidate.Width == width && candidate.Height == height && candidate.DepthBits == depthBits && candidate.IsAlive)
            {
                Free.RemoveAt(i);
                candidate.InUse = true;
                return candidate;
            }
        }

        return new RenderTexture(width, height, depthBits) { Name = "TempBuffer", InUse = true };
    }

    /// <summary>Returns a temporary texture to the pool; none or one already returned does nothing.</summary>
    public static void ReleaseTemporary(RenderTexture? texture)
    {
        if (texture is null || !texture.InUse)
        {
            return;
        }

        texture.InUse = false;
        Free.Add(texture);
    }

    /// <summary>Textures waiting in the pool (for tests and diagnostics).</summary>
    public static int PooledCount => Free.Count;

    internal static void ResetAll() => Free.Clear();

    internal void MarkRendered(in CameraView view)
    {
        Version++;
        DrawnArea = view.HasScissor ? view.Scissor : new Rect(0f, 0f, Width, Height);
    }
}
