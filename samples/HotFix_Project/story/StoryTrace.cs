/*
 * Follows a story in two ways: Record turns a handed-over record into a line at once, while
 * Observe polls the stage and the two player singletons and writes only differences. The fields
 * hold what was last written, not what was last seen, so a change skipped by the throttle is still
 * found later. Observe is meant to run once a frame, because its own call count decides when
 * moving values are written. Every line leaves through Line, which adds the tag and time stamp.
 */
using System.Globalization;
using System.Numerics;
using Client.Story;
using Engine.Core;
using Engine.Ui;
using VuqPlotData;

/// <summary>
/// Writes the story's trace to the log, one "[Story] time ..." line each: every record as it is handed to its
/// player, the shown texts of bubbles and narration at each reveal step, the scene container's positions while it
/// moves, actors made and removed, and sounds started, fading, and stopped.
/// </summary>
public sealed class StoryTrace
{
    private readonly StoryStageUi stage;
    /// <summary>
    /// A label missing here counts as last showing empty text, so one that starts hidden or blank
    /// writes nothing.
    /// </summary>
    private readonly Dictionary<UiText, string> texts = [];
    private readonly HashSet<string> actors = [];
    private readonly Dictionary<string, float> sounds = [];
    private readonly List<UiText> labels = [];
    private readonly List<string> gone = [];
    private Vector3 container;
    private int frame;

    public StoryTrace(StoryStageUi stage)
    {
        this.stage = stage;
        // The starting position is the baseline, so only a move away from it is written.
        container = stage.Container.Transform.LocalPosition;
    }

    public static string Stamp(float seconds) => seconds.ToString("0.00", CultureInfo.InvariantCulture) + "s";

    public void Record(float time, object record)
    {
        // A record type without its own case is logged by type name alone. Narration is "by"
        // someone only when both headRes and name are non-empty.
        var what = record switch
        {
            OneSpine s => $"actor {s.spineModel} plays {s.animaName} x{s.playNum} from {V(s.beginPos)} to {V(s.pos)} speed {s.moveSpeed} kind {s.dynType} scale {s.scale}",
            OneSpineFace f => $"face {f.spineModel} plays {f.animaName} x{f.playNum}",
            OneDialog d => $"dialog {(d.isRightDialg == 1 ? "right" : "left")} at {V(d.pos)} for {d.durable} s: {d.content}",
            OneAudio a => $"audio {a.name} x{a.playNum} volume {a.volume} fade {a.transition} section {a.beginTime}-{a.endTime}{(a.isBg == 1 ? " background" : "")}",
            OneShot s => $"shot {(ShotDynType)s.dynType} from {V(s.beginPos)} to {V(s.pos)} speed {s.speed}",
            OneAside n => $"narration {(n.headRes.Length > 0 && n.name.Length > 0 ? "by " + n.name : "plain")} for {n.durable} s: {n.content}",
            _ => record.GetType().Name,
        };
        Line(time, "record " + what);
    }

    /// <summary>Compares what is shown with the last frame and writes what changed.</summary>
    public void Observe(float time)
    {
        frame++;
        ObserveTexts(time);
        ObserveContainer(time);
        ObserveActors(time);
        ObserveSounds(time);
    }

    private void ObserveTexts(float time)
    {
        // When the root is no longer alive the list stays empty, so no label is read and no text
        // is reported as cleared.
        labels.Clear();
        if (stage.Root.IsAlive)
        {
            labels.AddRange(stage.Dialogs.GetComponentsInChildren<UiText>(true));
            labels.AddRange(stage.Aside.GetComponentsInChildren<UiText>(true));
        }

        foreach (var label in labels)
        {
            // A hidden label counts as empty: hiding "abc" writes a line with 0 chars, and showing
            // it again writes "abc" once more.
            var shown = label.SceneObject.ActiveInHierarchy ? label.PlainText : "";
            var last = texts.GetValueOrDefault(label, "");
            if (shown != last)
            {
                texts[label] = shown;
                var where = label.Transform.Parent?.SceneObject.Name ?? "";
                Line(time, $"text {where}/{label.Name} shows {shown.Length} chars: \"{shown}\"");
            }
        }
    }

    private void ObserveContainer(float time)
    {
        var at = stage.Root.IsAlive ? stage.Container.Transform.LocalPosition : container;
        var moving = ShotPlotOper.Instance.IsPlaying;
        // While a shot plays, only every fifth frame writes. If x grows by 1 a frame from 0 and
        // the shot is over by frame 7, frame 5 writes 5 and frame 7 writes 7, since container
        // still holds 5.
        if (at != container && (!moving || frame % 5 == 0))
        {
            container = at;
            Line(time, "container at " + V(at) + (moving ? " moving" : ""));
        }
    }

    private void ObserveActors(float time)
    {
        var root = stage.Container.Transform;
        var now = new HashSet<string>();
        // With a dead root the loop is skipped and now stays empty, so every known actor is then
        // written as removed.
        for (var i = 0; stage.Root.IsAlive && i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            // Only children carrying a skeleton animation count as actors. They are told apart by
            // name, so two with the same name are one entry.
            if (child.SceneObject.IsAlive && child.SceneObject.GetComponent<Engine.Skeleton.SkeletonAnimation>() is not null)
            {
                now.Add(child.SceneObject.Name);
                if (actors.Add(child.SceneObject.Name))
                {
                    Line(time, "actor " + child.SceneObject.Name + " created at " + V(child.LocalPosition));
                }
            }
        }

        // The predicate writes the line while it decides, so removal and report happen in a single
        // pass.
        actors.RemoveWhere(name =>
        {
            var removed = !now.Contains(name);
            if (removed)
            {
                Line(time, "actor " + name + " removed");
            }

            return removed;
        });
    }

    private void ObserveSounds(float time)
    {
        foreach (var (name, state) in AudioPlotOper.Instance.dicAudioGo)
        {
            // A missing or dead source reads as volume 0.
            var volume = state.source is { IsAlive: true } source ? source.Volume : 0f;
            if (!sounds.TryGetValue(name, out var last))
            {
                Line(time, $"sound {name} started at volume {volume:0.00}{(state.isBg ? " (background)" : "")}");
            }
            else if (volume != last && (frame % 5 == 0 || volume >= state.volume))
            {
                Line(time, $"sound {name} fading, volume {volume:0.00}");
            }
            else
            {
                // Skipping the store keeps the last written volume: after 0.2, a 0.3 on frame 6 is
                // passed over, and 0.5 on frame 10 is still seen as a change. Reaching the target
                // volume is written on any frame.
                continue;
            }

            sounds[name] = volume;
        }

        gone.Clear();
        foreach (var name in sounds.Keys)
        {
            if (!AudioPlotOper.Instance.dicAudioGo.ContainsKey(name))
            {
                gone.Add(name);
            }
        }

        // Forgetting the name lets the same sound be written as started if it plays again.
        foreach (var name in gone)
        {
            sounds.Remove(name);
            Line(time, "sound " + name + " stopped");
        }
    }

    private static string V(OneFloat3? v) => v is null ? "(0,0,0)" : V(new Vector3(v.x, v.y, v.z));

    /// <summary>
    /// Shows at most one decimal, so 2.0 prints as 2, and two different positions can print alike.
    /// </summary>
    private static string V(Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({v.X:0.#},{v.Y:0.#},{v.Z:0.#})");

    private static void Line(float time, string text) => Log.Info("[Story] " + Stamp(time) + " " + text);
}
