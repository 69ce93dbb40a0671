/*
 * Builds a complete WAV file in memory: a fixed 44-byte header, then the clip's interleaved
 * samples as little-endian 16-bit integers.
 */
using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>Writes clips as 16-bit PCM WAV files (for generated sounds).</summary>
public static class WavWriter
{
    public static byte[] Encode(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ReadOnlySpan<float> samples = clip.Samples;
        int dataBytes = samples.Length * 2;
        var file = new byte[44 + dataBytes];
        Span<byte> f = file;
        "RIFF"u8.CopyTo(f);
        // The RIFF size leaves out its own 8-byte id and size fields, hence 44 - 8 = 36 plus the
        // data.
        BinaryPrimitives.WriteInt32LittleEndian(f[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(f[8..]);
        "fmt "u8.CopyTo(f[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(f[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(f[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(f[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(f[24..], clip.Frequency);
        // Bytes per second; the next field is bytes per frame, both at 2 bytes per sample.
        BinaryPrimitives.WriteInt32LittleEndian(f[28..], clip.Frequency * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(f[32..], (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(f[34..], 16);
        "data"u8.CopyTo(f[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(f[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            // Clamping stops loud samples from wrapping round in the cast: 1.5 rounds to about
            // 49151 and is stored as 32767, the same as 1.0.
            short s = (short)Math.Clamp((int)MathF.Round(samples[i] * 32767f), short.MinValue, short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(f[(44 + (i * 2))..], s);
        }

        return file;
    }
}
