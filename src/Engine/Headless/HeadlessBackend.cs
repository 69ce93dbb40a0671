using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;

namespace Engine.Headless;

/// <summary>A backend with no window, GPU or audio device; its clock moves only when told to.</summary>
public sealed class HeadlessBackend : IPlatformBackend
{
    /// <summary>The frame length used by <see cref="HeadlessHost.StepFrames"/>: one frame at 30 fps.</summary>
    public const float DefaultFrameDelta = 1f / 30f;

    public double RealTimeSeconds { get; private set; }

    public float FrameDeltaSeconds { get; private set; } = DefaultFrameDelta;

    public IRenderBackend? Renderer { get; set; }

    public IAudioBackend? Audio { get; set; }

    public IInputBackend? Input { get; set; }

    /// <summary>Sets the next frame's length and moves the real clock by it.</summary>
    public void Advance(float seconds)
    {
        FrameDeltaSeconds = Math.Max(0f, seconds);
        RealTimeSeconds += FrameDeltaSeconds;
    }

    /// <summary>Moves the real clock without a frame (time passing inside a long frame).</summary>
    public void AdvanceRealTime(double seconds) => RealTimeSeconds += Math.Max(0, seconds);
}
