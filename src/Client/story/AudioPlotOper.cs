using System.Collections;
using Client.Foundation;
using Engine.Audio;
using Engine.Core;
using Engine.Routines;
using Engine.Timing;
using Engine.Transforms;
using VuqPlotData;

namespace Client.Story;

/// <summary>
/// Plays the sounds and background music of story scenes from <see cref="OneAudio"/> records, apart from the
/// battle's audio manager: each sound is an object with an audio source under <see cref="Audios"/>, keyed by clip
/// name, with an optional fade-in, a first section, repeats, and background music that replaces the one before.
/// Main thread only.
/// </summary>
public sealed class AudioPlotOper
{
    public const string ClipFolder = "VuqPlot/Audios/";

    private static AudioPlotOper? m_instance;

    /// <summary>Root of the sound objects; set by the script.</summary>
    public Transform? Audios;

    /// <summary>The sounds by clip name; the script may read and replace it.</summary>
    public Dictionary<string, AudioState> dicAudioGo = new(StringComparer.Ordinal);

    public AudioState? curBg;

    public static AudioPlotOper Instance => m_instance ??= new AudioPlotOper();

    /// <summary>Starts the sound <c>data.name</c>, or updates it when it already exists.</summary>
    public void Play(OneAudio data, bool smooth)
    {
        ArgumentNullException.ThrowIfNull(data);
        var name = data.name ?? "";
        if (dicAudioGo.TryGetValue(name, out var state))
        {
            Update(state, data, smooth);
            return;
        }

        if (Audios is not { IsAlive: true } root)
        {
            Log.Error("AudioPlotOper.Play: the sound root is not set");
            return;
        }

        var clip = HotResources.Load<AudioClip>(ClipFolder + name);
        if (clip is null)
        {
            Log.Error("音源不存在:" + name);
            return;
        }

        var obj = new SceneObject(name);
        obj.Transform.SetParent(root, false);
        var source = obj.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = clip;
        state = new AudioState
        {
            name = name,
            source = source,
            playNum = data.playNum,
            volume = data.volume,
            transition = data.transition,
            beginTime = data.beginTime,
            endTime = data.endTime,
            isBg = data.isBg == 1,
        };
        source.Volume = state.transition == 0f ? state.volume : 0f;
        source.Play();
        dicAudioGo[name] = state;
        state.playNum--;
        state.routine = EnumRoutine.Instance.StartRoutine(Playback(state, true));
        if (state.isBg)
        {
            if (curBg is { } old && old.name != name)
            {
                Stop(old.name);
            }

            curBg = state;
        }
    }

    /// <summary>Ends one sound: its routine, its source, its entry and the child of <see cref="Audios"/> of that name.</summary>
    public void Stop(string name)
    {
        if (dicAudioGo.Remove(name, out var state))
        {
            StopRoutine(state);
            if (state.source is { IsAlive: true, IsPlaying: true } source)
            {
                source.Stop();
            }
        }

        if (Audios is { IsAlive: true } root)
        {
            for (var i = 0; i < root.ChildCount; i++)
            {
                var child = root.GetChild(i).SceneObject;
                if (child.Name == name)
                {
                    EngineObject.Destroy(child);
                    break;
                }
            }
        }
    }

    /// <summary>Ends every sound; the background music reference is left as it was.</summary>
    public void Stop()
    {
        foreach (var state in dicAudioGo.Values)
        {
            if (state.source is { IsAlive: true, IsPlaying: true } source)
            {
                source.Stop();
            }

            StopRoutine(state);
        }

        dicAudioGo.Clear();
        if (Audios is { IsAlive: true } root)
        {
            for (var i = root.ChildCount - 1; i >= 0; i--)
            {
                EngineObject.Destroy(root.GetChild(i).SceneObject);
            }
        }
    }

    /// <summary>True when some stored sound's source plays.</summary>
    public bool IsPlaying()
    {
        foreach (var state in dicAudioGo.Values)
        {
            if (state.source is { IsAlive: true, IsPlaying: true })
            {
                return true;
            }
        }

        return false;
    }

    private static void StopRoutine(AudioState state)
    {
        if (state.routine is { } routine)
        {
            EnumRoutine.Instance.StopRoutine(routine);
            state.routine = null;
        }
    }

    private static void Restart(AudioSource source)
    {
        source.Stop();
        source.Time = 0f;
        source.Play();
    }

    private void Update(AudioState state, OneAudio data, bool smooth)
    {
        state.volume = data.volume;
        state.playNum = data.playNum - 1;
        state.isBg = data.isBg == 1;
        state.beginTime = data.beginTime;
        state.endTime = data.endTime;
        if (state.source is not { IsAlive: true } source)
        {
            return;
        }

        if (smooth)
        {
            // Not restarted: the section, the repeats and the removal do not apply to this play.
            if (!source.IsPlaying)
            {
                source.Play();
            }

            return;
        }

        state.transition = data.transition;
        source.Volume = state.transition == 0f ? state.volume : 0f;
        Restart(source);
        StopRoutine(state);
        state.routine = EnumRoutine.Instance.StartRoutine(Playback(state, true));
    }

    private IEnumerator Playback(AudioState state, bool section)
    {
        var source = state.source!;
        var length = source.Clip is { } clip ? clip.Length : 0f;
        var timeLength = length;
        if (section)
        {
            var begin = Math.Clamp(state.beginTime, 0f, length);
            state.beginTime = begin;
            source.Time = begin;
            if (state.endTime > length)
            {
                state.endTime = length;
            }

            timeLength = state.endTime - begin;
        }

        if (state.transition > 0f)
        {
            var cur = 0f;
            while (cur < state.transition && timeLength > 0f)
            {
                source.Volume = cur / state.transition * state.volume;
                yield return null;
                cur += Time.DeltaTime;
                timeLength -= Time.DeltaTime;
            }

            state.transition = 0f;
        }

        if (timeLength > 0f)
        {
            yield return new WaitForSeconds(timeLength);
        }

        state.routine = null;
        if (state.playNum <= 0)
        {
            if (dicAudioGo.TryGetValue(state.name, out var entry))
            {
                if (entry.source is { IsAlive: true } playing)
                {
                    playing.Stop();
                }

                dicAudioGo.Remove(state.name);
            }

            // The state's own object goes even when the script replaced the map's entry.
            if (source.IsAlive)
            {
                EngineObject.Destroy(source.SceneObject);
            }

            yield break;
        }

        state.playNum--;
        Restart(source);
        state.routine = EnumRoutine.Instance.StartRoutine(Playback(state, false));
    }

    /// <summary>One sound of the plot audio player.</summary>
    public sealed class AudioState
    {
        public string name = "";

        public AudioSource? source;

        /// <summary>Plays still to come after the current one.</summary>
        public int playNum;

        public float volume;

        /// <summary>Fade-in seconds; 0 once a fade has run.</summary>
        public float transition;

        public float beginTime;

        public float endTime;

        public bool isBg;

        public Routine? routine;
    }
}
