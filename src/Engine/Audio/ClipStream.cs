using NVorbis;

namespace Engine.Audio;

/// <summary>
/// Decodes a streamed clip's encoded bytes a window at a time for one voice: the mixer asks for frames, and the
/// window moves on (reading on from where it stopped, or seeking after a jump or a loop). Main thread only.
/// </summary>
internal sealed class ClipStream : IDisposable
{
    private const int WindowFrames = 4096;

    private readonly AudioClip clip;
    private readonly float[] window;
    private readonly VorbisReader? vorbis;
    private readonly WavLayout wav;
    private long windowStart = -1;
    private int windowCount;
    private long readPosition;

    public ClipStream(AudioClip clip, byte[] encoded)
    {
        this.clip = clip;
        window = new float[WindowFrames * clip.Channels];
        Encoded = encoded;
        if (WavReader.IsWav(encoded))
        {
            wav = WavReader.Parse(encoded);
        }
        else
        {
            vorbis = new VorbisReader(new MemoryStream(encoded, writable: false), closeOnDispose: true);
        }
    }

    private byte[] Encoded { get; }

    /// <summary>How many windows were decoded (for tests).</summary>
    public int Refills { get; private set; }

    /// <summary>The sample of <paramref name="channel"/> at <paramref name="frame"/>; past the end reads 0.</summary>
    public float Sample(long frame, int channel)
    {
        if (frame < windowStart || frame >= windowStart + windowCount)
        {
            Fill(frame);
        }

        long i = frame - windowStart;
        return (ulong)i < (ulong)windowCount ? window[(i * clip.Channels) + channel] : 0f;
    }

    public void Dispose() => vorbis?.Dispose();

    private void Fill(long frame)
    {
        Refills++;
        int channels = clip.Channels;
        windowStart = frame;
        windowCount = 0;
        if (frame >= clip.Frames)
        {
            return;
        }

        if (vorbis is not null)
        {
            if (frame != readPosition)
            {
                vorbis.SamplePosition = frame;
            }

            int read;
            while (windowCount < WindowFrames && (read = vorbis.ReadSamples(window, windowCount * channels, (WindowFrames - windowCount) * channels)) > 0)
            {
                windowCount += read / channels;
            }
        }
        else
        {
            windowCount = (int)Math.Min(WindowFrames, wav.Frames - frame);
            int bytes = wav.BytesPerSample;
            int at = wav.DataOffset + (int)(frame * channels * bytes);
            for (int i = 0; i < windowCount * channels; i++)
            {
                window[i] = WavReader.Sample(Encoded.AsSpan(at + (i * bytes), bytes), wav.Format, wav.Bits);
            }
        }

        readPosition = frame + windowCount;
    }
}
