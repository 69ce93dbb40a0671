using Raylib_cs;
using EngineTarget = Engine.Rendering.RenderTexture;

namespace Engine.Raylib;

/// <summary>
/// GPU targets of engine render textures, made on first use and kept while the engine texture lives (temporary
/// ones come back from the engine's pool each frame, so their targets are reused). Pictures in them are stored
/// bottom row first, as the GPU writes them.
/// </summary>
internal sealed class RenderTargetCache : IDisposable
{
    private readonly Dictionary<EngineTarget, RenderTexture2D> targets = new(32, ReferenceEqualityComparer.Instance);
    private readonly List<EngineTarget> dead = new(32);
    private int frame;

    public int Count => targets.Count;

    /// <summary>The GPU target for this render texture, made on first use.</summary>
    public RenderTexture2D Get(EngineTarget target)
    {
        if (!targets.TryGetValue(target, out RenderTexture2D gpu))
        {
            gpu = Raylib_cs.Raylib.LoadRenderTexture(target.Width, target.Height);
            Raylib_cs.Raylib.SetTextureFilter(gpu.Texture, TextureFilter.Bilinear);
            targets.Add(target, gpu);
        }

        return gpu;
    }

    /// <summary>The picture of a render texture, or none when it was never rendered.</summary>
    public Texture2D? TextureOf(EngineTarget? target) =>
        target is not null && targets.TryGetValue(target, out RenderTexture2D gpu) ? gpu.Texture : null;

    /// <summary>Once a frame: now and then unloads the targets of destroyed render textures.</summary>
    public void EndFrame()
    {
        if (++frame % 60 != 0)
        {
            return;
        }

        foreach (EngineTarget t in targets.Keys)
        {
            if (!t.IsAlive)
            {
                dead.Add(t);
            }
        }

        foreach (EngineTarget t in dead)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(targets[t]);
            targets.Remove(t);
        }

        dead.Clear();
    }

    public void Dispose()
    {
        foreach (RenderTexture2D gpu in targets.Values)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(gpu);
        }

        targets.Clear();
    }
}
