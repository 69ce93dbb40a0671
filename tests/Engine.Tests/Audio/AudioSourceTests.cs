/*
 * Checks AudioSource against a running host: StepFrames moves the clock, the mixer holds the
 * voices and host.Audio records the play and stop events. Clip and Source build the fixtures, with
 * clips that are silent because only their timing matters.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Headless;

namespace Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test starts and disposes
    /// its own host.
    /// </summary>
    private readonly HeadlessHost host = HeadlessHost.Start();

    public void Dispose() => host.Dispose();

    private static AudioClip Clip(float seconds)
    {
        // At 1000 Hz the frame count equals the milliseconds: 0.5 s gives 500 frames.
        AudioClip clip = AudioClip.Create("beep", (int)(seconds * 1000), 1, 1000);
        return clip;
    }

    private static AudioSource Source(AudioClip? clip, bool playOnAwake = false)
    {
        var obj = new SceneObject("speaker");
        // Kept inactive until Clip and PlayOnAwake are set. On an active object the component
        // would be enabled inside AddComponent, before it had a clip to start.
        obj.SetActive(false);
        AudioSource s = obj.AddComponent<AudioSource>();
        s.PlayOnAwake = playOnAwake;
        s.Clip = clip;
        obj.SetActive(true);
        return s;
    }

    [Fact]
    public void PlayRunsForTheClipLengthAndIsRecorded()
    {
        AudioSource s = Source(Clip(0.5f));

        s.Play();
        host.StepFrames(10); // 0.33 s
        Assert.True(s.IsPlaying);
        Assert.InRange(s.Time, 0.3f, 0.35f);

        host.StepFrames(6); // 0.53 s
        Assert.False(s.IsPlaying);

        // A single event means that running out of clip records no Stop; an explicit Stop call
        // does, as the loop test shows.
        AudioEvent e = Assert.Single(host.Audio.Events);
        Assert.Equal(new AudioEvent(AudioEventKind.Play, "speaker", "beep", 1f, false, 0), e);
    }

    [Fact]
    public void LoopKeepsPlayingAndStopOrDisableEndsIt()
    {
        AudioSource s = Source(Clip(0.2f));
        s.Loop = true;
        s.Volume = 0.25f;
        s.Play();
        // 30 frames are about 1 s, five times the clip, so only looping can keep it playing.
        host.StepFrames(30);
        Assert.True(s.IsPlaying);

        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(AudioEventKind.Stop, host.Audio.Events.Last().Kind);

        s.Play();
        s.Enabled = false;
        Assert.False(s.IsPlaying);
        // Checked on the mixer as well, since a source could report that it stopped while its
        // voice still ran.
        Assert.Equal(0, AudioSystem.Mixer.ActiveVoices);
    }

    [Fact]
    public void PlayOnAwakeStartsOnEnableAndTimeSetBeforePlayIsTheStart()
    {
        AudioSource auto = Source(Clip(1f), playOnAwake: true);
        Assert.True(auto.IsPlaying);

        AudioSource s = Source(Clip(1f));
        s.Time = 0.75f;
        s.Play();
        host.StepFrames(9); // 0.3 s past 0.75
        Assert.False(s.IsPlaying);

        AudioSource none = Source(null);
        none.Play();
        Assert.False(none.IsPlaying);
    }

    [Fact]
    public void ListenerPauseHoldsEverySound()
    {
        AudioSource s = Source(Clip(0.2f));
        s.Play();

        AudioListener.Pause = true;
        host.StepFrames(30);
        // A held sound still counts as playing, but its time stands still. After release, 7 frames
        // (0.23 s) are enough to pass the 0.2 s clip.
        Assert.True(s.IsPlaying);
        Assert.Equal(0f, s.Time);

        AudioListener.Pause = false;
        host.StepFrames(7);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void ClonedSourceDoesNotShareTheVoice()
    {
        AudioSource s = Source(Clip(1f));
        s.Play();
        SceneObject copy = EngineObject.Instantiate(s.SceneObject);
        AudioSource c = copy.GetComponent<AudioSource>()!;

        // If the copy had taken over the original's voice handle, this call would silence the
        // original.
        c.Stop();

        Assert.True(s.IsPlaying);
        Assert.False(c.IsPlaying);
    }
}
