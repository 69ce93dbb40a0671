/*
 * Turns Ogg Vorbis bytes into clips. IsOgg checks the four-byte signature, Streams opens a reader
 * just to measure the file and decide whether it is long enough to stream, and Read decodes the
 * whole file into one interleaved float array. Streams and Read each open and dispose their own
 * reader, so they share no state and need no call order.
 */
using NVorbis;

namespace Engine.Audio;

/// <summary>Reads OGG Vorbis files through NVorbis.</summary>
internal static class OggReader
{
    public static bool IsOgg(ReadOnlySpan<byte> data) => data.Length >= 4 && data[..4].SequenceEqual("OggS"u8);

    /// <summary>True (with its shape) for a file longer than <see cref="AudioClip.StreamAboveSeconds"/>, which is streamed.</summary>
    public static bool Streams(byte[] data, out int frames, out int channels, out int rate)
    {
        using var reader = new VorbisReader(new MemoryStream(data, writable: false), closeOnDispose: true);
        channels = reader.Channels;
        rate = reader.SampleRate;
        long total = reader.TotalSamples;
        // Math.Max keeps a channel count of 0 from dividing by zero here; the return below then
        // answers false for such a shape instead of throwing.
        frames = (int)Math.Clamp(total, 0, AudioClip.MaxSamples / Math.Max(1, channels));
        return channels is >= 1 and <= 8 && rate is >= 1 and <= 384_000 && (float)frames / rate > AudioClip.StreamAboveSeconds;
    }

    public static AudioClip Read(byte[] data, string name)
    {
        using var reader = new VorbisReader(new MemoryStream(data, writable: false), closeOnDispose: true);
        int channels = reader.Channels;
        int rate = reader.SampleRate;
        if (channels is < 1 or > 8 || rate is < 1 or > 384_000)
        {
            throw new InvalidDataException($"{channels} channels at {rate} Hz");
        }

        // The header's total is only a hint; read until the stream ends, bounded by the clip limit.
        long hinted = Math.Clamp(reader.TotalSamples * channels, 0, AudioClip.MaxSamples);
        // Sizes count floats across all channels, not frames. The floor of 4096 gives the doubling
        // below a nonzero start when the hint is 0.
        var samples = new float[Math.Max((int)hinted, 4096)];
        var chunk = new float[4096 * channels];
        int count = 0;
        int read;
        while ((read = reader.ReadSamples(chunk, 0, chunk.Length)) > 0)
        {
            if (count + read > samples.Length)
            {
                long next = Math.Min((long)samples.Length * 2, AudioClip.MaxSamples);
                if (count + read > next)
                {
                    throw new InvalidDataException("too long");
                }

                Array.Resize(ref samples, (int)next);
            }

            chunk.AsSpan(0, read).CopyTo(samples.AsSpan(count));
            count += read;
        }

        // Drops a trailing partial frame: with 2 channels, 4097 floats become 4096.
        count -= count % channels;
        if (count != samples.Length)
        {
            Array.Resize(ref samples, count);
        }

        return AudioClip.FromSamples(name, samples, channels, rate);
    }
}
