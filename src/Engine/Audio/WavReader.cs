/*
 * Parses WAV bytes and converts their samples to floats. Parse walks the chunks, remembers the
 * format chunk, and at the first data chunk hands the numbers to Check, which validates them and
 * returns a WavLayout. Read uses that layout to convert the whole file at once, while ClipStream
 * keeps the layout and calls Sample for one window at a time. Parse does not test the RIFF
 * signature itself, so callers use IsWav first to tell the format.
 */
using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>Reads RIFF/WAVE files with PCM (8, 16, 24, 32-bit) or IEEE float (32, 64-bit) samples.</summary>
internal static class WavReader
{
    private const int FormatPcm = 1;
    private const int FormatFloat = 3;
    private const int FormatExtensible = 0xFFFE;

    /// <summary>
    /// The length test comes first so that the slices cannot throw on short input. Bytes 4 to 7,
    /// the RIFF size, are ignored.
    /// </summary>
    public static bool IsWav(ReadOnlySpan<byte> data) =>
        data.Length >= 12 && data[..4].SequenceEqual("RIFF"u8) && data.Slice(8, 4).SequenceEqual("WAVE"u8);

    public static AudioClip Read(ReadOnlySpan<byte> data, string name)
    {
        WavLayout w = Parse(data);
        ReadOnlySpan<byte> pcm = data.Slice(w.DataOffset, w.DataLength);
        var samples = new float[w.Frames * w.Channels];
        for (int i = 0; i < samples.Length; i++)
        {
            // Sample scales by the stored width: an 8-bit byte is unsigned, so 0 gives -1 and 128
            // gives 0. For 24 bits it shifts left then right by 8 to spread the sign bit, so FF FF
            // FF becomes -1 before the division. Float samples pass through unclamped.
            samples[i] = Sample(pcm.Slice(i * w.BytesPerSample, w.BytesPerSample), w.Format, w.Bits);
        }

        return AudioClip.FromSamples(name, samples, w.Channels, w.Rate);
    }

    /// <summary>Where the samples are and how they are stored; throws on a file that cannot be played.</summary>
    public static WavLayout Parse(ReadOnlySpan<byte> data)
    {
        int format = 0, channels = 0, rate = 0, bits = 0;
        bool haveFormat = false;
        // Skips the 12-byte RIFF header; the loop then needs 8 bytes for each chunk's id and size.
        int at = 12;
        while (at + 8 <= data.Length)
        {
            ReadOnlySpan<byte> id = data.Slice(at, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(at + 4, 4));
            int body = at + 8;

            // Streams written without a known length leave the size too large; the data chunk then runs to the end.
            int available = data.Length - body;
            // Compared as unsigned, because a size above int.MaxValue would turn negative if cast
            // first. The result never reaches past the end of the data, so the slices below stay
            // in range.
            int length = size > (uint)available ? available : (int)size;

            if (id.SequenceEqual("fmt "u8))
            {
                // The last field read below, the bit depth, ends at byte 16.
                if (length < 16)
                {
                    throw new InvalidDataException("format chunk too short");
                }

                ReadOnlySpan<byte> f = data.Slice(body, length);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (format == FormatExtensible)
                {
                    if (length < 26)
                    {
                        throw new InvalidDataException("extensible format chunk too short");
                    }

                    // The sub-format GUID starts with the plain format code.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                }

                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat)
                {
                    throw new InvalidDataException("data chunk before format chunk");
                }

                // Returns at the first data chunk, so chunks after it are not looked at.
                return Check(body, length, format, channels, rate, bits);
            }

            // Chunks are padded to an even size.
            at = body + length + (length & 1);
        }

        throw new InvalidDataException(haveFormat ? "no data chunk" : "no format chunk");
    }

    private static WavLayout Check(int offset, int length, int format, int channels, int rate, int bits)
    {
        if (channels is < 1 or > 8)
        {
            throw new InvalidDataException($"{channels} channels");
        }

        // The rate was read as a signed int, so a huge stored value arrives negative and is
        // rejected here too.
        if (rate is < 1 or > 384_000)
        {
            throw new InvalidDataException($"sample rate {rate}");
        }

        bool valid = (format == FormatPcm && bits is 8 or 16 or 24 or 32) || (format == FormatFloat && bits is 32 or 64);
        if (!valid)
        {
            throw new InvalidDataException($"unsupported sample format {format} with {bits} bits");
        }

        int bytesPerSample = bits / 8;
        int frames = length / (bytesPerSample * channels);
        // Widened to long so that the product cannot overflow before the comparison.
        if ((long)frames * channels > AudioClip.MaxSamples)
        {
            throw new InvalidDataException("too long");
        }

        // The length is rebuilt from whole frames, which drops a partial one: 1003 bytes of 16-bit
        // stereo make 250 frames, or 1000 bytes.
        return new WavLayout(offset, frames * channels * bytesPerSample, format, channels, rate, bits);
    }

    /// <summary>One stored sample as -1..1.</summary>
    public static float Sample(ReadOnlySpan<byte> s, int format, int bits) => (format, bits) switch
    {
        (FormatPcm, 8) => (s[0] - 128) / 128f,
        (FormatPcm, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
        (FormatPcm, 24) => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
        (FormatPcm, _) => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
        (_, 32) => BinaryPrimitives.ReadSingleLittleEndian(s),
        _ => (float)BinaryPrimitives.ReadDoubleLittleEndian(s),
    };
}
