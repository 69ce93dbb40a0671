using Engine.Core;
using Engine.Timing;

namespace Engine.Audio;

/// <summary>
/// Owns the mixer the audio sources play through and, once per frame after rendering, lets the device play it out
/// (or advance it, when silent). Audio runs on real time: the time scale does not slow it.
/// </summary>
public sealed class AudioSystem : IFrameSystem
{
    private static AudioMixer mixer = new();
    private static IAudioBackend? device;

    private AudioSystem()
    {
    }

    /// <summary>The current mixer (a fresh one per engine start).</summary>
    public static AudioMixer Mixer => mixer;

    /// <summary>The device of the running backend, or null when there is none.</summary>
    public static IAudioBackend? Device => device;

    /// <summary>Makes a fresh mixer for this device and returns the frame system that drives it.</summary>
    public static AudioSystem Install(IAudioBackend? backend)
    {
        mixer = new AudioMixer(backend?.OutputRate ?? AudioMixer.DefaultOutputRate);
        device = backend;
        return new AudioSystem();
    }

    internal static void Notify(in AudioEvent e) => device?.Notify(in e);

    public void FrameStart()
    {
    }

    public void Render()
    {
        if (device != null)
        {
            device.Update(mixer, Time.UnscaledDeltaTime);
        }
        else
        {
            mixer.Advance(Time.UnscaledDeltaTime);
        }
    }

    public void FrameEnd()
    {
    }

    public void Shutdown()
    {
        mixer.StopAll();
        device = null;
    }
}
