namespace Engine.Audio;

/// <summary>The sound side of a platform backend. Called by the audio system on the main thread.</summary>
public interface IAudioBackend
{
    /// <summary>Output sample rate the mixer should produce.</summary>
    int OutputRate { get; }

    /// <summary>Once per frame: play out (or, without a device, advance) the mixer by this much real time.</summary>
    void Update(AudioMixer mixer, float unscaledDeltaSeconds);

    /// <summary>Told of every play and stop request, for backends that record them.</summary>
    void Notify(in AudioEvent e);
}
