using Engine.Core;

namespace Engine.Audio;

/// <summary>The ears of the scene: its static volume and pause apply to every sound.</summary>
public sealed class AudioListener : Component
{
    /// <summary>Master volume 0..1.</summary>
    public static float Volume
    {
        get => AudioSystem.Mixer.MasterVolume;
        set => AudioSystem.Mixer.MasterVolume = value;
    }

    /// <summary>While set, every sound holds its place.</summary>
    public static bool Pause
    {
        get => AudioSystem.Mixer.Paused;
        set => AudioSystem.Mixer.Paused = value;
    }
}
