/*
 * Checks that WAV and Ogg Vorbis bytes decode to the right samples, and that bad bytes give null
 * and a logged error instead of an exception. Wav builds small files by hand, with header values
 * that may be invalid, and feeds both the format cases and some of the corrupt ones. The round
 * trip goes through WavWriter instead, so it checks the writer and the decoder against each other.
 */
using System.Buffers.Binary;
using Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class AudioClipTests
{
    /// <summary>
    /// Format 1 is integer PCM and 3 is IEEE float. 8-bit samples are unsigned around 128, so 255
    /// gives 127/128 and 0 gives -1. Wider ones are signed little-endian: the 24-bit bytes 0, 0,
    /// 0x40 make 0x400000, and divided by 0x800000 that is 0.5.
    /// </summary>
    [Theory]
    [InlineData(1, 8, new byte[] { 128, 255, 0 }, new[] { 0f, 127 / 128f, -1f })]
    [InlineData(1, 16, new byte[] { 0, 0, 0xFF, 0x7F, 0, 0x80 }, new[] { 0f, 32767 / 32768f, -1f })]
    [InlineData(1, 24, new byte[] { 0, 0, 0x40, 0, 0, 0xC0 }, new[] { 0.5f, -0.5f })]
    [InlineData(1, 32, new byte[] { 0, 0, 0, 0x40 }, new[] { 0.5f })]
    [InlineData(3, 32, new byte[] { 0, 0, 0, 0x3F }, new[] { 0.5f })]
    public void WavSampleFormatsDecode(int format, int bits, byte[] pcm, float[] expected)
    {
        AudioClip? clip = AudioClip.Decode(Wav(format, 1, 8000, bits, pcm), "w");

        Assert.NotNull(clip);
        Assert.Equal(expected, clip.Samples.ToArray());
        Assert.Equal(expected.Length / 8000f, clip.Length);
    }

    [Fact]
    public void GeneratedToneRoundTripsThroughWavWriter()
    {
        AudioClip clip = AudioClip.Create("tone", 4410, 2, 44100);
        // Samples are interleaved, so the array holds frames times channels, while Create takes
        // the frame count alone.
        var data = new float[4410 * 2];
        for (int i = 0; i < data.Length; i++)
        {
            data[i] = MathF.Sin(i * 0.05f) * 0.5f;
        }

        clip.SetData(data);
        AudioClip? back = AudioClip.Decode(WavWriter.Encode(clip), "back");

        Assert.NotNull(back);
        Assert.Equal((2, 44100, 4410), (back.Channels, back.Frequency, back.Frames));
        Assert.Equal(0.1f, back.Length, 4);
        // Index 101 is odd, so it is the second channel of frame 50 and would differ if channels
        // were swapped. Three decimals leave room for the rounding to 16 bits.
        Assert.Equal(data[101], back.Samples[101], 3);
    }

    [Fact]
    public void OggVorbisDecodes()
    {
        byte[] ogg = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "tone440.ogg"));

        AudioClip? clip = AudioClip.Decode(ogg, "tone440");

        Assert.NotNull(clip);
        Assert.Equal((1, 22050), (clip.Channels, clip.Frequency));
        Assert.Equal(0.2f, clip.Length, 2);
        float peak = 0;
        foreach (float s in clip.Samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }

        // 12000/32768 is about 0.366; the range is wide because Vorbis is lossy and does not
        // return the exact peak.
        Assert.InRange(peak, 0.25f, 0.5f); // written at 12000/32768
    }

    /// <summary>
    /// The first value of each row is also the clip name passed to Decode, and the logged error
    /// must contain it, so names need to stay distinct.
    /// </summary>
    public static TheoryData<string, byte[]> BadSounds() => new()
    {
        { "empty", [] },
        { "not a sound", [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12] },
        { "riff without chunks", "RIFF\0\0\0\0WAVE"u8.ToArray() },
        { "data before fmt", [.. "RIFF\0\0\0\0WAVEdata\u0002\0\0\0"u8, 0, 0] },
        { "zero channels", Wav(1, 0, 8000, 16, [0, 0]) },
        { "12-bit", Wav(1, 1, 8000, 12, [0, 0]) },
        { "truncated ogg", [.. "OggS"u8, 0, 2, 0, 0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(BadSounds))]
    public void CorruptSoundGivesNullAndAnError(string name, byte[] data)
    {
        // Drops earlier captured messages, so only an error logged by this Decode can satisfy the
        // check below.
        Engine.Core.Log.ClearCaptured();

        Assert.Null(AudioClip.Decode(data, name));
        Assert.True(Engine.Core.Log.HasCaptured(Engine.Core.LogLevel.Error, name));
    }

    /// <summary>
    /// Writes a 44-byte header followed by the samples. Arguments are not validated, which lets the
    /// corrupt cases ask for zero channels or 12 bits.
    /// </summary>
    internal static byte[] Wav(int format, int channels, int rate, int bits, byte[] pcm)
    {
        var f = new byte[44 + pcm.Length];
        "RIFF"u8.CopyTo(f);
        // The RIFF size counts everything after its own first 8 bytes, hence 44 - 8 = 36 plus the
        // samples.
        BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(4), 36 + pcm.Length);
        "WAVEfmt "u8.CopyTo(f.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(f.AsSpan(20), (short)format);
        BinaryPrimitives.WriteInt16LittleEndian(f.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(24), rate);
        // Bytes per second, then bytes per frame below: 8000 Hz mono at 16 bits gives 16000 and 2.
        BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(28), rate * channels * bits / 8);
        BinaryPrimitives.WriteInt16LittleEndian(f.AsSpan(32), (short)(channels * bits / 8));
        BinaryPrimitives.WriteInt16LittleEndian(f.AsSpan(34), (short)bits);
        "data"u8.CopyTo(f.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(40), pcm.Length);
        pcm.CopyTo(f, 44);
        return f;
    }
}
