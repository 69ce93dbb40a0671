/*
 * Checks that long files are streamed rather than decoded whole, and that streaming cannot be
 * heard in the mix. The main test plays the same material as a fully decoded clip and as a
 * streamed one in two mixers, gives both the same calls and compares each output buffer exactly.
 * Requantised makes that possible by giving the decoded side the rounding that the file applies.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class StreamedClipTests
{
    // A stereo ramp, different on each channel, so a misplaced window or channel shows in the mix.
    private static AudioClip Ramp(float seconds, int frequency)
    {
        int frames = (int)(seconds * frequency);
        var clip = AudioClip.Create("ramp", frames, 2, frequency);
        var data = new float[frames * 2];
        for (int i = 0; i < frames; i++)
        {
            // The periods 997 and 331 share no factor, so a pair of values repeats only after
            // 330,007 frames, far beyond the 48,000 of the longest clip here. No two positions
            // look alike.
            data[i * 2] = ((i % 997) / 997f) - 0.5f;
            data[(i * 2) + 1] = ((i % 331) / 331f) - 0.5f;
        }

        clip.SetData(data);
        return clip;
    }

    [Theory]
    [InlineData(2f, false)]
    [InlineData(6f, true)]
    public void OnlyFilesLongerThanTheLimitAreStreamed(float seconds, bool streamed)
    {
        AudioClip clip = AudioClip.Decode(WavWriter.Encode(Ramp(seconds, 8000)), "music")!;

        Assert.Equal(streamed, clip.IsStreamed);
        Assert.Equal((int)(seconds * 8000), clip.Frames);
        // A streamed clip still reports its full frame count but exposes no samples, so code that
        // reads Samples has to allow for an empty span.
        Assert.Equal(streamed ? 0 : clip.Frames * 2, clip.Samples.Length);
    }

    [Fact]
    public void AStreamedClipMixesAsTheDecodedOneThroughLoopsAndJumps()
    {
        AudioClip whole = Ramp(6f, 8000);
        AudioClip streamed = AudioClip.Decode(WavWriter.Encode(whole), "music")!;
        AudioClip decoded = Requantised(whole);
        var a = new AudioMixer(11025);
        var b = new AudioMixer(11025);
        // Starts 0.5 s before the end. Each round mixes 2048 / 11025, or about 0.19 s, so the
        // third round crosses the loop point.
        VoiceHandle va = a.Play(decoded, 0.8f, loop: true, startSeconds: 5.5);
        VoiceHandle vb = b.Play(streamed, 0.8f, loop: true, startSeconds: 5.5);
        var outA = new float[2048 * 2];
        var outB = new float[2048 * 2];

        // Across the loop's end, then after a jump back and a stretch without a device.
        for (int round = 0; round < 6; round++)
        {
            if (round == 3)
            {
                // The jump to 1.25 s and the unmixed 0.5 s put the next read at 1.75 s, which does
                // not follow on from the samples last read.
                a.SetTime(va, 1.25);
                b.SetTime(vb, 1.25);
                a.Advance(0.5);
                b.Advance(0.5);
            }

            a.Mix(outA);
            b.Mix(outB);
            Assert.Equal(outA, outB);
        }

        Assert.Equal(a.GetTime(va), b.GetTime(vb), 9);
        Assert.True(b.IsPlaying(vb));
    }

    // The whole clip as the 16-bit file holds it, so both sides read the same numbers.
    private static AudioClip Requantised(AudioClip clip)
    {
        var copy = AudioClip.Create("q", clip.Frames, clip.Channels, clip.Frequency);
        var data = clip.Samples.ToArray();
        for (int i = 0; i < data.Length; i++)
        {
            // Scales up by 32767 but down by 32768, so 0.1 becomes 3277 and then about 0.100006.
            // This must match the writer and decoder exactly, because the buffers are compared
            // without tolerance.
            data[i] = (short)Math.Clamp(MathF.Round(data[i] * 32767f), -32768f, 32767f) / 32768f;
        }

        copy.SetData(data);
        return copy;
    }
}
