using System.Numerics;
using Client.Foundation;
using Engine.Core;
using Engine.Routines;
using Engine.Skeleton;
using Engine.Transforms;
using VuqPlotData;

namespace Client.Story;

/// <summary>
/// Puts the skeletal actors of a story scene on stage from <see cref="OneSpine"/> and <see cref="OneSpineFace"/>
/// records: an actor per model, made by the first record that needs it under <see cref="SpineFix"/>, moved with the
/// tween host, playing each animation a number of times on its own track (the animation's index in the skeleton),
/// so faces play over bodies; the actor goes as soon as no animation is left. Main thread only.
/// </summary>
public sealed class SpinePlotOper
{
    public const string TemplateFolder = "VuqPlot/Spines/";

    private static SpinePlotOper? m_instance;

    /// <summary>Parent of the actors; set by the script.</summary>
    public Transform? SpineFix;

    public readonly Dictionary<string, Transform> spineTransDic = new(StringComparer.Ordinal);

    public readonly Dictionary<string, SkeletonAnimation> SAnimaDic = new(StringComparer.Ordinal);

    /// <summary>Per model, animation name to its index in the skeleton; built once per model and kept.</summary>
    public readonly Dictionary<string, Dictionary<string, int>> modelAnimationIndexDic = new(StringComparer.Ordinal);

    /// <summary>Per model, the animations now playing and their tracks.</summary>
    public readonly Dictionary<string, Dictionary<string, int>> modelCurPlayAnimDic = new(StringComparer.Ordinal);

    /// <summary>Per model, the play state of each animation started by <see cref="Play"/>; the script may replace it.</summary>
    public Dictionary<string, Dictionary<string, PlayState>> playStateDic = new(StringComparer.Ordinal);

    public readonly Dictionary<string, Routine?> modelMoveRoutineDic = new(StringComparer.Ordinal);

    // The next step of each running sequence, by the track entry whose completion starts it.
    private readonly Dictionary<TrackEntry, Sequence> sequences = new(ReferenceEqualityComparer.Instance);
    private readonly Action<TrackEntry> onCompleted;

    private SpinePlotOper() => onCompleted = OnCompleted;

    public static SpinePlotOper Instance => m_instance ??= new SpinePlotOper();

    /// <summary>Shows the actor of <c>data.spineModel</c> at its begin position, moves it to its position and plays the animation <c>playNum</c> times.</summary>
    public void Play(OneSpine data, Action? onComple)
    {
        ArgumentNullException.ThrowIfNull(data);
        var model = data.spineModel;
        if (string.IsNullOrEmpty(model))
        {
            onComple?.Invoke();
            return;
        }

        data.beginPos ??= new OneFloat3();
        data.pos ??= new OneFloat3();
        var begin = ShotPlotOper.Vector(data.beginPos);
        var actor = NewSpine(model, begin);
        if (actor is not null)
        {
            actor.LocalEulerAngles = new Vector3(0f, 0f, data.rotationZ);
            actor.LocalScale = new Vector3(data.scale, data.scale, data.scale);
        }

        if (!modelAnimationIndexDic.TryGetValue(model, out var indexes) || !indexes.TryGetValue(data.animaName ?? "", out var track))
        {
            return;
        }

        StopMove(model);
        var end = ShotPlotOper.Vector(data.pos);
        if (data.moveSpeed > 0f)
        {
            modelMoveRoutineDic[model] = ShotPlotOper.To(begin, end, data.moveSpeed, data.dynType, v => Place(model, v), () =>
            {
                Place(model, end);
                modelMoveRoutineDic.Remove(model);
                onComple?.Invoke();
            });
        }
        else
        {
            Place(model, end);
        }

        var active = ActiveSet(model);
        active.TryAdd(data.animaName!, track);
        if (!playStateDic.TryGetValue(model, out var states))
        {
            playStateDic[model] = states = new Dictionary<string, PlayState>(StringComparer.Ordinal);
        }

        if (states.TryGetValue(data.animaName!, out var running))
        {
            // The sequence already running goes on with the new count and speed; this call's callback is not attached.
            running.playNum = data.playNum;
            running.timeScale = data.playSpeed;
            return;
        }

        var state = new PlayState { spineModel = model, animaName = data.animaName!, playNum = data.playNum, timeScale = data.playSpeed };
        states[data.animaName!] = state;
        PlayAnimation(track, state, onComple);
    }

