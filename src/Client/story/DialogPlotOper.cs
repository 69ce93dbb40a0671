using Engine.Core;
using Engine.Transforms;
using Engine.Ui;
using VuqPlotData;

namespace Client.Story;

/// <summary>
/// Shows the dialog bubbles of a story scene: each <see cref="OneDialog"/> puts a left- or right-hand bubble under
/// <see cref="Dialogs"/>, reveals its text with a <see cref="FontEffect"/>, shrinks the font when the finished text
/// would run past the canvas edge, and removes the bubble after the record's duration. Main thread only.
/// </summary>
public sealed class DialogPlotOper
{
    private static DialogPlotOper? m_instance;
    private static float m_canvasWidth;
    private static float m_canvasHeight;

    /// <summary>Root under which bubbles are placed; set by the script.</summary>
    public Transform? Dialogs;

    /// <summary>Bubble templates whose first child carries the text; set by the script.</summary>
    public SceneObject? dialog_LeftPrefab;

    public SceneObject? dialog_RightPrefab;

    public readonly Dictionary<int, SceneObject> dicDialog = [];

    public readonly Dictionary<int, FontEffect> dicDialogFontEffect = [];

    private int increaseId;

    public static DialogPlotOper Instance => m_instance ??= new DialogPlotOper();

    /// <summary>Width of the UI canvas, read once from the scene's canvas scaler; 0 while there is none.</summary>
    public static float canvasWidth
    {
        get
        {
            ReadCanvas();
            return m_canvasWidth;
        }
    }

    public static float canvasHeight
    {
        get
        {
            ReadCanvas();
            return m_canvasHeight;
        }
    }

    /// <summary>True while the reveal of some shown bubble runs.</summary>
    public bool IsPlayEffect
    {
        get
        {
            foreach (var effect in dicDialogFontEffect.Values)
            {
                if (effect.IsPlaying)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Shows a bubble for <paramref name="data"/> and returns its id (0 when nothing could be shown).</summary>
    public int Play(OneDialog data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var right = data.isRightDialg == 1;
        var template = right ? dialog_RightPrefab : dialog_LeftPrefab;
        if (Dialogs is not { IsAlive: true } root || template is not { IsAlive: true })
        {
            Log.Error("DialogPlotOper.Play: the dialog root or the " + (right ? "right" : "left") + "-hand bubble is not set");
            return 0;
        }

        var id = ++increaseId;
        var bubble = EngineObject.Instantiate(template, root);
        var pos = data.pos;
        bubble.Transform.LocalPosition = new System.Numerics.Vector3(pos?.x ?? 0f, pos?.y ?? 0f, pos?.z ?? 0f);
        bubble.SetActive(true);
        dicDialog[id] = bubble;
        EnumRoutine.Instance.DelayAction(() => Remove(id), data.durable);

        var label = bubble.Transform.ChildCount > 0 ? bubble.Transform.GetChild(0).SceneObject.GetComponent<UiText>() : null;
        if (label is null)
        {
            Log.Error("DialogPlotOper.Play: bubble " + template.Name + " has no text in its first child");
            return id;
        }

        var effect = new FontEffect(data.fontEffectData);
        dicDialogFontEffect[id] = effect;
        effect.Start(label, data.content, () => EnumRoutine.Instance.StartRoutine(EnumRoutine.DelayEnumerator(() => Fit(bubble, label, right), 0.001f)));
        return id;
    }

    /// <summary>Finishes every running reveal at once.</summary>
    public void SkipEffect()
    {
        foreach (var effect in dicDialogFontEffect.Values)
        {
            effect.Skip();
        }
    }

    /// <summary>Destroys every shown bubble; pending removals then find nothing.</summary>
    public void Stop()
    {
        foreach (var bubble in dicDialog.Values)
        {
            if (bubble.IsAlive)
            {
                EngineObject.Destroy(bubble);
            }
        }

        dicDialog.Clear();
        dicDialogFontEffect.Clear();
    }

    /// <summary>True while some bubble is shown or still revealing.</summary>
    public bool IsPlaying()
    {
        foreach (var (id, bubble) in dicDialog)
        {
            if (bubble.IsAlive || (dicDialogFontEffect.TryGetValue(id, out var effect) && effect.IsPlaying))
            {
                return true;
            }
        }

        return false;
    }

    private static void ReadCanvas()
    {
        if (m_canvasWidth != 0f)
        {
            return;
        }

        if (SceneObject.FindObjectOfType<CanvasScaler>() is { } scaler)
        {
            m_canvasWidth = scaler.RectWidth;
            m_canvasHeight = scaler.RectHeight;
        }
    }

    private void Remove(int id)
    {
        if (dicDialog.Remove(id, out var bubble))
        {
            dicDialogFontEffect.Remove(id);
            if (bubble.IsAlive)
            {
                EngineObject.Destroy(bubble);
            }
        }
    }

    // After the reveal, once the label has its finished size: shrink the font when the text runs past the canvas edge.
    private void Fit(SceneObject bubble, UiText label, bool right)
    {
        if (!bubble.IsAlive || !label.IsAlive || Dialogs is not { IsAlive: true } root)
        {
            return;
        }

        var half = canvasWidth * 0.5f;
        if (!(half > 0f))
        {
            return;
        }

        var x = bubble.Transform.LocalPosition.X + root.LocalPosition.X;
        var w = label.RectWidth;
        float over;
        if (right)
        {
            var far = x - w;
            if (far >= -half)
            {
                return;
            }

            over = -half - far;
        }
        else
        {
            var far = x + w;
            if (far <= half)
            {
                return;
            }

            over = far - half;
        }

        label.FontSize = (int)(w / (w + over + 100f) * label.FontSize);
    }
}
