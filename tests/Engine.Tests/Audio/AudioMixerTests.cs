/*
 * Drives the mixer directly, without a scene or a sound device. Time moves either through Advance,
 * which only counts seconds, or through Mix, which fills an interleaved stereo buffer and moves on
 * by its frame count. A mixer rate of 1000 Hz makes one output frame one millisecond, so the
 * expected times and indexes can be worked out by hand.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class AudioMixerTests
{
    /// <summary>
    /// Every frame has the same value, so the output level depends on the volumes alone and not on
    /// the position or on resampling.
    /// </summary>
    private static AudioClip Constant(float value, int frames, int frequency)
    {
        AudioClip clip = AudioClip.Create("c", frames, 1, frequency);
        var data = new float[frames];
        Array.Fill(data, value);
        clip.SetData(data);
        return clip;
    }

    [Fact]
    public void OneShotEndsAfterItsLengthAndLoopWraps()
    {
        var mixer = new AudioMixer(1000);
        AudioClip clip = Constant(0.5f, 500, 1000); // 0.5 s
        VoiceHandle once = mixer.Play(clip, 1f, loop: false);
        VoiceHandle looped = mixer.Play(clip, 1f, loop: true);

        mixer.Advance(0.3);
        Assert.True(mixer.IsPlaying(once));
        Assert.Equal(0.3, mixer.GetTime(looped), 6);

        mixer.Advance(0.3);
        Assert.False(mixer.IsPlaying(once));
        Assert.True(mixer.IsPlaying(looped));
        // 0.6 s in total, less one pass of 0.5 s, leaves 0.1. The one-shot ran out at 0.5 s and
        // gave up its voice, so one remains active.
        Assert.Equal(0.1, mixer.GetTime(looped), 6);
        Assert.Equal(1, mixer.ActiveVoices);
    }

    [Fact]
    public void MixAppliesVolumesResamplesAndClamps()
    {
        var mixer = new AudioMixer(1000) { MasterVolume = 0.5f };
        AudioClip slow = Constant(0.8f, 100, 500); // 0.2 s at half the output rate
        VoiceHandle v = mixer.Play(slow, 0.5f, loop: false);
        // Room for 300 stereo frames, more than the 200 the clip fills, so the silence after its
        // end is visible too.
        var output = new float[2 * 300];

        mixer.Mix(output);

        Assert.Equal(0.2f, output[0], 5);   // 0.8 × 0.5 × 0.5, left
        Assert.Equal(0.2f, output[1], 5);   // mono goes to both sides
        Assert.Equal(0.2f, output[2 * 199], 5);
        Assert.Equal(0f, output[2 * 200]);  // ended after 200 output frames
        Assert.False(mixer.IsActive(v));

        mixer.MasterVolume = 1f;
        mixer.Play(Constant(0.9f, 10, 1000), 1f, false);
        mixer.Play(Constant(0.9f, 10, 1000), 1f, false);
        mixer.Mix(output);
        // Two voices of 0.9 add up to 1.8, which is held at 1.
        Assert.Equal(1f, output[0]);
    }

    [Fact]
    public void StaleHandlesAndFullMixerAreHarmless()
    {
        var mixer = new AudioMixer(1000, voiceCount: 1);
        AudioClip clip = Constant(0.1f, 10, 1000);
        VoiceHandle first = mixer.Play(clip, 1f, false);

        // The only voice is taken, so Play returns the none handle and leaves the running sound
        // alone.
        Assert.True(mixer.Play(clip, 1f, false).IsNone);
        mixer.Stop(first);
        VoiceHandle second = mixer.Play(clip, 1f, false);
        mixer.Stop(first); // stale: must not stop the voice now in the same slot

        Assert.True(mixer.IsPlaying(second));
        Assert.True(mixer.Play(AudioClip.Create("empty", 0, 1, 1000), 1f, false).IsNone);
    }
}
