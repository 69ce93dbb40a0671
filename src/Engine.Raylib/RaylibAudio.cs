using Engine.Audio;

namespace Engine.Raylib;

/// <summary>Sound through Raylib's audio device, silent (with one warning) when no device can be opened.</summary>
internal sealed class RaylibAudio : IAudioBackend, IDisposable
{
    private readonly AudioOutput output = new();

    public RaylibAudio() => output.Open(OutputRate);

    public int OutputRate => AudioMixer.DefaultOutputRate;

    public bool IsSilent => output.IsSilent;

    public void Update(AudioMixer mixer, float unscaledDeltaSeconds)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        output.Pump(mixer, unscaledDeltaSeconds);
    }

    public void Notify(in AudioEvent e)
    {
    }

    public void Dispose() => output.Dispose();
}
