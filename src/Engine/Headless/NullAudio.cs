using Engine.Audio;

namespace Engine.Headless;

/// <summary>
/// Audio without a device: the mixer advances by frame time (so sources end and loop as they would), and every
/// play, stop and pause request is recorded. The record keeps the latest <see cref="Capacity"/> entries.
/// </summary>
public sealed class NullAudio : IAudioBackend
{
    public const int Capacity = 4096;

    private readonly Queue<AudioEvent> events = new();

    public int OutputRate => AudioMixer.DefaultOutputRate;

    /// <summary>The recorded requests, oldest first.</summary>
    public IReadOnlyCollection<AudioEvent> Events => events;

    public void Update(AudioMixer mixer, float unscaledDeltaSeconds)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        mixer.Advance(unscaledDeltaSeconds);
    }

    public void Notify(in AudioEvent e)
    {
        if (events.Count == Capacity)
        {
            events.Dequeue();
        }

        events.Enqueue(e);
    }

    public void Clear() => events.Clear();
}
