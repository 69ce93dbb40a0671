using Client.Foundation;
using Engine.Core;
using Engine.Rendering;
using Engine.Routines;
using Engine.Ui;
using VuqPlotData;

namespace Client.Story;

/// <summary>
/// Shows the narration of a story scene in one reused box (<see cref="asideDi"/>), with a speaker's portrait and
/// name ("Head") or without ("NotHead"). Each <see cref="Play"/> replaces the narration before: the background fades
/// in, the text is revealed, "Tips" shows when the reveal has ended and the box hides after the record's duration.
/// Main thread only.
/// </summary>
public sealed class AsidePlotOper
{
    public const string PortraitFolder = "Icon/herosQPic/";

    private static AsidePlotOper? m_instance;

    /// <summary>The narration box; set by the script.</summary>
    public SceneObject? asideDi;

    public UiSprite? asideDiImage;

    public UiText? asideContent;

    public UiText? Text_name;

    public UiSprite? image_head;

    public FontEffect? lastFontEffect;

    public Routine? curTask;

    public Routine? AsideGradientRoutine;

    public static AsidePlotOper Instance => m_instance ??= new AsidePlotOper();

    /// <summary>True while the current narration's reveal runs.</summary>
    public bool IsPlayEffect => lastFontEffect is { IsPlaying: true };

    /// <summary>True while a hide is pending.</summary>
    public bool IsPlaying => curTask is { IsDone: false };

    /// <summary>Shows <paramref name="data"/> in the box, replacing what was shown.</summary>
    public void Play(OneAside data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Stop();
        if (!InitUI(data) || asideDi is not { } box || asideContent is not { } label || asideDiImage is not { } image)
        {
            return;
        }

        box.SetActive(true);
        label.Transform.LocalPosition = new System.Numerics.Vector3(data.pos?.x ?? 0f, data.pos?.y ?? 0f, data.pos?.z ?? 0f);
        var host = EnumRoutine.Instance;
        if (curTask is { } pending)
        {
            host.StopRoutine(pending);
        }

        curTask = host.DelayAction(Hide, data.durable);
        if (AsideGradientRoutine is { } fade)
        {
            host.StopRoutine(fade);
        }

        image.Color = new Color(1f, 1f, 1f, 0f);
        AsideGradientRoutine = host.ToColor(new Color(1f, 1f, 1f, 0f), Color.White, 0.5f, 0f, SetBackground, () => AsideGradientRoutine = null);
        var tips = TransformHelper.FindChild(image.Transform, "Tips");
        tips?.SetActive(false);
        lastFontEffect = new FontEffect(data.fontEffectData);
        lastFontEffect.Start(label, data.content, () =>
        {
            if (tips is { IsAlive: true })
            {
                tips.SetActive(true);
            }
        });
    }

    /// <summary>Shows the current narration whole at once and forgets its reveal.</summary>
    public void SkipEffect()
    {
        lastFontEffect?.Skip();
        lastFontEffect = null;
    }

    /// <summary>Ends the narration: its reveal skipped, the hide and the fade stopped, the box hidden.</summary>
    public void Stop()
    {
        SkipEffect();
        var host = EnumRoutine.Instance;
        if (curTask is { } pending)
        {
            host.StopRoutine(pending);
        }

        if (AsideGradientRoutine is { } fade)
        {
            host.StopRoutine(fade);
            AsideGradientRoutine = null;
        }

        Hide();
    }

    private void Hide()
    {
        curTask = null;
        if (asideDi is { IsAlive: true } box)
        {
            box.SetActive(false);
        }
    }

    private void SetBackground(Color color)
    {
        if (asideDi is { IsAlive: true } && asideDiImage is { IsAlive: true } image)
        {
            image.Color = color;
        }
    }

    // Picks the variant with or without a portrait; false (one error line) when the box or a named child is missing.
    private bool InitUI(OneAside data)
    {
        if (asideDi is not { IsAlive: true } box)
        {
            Log.Error("AsidePlotOper.Play: the narration box is not set");
            return false;
        }

        var head = TransformHelper.FindChild(box.Transform, "Head");
        var notHead = TransformHelper.FindChild(box.Transform, "NotHead");
        var plain = string.IsNullOrEmpty(data.name) || string.IsNullOrEmpty(data.headRes);
        var variant = plain ? notHead : head;
        if (head is null || notHead is null || variant is null)
        {
            return Missing(plain ? "NotHead" : "Head");
        }

        head.SetActive(!plain);
        notHead.SetActive(plain);
        asideDiImage = variant.GetComponent<UiSprite>();
        asideContent = TransformHelper.FindChild<UiText>(variant.Transform, "Fix/Content");
        if (asideDiImage is null || asideContent is null)
        {
            return Missing(asideDiImage is null ? variant.Name + " image" : "Fix/Content");
        }

        if (plain)
        {
            return true;
        }

        Text_name = TransformHelper.FindChild<UiText>(head.Transform, "Name");
        image_head = TransformHelper.FindChild<UiSprite>(head.Transform, "Frame/Icon");
        if (Text_name is null || image_head is null)
        {
            return Missing(Text_name is null ? "Name" : "Frame/Icon");
        }

        Text_name.Text = data.name;
        image_head.Sprite = HotResources.Load<SceneObject>(PortraitFolder + data.headRes)?.GetComponent<SpriteRenderer>()?.Sprite;
        if (Text_name.GetComponent<Outline>() is { } outline)
        {
            var size = data.fontEffectData?.outlineSize ?? 0f;
            outline.Enabled = size > 0f;
            if (outline.Enabled)
            {
                outline.EffectDistance = new System.Numerics.Vector2(size, size);
                outline.EffectColor = FontEffect.HexToColor(data.fontEffectData?.outlineColor);
            }
        }

        return true;
    }

    private static bool Missing(string child)
    {
        Log.Error("AsidePlotOper.Play: the narration box has no " + child);
        return false;
    }
}