    /// <summary>Plays an extra animation (a face) on the model's existing actor; nothing when there is none.</summary>
    public void PlayFace(OneSpineFace data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var model = data.spineModel;
        if (string.IsNullOrEmpty(model))
        {
            return;
        }

        var name = data.animaName ?? "";
        Stop(model, name);
        if (NewSpine(model, null) is null || !modelAnimationIndexDic.TryGetValue(model, out var indexes) || !indexes.TryGetValue(name, out var track))
        {
            return;
        }

        ActiveSet(model).TryAdd(name, track);
        PlayAnimation(track, new PlayState { spineModel = model, animaName = name, playNum = data.playNum, timeScale = data.playSpeed }, null);
    }

    /// <summary>Stops one animation of one actor; the actor goes when its last play state goes.</summary>
    public void Stop(string spineModel, string name)
    {
        if (!modelCurPlayAnimDic.TryGetValue(spineModel, out var active))
        {
            return;
        }

        if (active.Remove(name, out var track))
        {
            if (SAnimaDic.TryGetValue(spineModel, out var skeleton) && skeleton.IsAlive)
            {
                skeleton.State?.ClearTrack(track);
            }

            ForgetSequences(spineModel, name);
            if (active.Count == 0)
            {
                modelCurPlayAnimDic.Remove(spineModel);
            }
        }

        if (playStateDic.TryGetValue(spineModel, out var states) && states.Remove(name) && states.Count == 0)
        {
            playStateDic.Remove(spineModel);
            if (spineTransDic.Remove(spineModel, out var actor) && actor.IsAlive)
            {
                EngineObject.Destroy(actor.SceneObject);
            }
        }
    }

    /// <summary>Removes every actor, animation, move and play state; the animation indexes stay.</summary>
    public void Stop()
    {
        foreach (var (model, active) in modelCurPlayAnimDic)
        {
            if (SAnimaDic.TryGetValue(model, out var skeleton) && skeleton.IsAlive)
            {
                skeleton.State?.ClearTracks();
            }

            active.Clear();
        }

        if (SpineFix is { IsAlive: true } root)
        {
            for (var i = root.ChildCount - 1; i >= 0; i--)
            {
                EngineObject.Destroy(root.GetChild(i).SceneObject);
            }
        }

        spineTransDic.Clear();
        foreach (var move in modelMoveRoutineDic.Values)
        {
            if (move is not null)
            {
                EnumRoutine.Instance.StopRoutine(move);
            }
        }

        modelMoveRoutineDic.Clear();
        modelCurPlayAnimDic.Clear();
        SAnimaDic.Clear();
        playStateDic.Clear();
        sequences.Clear();
    }

