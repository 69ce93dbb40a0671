using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// An extra pass over a few renderers after the scene: their draws are made again above everything, on the FX
/// layer, so the scene light does not darken them (a highlighted hero against a darkened battle). The headless
/// backend records them with <see cref="DrawCommand.Pass"/> set to the pass's name. Main thread only.
/// </summary>
public sealed class RenderPass
{
    /// <summary>Draw order of a pass's draws on the FX layer, above the scene's effects.</summary>
    public const int BaseOrder = 30000;

    private const int FxLayer = 3;
    private static readonly List<RenderPass> Live = [];

    public RenderPass(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
    }

    public string Name { get; }

    /// <summary>The renderers the pass draws again; destroyed ones are skipped.</summary>
    public List<Renderer> Renderers { get; } = [];

    /// <summary>The material the pass's pictures are drawn with; none keeps each renderer's own.</summary>
    public Material? Composite { get; set; }

    /// <summary>True while the pass runs each frame.</summary>
    public bool IsRunning => Live.Contains(this);

    /// <summary>Runs the pass from the next frame on.</summary>
    public void Start()
    {
        if (!Live.Contains(this))
        {
            Live.Add(this);
        }
    }

    public void Stop() => Live.Remove(this);

    internal static void ResetAll() => Live.Clear();

    // After the scene is sorted and lit: each running pass appends its renderers' draws on top.
    internal static void AppendAll(DrawList draws)
    {
        foreach (var pass in Live)
        {
            var first = draws.Count;
            foreach (var renderer in pass.Renderers)
            {
                if (!EngineObject.IsNone(renderer) && renderer.IsActiveAndEnabled)
                {
                    renderer.Submit(draws);
                }
            }

            foreach (ref var d in draws.AsWritableSpan()[first..])
            {
                d.Layer = FxLayer;
                d.Order += BaseOrder;
                d.Pass = pass.Name;
                if (pass.Composite is { } material)
                {
                    d.Material = material;
                }
            }
        }
    }
}
