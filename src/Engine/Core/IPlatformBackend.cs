using Engine.Audio;
using Engine.Input;
using Engine.Rendering;

namespace Engine.Core;

/// <summary>What the frame loop needs from a platform: a clock and the devices.</summary>
public interface IPlatformBackend
{
    /// <summary>Monotonic real seconds since the backend started; read at any time.</summary>
    double RealTimeSeconds { get; }

    /// <summary>Unscaled length of the frame about to run, in seconds.</summary>
    float FrameDeltaSeconds { get; }

    /// <summary>The renderer, or null when nothing draws.</summary>
    IRenderBackend? Renderer { get; }

    /// <summary>The audio device, or null when silent.</summary>
    IAudioBackend? Audio { get; }

    /// <summary>The input source, or null when there is none.</summary>
    IInputBackend? Input { get; }
}
