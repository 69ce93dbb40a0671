using System.Diagnostics;
using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;

namespace Client.Bench;

/// <summary>A platform that hands every call to another and times what its renderer spends drawing and presenting.</summary>
internal sealed class RenderTimer(IPlatformBackend inner) : IPlatformBackend, IRenderBackend
{
    private readonly Stopwatch clock = new();

    /// <summary>Drawing time since the last <see cref="Take"/>, in milliseconds.</summary>
    public double Take()
    {
        var ms = clock.Elapsed.TotalMilliseconds;
        clock.Reset();
        return ms;
    }

    public double RealTimeSeconds => inner.RealTimeSeconds;

    public float FrameDeltaSeconds => inner.FrameDeltaSeconds;

    public IRenderBackend? Renderer => inner.Renderer is null ? null : this;

    public IAudioBackend? Audio => inner.Audio;

    public IInputBackend? Input => inner.Input;

    /// <summary>When set, the next rendered list is described on the console (and this is cleared).</summary>
    public bool DescribeNext { get; set; }

    public void Render(DrawList draws, in CameraView view)
    {
        if (DescribeNext)
        {
            DescribeNext = false;
            DrawListSummary.Print(draws, in view);
        }

        clock.Start();
        inner.Renderer!.Render(draws, in view);
        clock.Stop();
    }

    public void RenderTo(RenderTexture target, DrawList draws, in CameraView view)
    {
        clock.Start();
        inner.Renderer!.RenderTo(target, draws, in view);
        clock.Stop();
    }

    public void RequestCapture() => inner.Renderer!.RequestCapture();

    public Texture2D? TakeCapture() => inner.Renderer!.TakeCapture();
}