    /// <summary>True while some actor has an animation playing.</summary>
    public bool IsPlaying()
    {
        foreach (var active in modelCurPlayAnimDic.Values)
        {
            if (active.Count > 0)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>True while the model's actor has an animation playing.</summary>
    public bool IsPlaying(string spineModel) => modelCurPlayAnimDic.TryGetValue(spineModel, out var active) && active.Count > 0;

    /// <summary>The model's actor (moved to <paramref name="localPos"/> when given), made when missing and a position is given.</summary>
    public Transform? NewSpine(string spineModel, Vector3? localPos)
    {
        if (string.IsNullOrEmpty(spineModel))
        {
            return null;
        }

        if (spineTransDic.TryGetValue(spineModel, out var existing))
        {
            if (existing.IsAlive)
            {
                if (localPos is { } at)
                {
                    existing.LocalPosition = at;
                }

                return existing;
            }

            spineTransDic.Remove(spineModel);
        }

        if (localPos is not { } position)
        {
            return null;
        }

        if (SpineFix is not { IsAlive: true } root)
        {
            Log.Error("SpinePlotOper: the actors' parent is not set, no actor " + spineModel);
            return null;
        }

        if (HotResources.Load<SceneObject>(TemplateFolder + spineModel) is not { } template)
        {
            Log.Error("SpinePlotOper: no actor template for spineModel " + spineModel);
            return null;
        }

        var actor = EngineObject.Instantiate(template, root);
        actor.Name = spineModel;
        actor.Transform.LocalPosition = position;
        var skeleton = actor.GetComponentInChildren<SkeletonAnimation>();
        if (skeleton?.State is not { } state)
        {
            Log.Error("SpinePlotOper: actor template " + spineModel + " has no skeleton");
            EngineObject.Destroy(actor);
            return null;
        }

        spineTransDic[spineModel] = actor.Transform;
        SAnimaDic[spineModel] = skeleton;
        state.Completed = onCompleted;
        ActiveSet(spineModel).Clear();
        if (!modelAnimationIndexDic.ContainsKey(spineModel))
        {
            var indexes = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var clip in state.Data.Clips)
            {
                indexes.TryAdd(clip.Name, indexes.Count);
            }

            modelAnimationIndexDic[spineModel] = indexes;
        }

        return actor.Transform;
    }

    /// <summary>One step of a sequence: plays the animation once more, or ends the sequence when no play is left.</summary>
    public void PlayAnimation(int trackIndex, PlayState state, Action? onComple)
    {
        ArgumentNullException.ThrowIfNull(state);
        var model = state.spineModel;
        if (state.playNum <= 0)
        {
            var empty = true;
            if (modelCurPlayAnimDic.TryGetValue(model, out var active))
            {
                active.Remove(state.animaName);
                empty = active.Count == 0;
            }

            if (playStateDic.TryGetValue(model, out var states))
            {
                states.Remove(state.animaName);
            }

            // A finished animation no longer poses the actor over the ones still playing.
            if (SAnimaDic.TryGetValue(model, out var figure) && figure.IsAlive && figure.State?.GetCurrent(trackIndex) is { } done
                && done.Name == state.animaName)
            {
                figure.State.ClearTrack(trackIndex);
            }

            if (empty)
            {
                Stop(model);
            }

            onComple?.Invoke();
            return;
        }

        if (SAnimaDic.TryGetValue(model, out var skeleton) && skeleton.IsAlive && skeleton.State is { } animation
            && animation.SetAnimation(trackIndex, state.animaName, false) is { } entry)
        {
            entry.TimeScale = state.timeScale;
            state.playNum--;
            sequences[entry] = new Sequence(trackIndex, state, onComple, entry.Generation);
        }
    }

    // The actor of the model goes once its last animation has ended.
    private void Stop(string spineModel)
    {
        if (!SAnimaDic.Remove(spineModel, out var skeleton))
        {
            return;
        }

        if (modelCurPlayAnimDic.TryGetValue(spineModel, out var active) && skeleton.IsAlive)
        {
            foreach (var track in active.Values)
            {
                skeleton.State?.ClearTrack(track);
            }
        }

        if (spineTransDic.Remove(spineModel, out var actor) && actor.IsAlive)
        {
            EngineObject.Destroy(actor.SceneObject);
        }

        StopMove(spineModel);
        modelCurPlayAnimDic.Remove(spineModel);
        playStateDic.Remove(spineModel);
        ForgetSequences(spineModel, null);
    }

    private void StopMove(string spineModel)
    {
        if (modelMoveRoutineDic.Remove(spineModel, out var move) && move is not null)
        {
            EnumRoutine.Instance.StopRoutine(move);
        }
    }

    private Dictionary<string, int> ActiveSet(string spineModel)
    {
        if (!modelCurPlayAnimDic.TryGetValue(spineModel, out var active))
        {
            modelCurPlayAnimDic[spineModel] = active = new Dictionary<string, int>(StringComparer.Ordinal);
        }

        return active;
    }

    private void Place(string spineModel, Vector3 at)
    {
        if (spineTransDic.TryGetValue(spineModel, out var actor) && actor.IsAlive)
        {
            actor.LocalPosition = at;
        }
    }

    private void OnCompleted(TrackEntry entry)
    {
        // An entry the figure reused for another play is not the one the sequence waits for.
        if (sequences.Remove(entry, out var next) && entry.IsPlay(next.Generation))
        {
            PlayAnimation(next.Track, next.State, next.OnComple);
        }
    }

    private void ForgetSequences(string spineModel, string? name)
    {
        List<TrackEntry>? gone = null;
        foreach (var (entry, sequence) in sequences)
        {
            if (sequence.State.spineModel == spineModel && (name is null || sequence.State.animaName == name))
            {
                (gone ??= []).Add(entry);
            }
        }

        foreach (var entry in gone ?? [])
        {
            sequences.Remove(entry);
        }
    }

    /// <summary>How an animation of an actor goes on: plays still to start and its speed.</summary>
    public sealed class PlayState
    {
        public string spineModel = "";

        public string animaName = "";

        public int playNum;

        public float timeScale;
    }

    private sealed record Sequence(int Track, PlayState State, Action? OnComple, int Generation);
}
