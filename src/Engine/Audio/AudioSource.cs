using Engine.Core;
using Engine.Resources;

namespace Engine.Audio;

/// <summary>
/// Plays a clip through the mixer: play, stop, pause, loop, volume, playback position, one-shots on top.
/// Disabling or destroying the source stops its sound; <see cref="PlayOnAwake"/> plays the clip whenever the
/// source becomes enabled on an active object.
/// </summary>
public sealed class AudioSource : Component
{
    private const int MaxOneShots = 8;

    private float volume = 1f;
    private bool loop;

    [NonSerialized]
    private VoiceHandle voice;

    [NonSerialized]
    private VoiceHandle[]? oneShots;

    [NonSerialized]
    private double pendingStart;

    public AudioClip? Clip { get; set; }

    public bool PlayOnAwake { get; set; } = true;

    /// <summary>0..1; changes apply to the sound already playing.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            AudioSystem.Mixer.SetVolume(voice, volume);
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            AudioSystem.Mixer.SetLoop(voice, value);
        }
    }

    /// <summary>True while the clip plays (not while paused, not after its end).</summary>
    public bool IsPlaying => AudioSystem.Mixer.IsPlaying(voice);

    /// <summary>Playback position in seconds. Set before <see cref="Play"/> to start there.</summary>
    [NotStored]
    public float Time
    {
        get => AudioSystem.Mixer.IsActive(voice) ? (float)AudioSystem.Mixer.GetTime(voice) : (float)pendingStart;
        set
        {
            if (AudioSystem.Mixer.IsActive(voice))
            {
                AudioSystem.Mixer.SetTime(voice, value);
            }
            else
            {
                pendingStart = Math.Max(0f, value);
            }
        }
    }

    /// <summary>Starts the clip from the beginning (or from a <see cref="Time"/> set beforehand); does nothing without a clip.</summary>
    public void Play()
    {
        AudioSystem.Mixer.Stop(voice);
        voice = VoiceHandle.None;
        AudioClip? clip = Clip;
        if (clip == null || !clip.IsAlive || !IsActiveAndEnabled)
        {
            return;
        }

        voice = AudioSystem.Mixer.Play(clip, volume, loop, pendingStart);
        pendingStart = 0;
        Report(AudioEventKind.Play, clip, volume);
    }

    /// <summary>Plays a clip once on top of whatever the source plays, at volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip == null || !clip.IsAlive || !IsActiveAndEnabled)
        {
            return;
        }

        oneShots ??= new VoiceHandle[MaxOneShots];
        int slot = 0;
        for (int i = 0; i < oneShots.Length; i++)
        {
            if (!AudioSystem.Mixer.IsActive(oneShots[i]))
            {
                slot = i;
                break;
            }
        }

        // With every slot busy the oldest one-shot slot is reused.
        AudioSystem.Mixer.Stop(oneShots[slot]);
        float v = Math.Clamp(volume * volumeScale, 0f, 1f);
        oneShots[slot] = AudioSystem.Mixer.Play(clip, v, false);
        Report(AudioEventKind.PlayOneShot, clip, v);
    }

    /// <summary>Stops the clip and any one-shots; the next <see cref="Play"/> starts from the beginning.</summary>
    public void Stop()
    {
        bool wasActive = AudioSystem.Mixer.IsActive(voice);
        StopAll();
        if (wasActive && Clip != null)
        {
            Report(AudioEventKind.Stop, Clip, volume);
        }
    }

    public void Pause()
    {
        if (AudioSystem.Mixer.IsPlaying(voice))
        {
            AudioSystem.Mixer.SetPaused(voice, true);
            Report(AudioEventKind.Pause, Clip!, volume);
        }
    }

    /// <summary>Continues after <see cref="Pause"/>.</summary>
    public void UnPause() => AudioSystem.Mixer.SetPaused(voice, false);

    protected override void OnEnable()
    {
        if (PlayOnAwake && Clip != null)
        {
            Play();
        }
    }

    protected override void OnDisable() => StopAll();

    protected override void OnDestroy() => StopAll();

    private void StopAll()
    {
        AudioSystem.Mixer.Stop(voice);
        voice = VoiceHandle.None;
        if (oneShots != null)
        {
            for (int i = 0; i < oneShots.Length; i++)
            {
                AudioSystem.Mixer.Stop(oneShots[i]);
                oneShots[i] = VoiceHandle.None;
            }
        }
    }

    private void Report(AudioEventKind kind, AudioClip clip, float v) =>
        AudioSystem.Notify(new AudioEvent(kind, SceneObject.Name, clip.Name, v, loop, Engine.Timing.Time.FrameCount));
}
