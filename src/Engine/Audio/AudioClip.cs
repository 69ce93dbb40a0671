using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// Sound: interleaved float samples in -1..1 at <see cref="Frequency"/> frames per second, or, for a file longer than
/// <see cref="StreamAboveSeconds"/> (music), its encoded bytes, which each playing voice decodes a window at a time.
/// A clip made from bad data has no samples and a length of 0.
/// </summary>
public sealed class AudioClip : EngineObject
{
    /// <summary>Longest clip accepted from a file or from <see cref="Create"/> (one hour at 48 kHz stereo).</summary>
    public const long MaxSamples = 48_000L * 2 * 3600;

    /// <summary>Files longer than this are streamed rather than decoded whole.</summary>
    public const float StreamAboveSeconds = 5f;

    private float[] samples;
    private readonly byte[]? encoded;
    private readonly int streamedFrames;

    private AudioClip(string name, float[] samples, int channels, int frequency)
    {
        Name = name;
        this.samples = samples;
        Channels = channels;
        Frequency = frequency;
    }

    private AudioClip(string name, byte[] encoded, int frames, int channels, int frequency)
        : this(name, [], channels, frequency)
    {
        this.encoded = encoded;
        streamedFrames = frames;
    }

    /// <summary>True when the clip keeps its encoded file and is decoded while it plays.</summary>
    public bool IsStreamed => encoded is not null;

    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Number of sample frames (one sample per channel each).</summary>
    public int Frames => encoded is not null ? streamedFrames : Channels == 0 ? 0 : samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => Frequency == 0 ? 0f : (float)Frames / Frequency;

    /// <summary>The interleaved samples (empty for a streamed clip); call nothing after writing, the mixer reads them live.</summary>
    public ReadOnlySpan<float> Samples => samples;

    /// <summary>A silent clip of the given shape; fill it with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int frames, int channels, int frequency)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(channels, 8);
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1);
        if ((long)frames * channels > MaxSamples)
        {
            throw new ArgumentOutOfRangeException(nameof(frames), frames, "The clip is too long.");
        }

        return new AudioClip(name ?? "", new float[frames * channels], channels, frequency);
    }

    /// <summary>Decodes WAV (PCM 8/16/24/32-bit or float) or OGG Vorbis bytes; on bad data logs one error naming the clip and returns null.</summary>
    public static AudioClip? Decode(byte[] data, string name)
    {
        ArgumentNullException.ThrowIfNull(data);
        name ??= "";
        try
        {
            if (WavReader.IsWav(data))
            {
                WavLayout w = WavReader.Parse(data);
                return (float)w.Frames / w.Rate > StreamAboveSeconds ? new AudioClip(name, data, w.Frames, w.Channels, w.Rate) : WavReader.Read(data, name);
            }

            if (OggReader.IsOgg(data))
            {
                return OggReader.Streams(data, out int frames, out int channels, out int rate)
                    ? new AudioClip(name, data, frames, channels, rate)
                    : OggReader.Read(data, name);
            }

            throw new InvalidDataException("not a WAV or OGG file");
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or ArgumentException or InvalidOperationException or IndexOutOfRangeException or NotSupportedException or OverflowException)
        {
            Log.Error($"Sound \"{name}\" could not be decoded: {e.Message}");
            return null;
        }
    }

    /// <summary>A decoder for one voice playing this streamed clip.</summary>
    internal ClipStream OpenStream() => new(this, encoded ?? throw new InvalidOperationException("The clip is not streamed."));

    /// <summary>Copies interleaved samples in, starting at the given frame; samples past the end are ignored (a streamed clip takes none).</summary>
    public void SetData(ReadOnlySpan<float> data, int offsetFrames = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(offsetFrames);
        int start = offsetFrames * Channels;
        if (start >= samples.Length)
        {
            return;
        }

        int count = Math.Min(data.Length, samples.Length - start);
        data[..count].CopyTo(samples.AsSpan(start));
    }

    /// <summary>Instantiate copies the samples.</summary>
    protected internal override EngineObject CreateCopy()
    {
        // A streamed clip's bytes are never written, so its copy shares them.
        var copy = (AudioClip)base.CreateCopy();
        copy.samples = (float[])samples.Clone();
        return copy;
    }

    internal static AudioClip FromSamples(string name, float[] samples, int channels, int frequency) =>
        new(name, samples, channels, frequency);
}
