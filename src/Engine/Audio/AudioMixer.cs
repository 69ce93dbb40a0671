namespace Engine.Audio;

/// <summary>
/// The device-neutral mixer: a fixed set of voices, each a clip with position, volume, loop and pause, mixed to
/// interleaved stereo at <see cref="OutputRate"/>. A real device pulls <see cref="Mix"/>; a null device calls
/// <see cref="Advance"/> with the frame time, so positions, ends and loops behave the same without sound.
/// Main thread only.
/// </summary>
public sealed class AudioMixer
{
    public const int DefaultOutputRate = 44100;

    private readonly Voice[] voices;
    private int nextGeneration = 1;

    public AudioMixer(int outputRate = DefaultOutputRate, int voiceCount = 64)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(outputRate, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(voiceCount, 1);
        OutputRate = outputRate;
        voices = new Voice[voiceCount];
    }

    public int OutputRate { get; }

    /// <summary>Gain on every voice (the listener's volume), clamped to 0..1.</summary>
    public float MasterVolume
    {
        get;
        set => field = Math.Clamp(value, 0f, 1f);
    } = 1f;

    /// <summary>While set, no voice advances (the listener's pause).</summary>
    public bool Paused { get; set; }

    /// <summary>Voices playing or paused.</summary>
    public int ActiveVoices
    {
        get
        {
            int n = 0;
            foreach (ref readonly Voice v in voices.AsSpan())
            {
                n += v.Clip != null ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>Starts a clip; returns <see cref="VoiceHandle.None"/> when the clip is empty or every voice is busy.</summary>
    public VoiceHandle Play(AudioClip clip, float volume, bool loop, double startSeconds = 0)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.Frames == 0)
        {
            return VoiceHandle.None;
        }

        for (int i = 0; i < voices.Length; i++)
        {
            if (voices[i].Clip == null)
            {
                int generation = nextGeneration++;
                if (nextGeneration == int.MaxValue)
                {
                    nextGeneration = 1;
                }

                voices[i] = new Voice
                {
                    Clip = clip,
                    Stream = clip.IsStreamed ? clip.OpenStream() : null,
                    Generation = generation,
                    Volume = Math.Clamp(volume, 0f, 1f),
                    Loop = loop,
                    Position = Math.Clamp(startSeconds, 0, clip.Length) * clip.Frequency,
                };
                return new VoiceHandle(i, generation);
            }
        }

        return VoiceHandle.None;
    }

    public void Stop(VoiceHandle handle)
    {
        if (TryGet(handle, out int i))
        {
            End(ref voices[i]);
        }
    }

    public void StopAll()
    {
        for (int i = 0; i < voices.Length; i++)
        {
            End(ref voices[i]);
        }
    }

    public bool IsPlaying(VoiceHandle handle) => TryGet(handle, out int i) && !voices[i].Paused;

    /// <summary>True while the voice exists, playing or paused.</summary>
    public bool IsActive(VoiceHandle handle) => TryGet(handle, out _);

    public void SetPaused(VoiceHandle handle, bool paused)
    {
        if (TryGet(handle, out int i))
        {
            voices[i].Paused = paused;
        }
    }

    public void SetVolume(VoiceHandle handle, float volume)
    {
        if (TryGet(handle, out int i))
        {
            voices[i].Volume = Math.Clamp(volume, 0f, 1f);
        }
    }

    public void SetLoop(VoiceHandle handle, bool loop)
    {
        if (TryGet(handle, out int i))
        {
            voices[i].Loop = loop;
        }
    }

    /// <summary>Playback position in seconds; 0 for an ended voice.</summary>
    public double GetTime(VoiceHandle handle) =>
        TryGet(handle, out int i) ? voices[i].Position / voices[i].Clip!.Frequency : 0;

    public void SetTime(VoiceHandle handle, double seconds)
    {
        if (TryGet(handle, out int i))
        {
            AudioClip clip = voices[i].Clip!;
            voices[i].Position = Math.Clamp(seconds, 0, clip.Length) * clip.Frequency;
        }
    }

    /// <summary>Moves every voice on by this much time without producing samples.</summary>
    public void Advance(double seconds)
    {
        if (Paused || !(seconds > 0))
        {
            return;
        }

        for (int i = 0; i < voices.Length; i++)
        {
            ref Voice v = ref voices[i];
            if (v.Clip == null || v.Paused)
            {
                continue;
            }

            v.Position += seconds * v.Clip.Frequency;
            int frames = v.Clip.Frames;
            if (v.Position >= frames)
            {
                if (v.Loop)
                {
                    v.Position %= frames;
                }
                else
                {
                    End(ref v);
                }
            }
        }
    }

    /// <summary>Fills interleaved stereo output (two floats per frame) with every voice mixed, and moves the voices on.</summary>
    public void Mix(Span<float> stereo)
    {
        stereo.Clear();
        if (Paused)
        {
            return;
        }

        int outFrames = stereo.Length / 2;
        for (int i = 0; i < voices.Length; i++)
        {
            ref Voice v = ref voices[i];
            if (v.Clip == null || v.Paused)
            {
                continue;
            }

            MixVoice(ref v, stereo, outFrames);
        }

        for (int i = 0; i < stereo.Length; i++)
        {
            stereo[i] = Math.Clamp(stereo[i], -1f, 1f);
        }
    }

    private void MixVoice(ref Voice v, Span<float> stereo, int outFrames)
    {
        AudioClip clip = v.Clip!;
        ClipStream? streamed = v.Stream;
        ReadOnlySpan<float> samples = clip.Samples;
        int channels = clip.Channels;
        int frames = clip.Frames;
        double step = (double)clip.Frequency / OutputRate;
        float gain = v.Volume * MasterVolume;
        for (int f = 0; f < outFrames; f++)
        {
            if (v.Position >= frames)
            {
                if (!v.Loop)
                {
                    End(ref v);
                    return;
                }

                v.Position %= frames;
            }

            // Linear interpolation between neighbouring frames; the last frame holds (or wraps when looping).
            // A streamed clip's frames come from its voice's decoding window.
            int a = (int)v.Position;
            int b = a + 1 < frames ? a + 1 : v.Loop ? 0 : a;
            float t = (float)(v.Position - a);
            int second = channels > 1 ? 1 : 0;
            float a0 = streamed?.Sample(a, 0) ?? samples[a * channels], a1 = streamed?.Sample(a, second) ?? samples[(a * channels) + second];
            float b0 = streamed?.Sample(b, 0) ?? samples[b * channels], b1 = streamed?.Sample(b, second) ?? samples[(b * channels) + second];
            stereo[f * 2] += Lerp(a0, b0, t) * gain;
            stereo[(f * 2) + 1] += Lerp(a1, b1, t) * gain;
            v.Position += step;
        }
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    private static void End(ref Voice v)
    {
        v.Stream?.Dispose();
        v = default;
    }

    private bool TryGet(VoiceHandle handle, out int index)
    {
        index = handle.Index;
        return !handle.IsNone && (uint)index < (uint)voices.Length && voices[index].Generation == handle.Generation && voices[index].Clip != null;
    }

    private struct Voice
    {
        public AudioClip? Clip;
        public ClipStream? Stream;
        public int Generation;
        public double Position;
        public float Volume;
        public bool Loop;
        public bool Paused;
    }
}
