using System.Numerics;
using Client.Battle.Model;
using Client.Battle.Presentation;
using Engine.Core;
using Engine.Messaging;
using Engine.Rendering;
using Engine.Tweening;

namespace Client.Battle.Behaviour;

/// <summary>
/// A soldier's death: tells the battle at once that the unit is gone, plays the death clip, then removes the body:
/// the animation stops, one second later the picture fades for one second, and the body is reported gone.
/// </summary>
public class DeadState : FsmState
{
    public const float FadeDelay = 1f;
    public const float FadeDuration = 1f;
    public static readonly Color FadeTarget = new(1f, 1f, 1f, 0f);

    private const string RendererPath = "graphic/renderer";

    public NormalControl selfControl;
    public ColorTween? curTweener;

    private readonly ClipCompleteHandler onDeadClip;
    private readonly Action startFade;
    private readonly TimerHandle fadeTimer = new();
    private readonly Func<Color> fadeColor;
    private readonly Action<Color> setFadeColor;
    private readonly Action fadeFinished;
    private SpriteRenderer? fading;

    public DeadState(NormalControl owner)
    {
        selfControl = owner;
        stateName = nameof(NormalControlStateID.deadState);
        onDeadClip = (_, _, _) => ReadllyDead();
        startFade = StartFade;

        // Made with the state, so that a death allocates none of them.
        fadeColor = () => fading?.Color ?? FadeTarget;
        setFadeColor = c =>
        {
            if (fading is { } renderer)
            {
                renderer.Color = c;
            }
        };
        fadeFinished = OnFadeFinished;
    }

    /// <summary>Gives the unit's picture its fade tween at battle load, so that no death adds a component.</summary>
    public static void PrepareFade(NormalControl unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        if (unit.Transform.Find(RendererPath)?.SceneObject is { } picture && picture.GetComponent<SpriteRenderer>() is not null)
        {
            ColorTween.Prepare(picture);
        }
    }

    /// <summary>The scheduler of the fade's delay; the running world's by default.</summary>
    public TimerScheduler Scheduler { get; set; } = TimerScheduler.Default;

    public override void DoBeforeEntering()
    {
        selfControl.Clear();
        selfControl.RemoveFinishHandler();
        selfControl.RaiseDeath();
        if (selfControl.animatorMgr is { } animator && !EngineObject.IsNone(animator))
        {
            animator.SetAnimationClip(AnimationClipNameEnum.dead, onDeadClip, []);
        }
        else
        {
            ReadllyDead();
        }
    }

    /// <summary>Leaving (only through the machine) or reuse of the unit: no pending fade may start or finish later.</summary>
    public override void DoBeforeLeaving() => CancelFade();

    public void CancelFade()
    {
        Scheduler.Cancel(fadeTimer);
        if (curTweener is not null && !EngineObject.IsNone(curTweener) && curTweener.IsPlaying)
        {
            curTweener.Kill();
        }

        curTweener = null;
    }

    /// <summary>The body removal after the death clip: stop the animation, wait, fade, report the body gone.</summary>
    public virtual void ReadllyDead()
    {
        if (selfControl.animatorMgr is { } animator && !EngineObject.IsNone(animator))
        {
            animator.Enabled = false;
        }

        fading = selfControl.Transform.Find(RendererPath)?.SceneObject.GetComponent<SpriteRenderer>();
        if (fading is null)
        {
            // Nothing to fade: the body is gone at once.
            OnFadeFinished();
            return;
        }

        Scheduler.Once(fadeTimer, FadeDelay, startFade);
    }

    /// <summary>The end of the fade, before the body is reported gone.</summary>
    protected virtual void OnFadeFinished() => RaiseReallyDestroy();

    protected void RaiseReallyDestroy() => selfControl.RaiseReallyDestroyed();

    private void StartFade()
    {
        // A unit taken for reuse has a new machine (or left this state): its old death must not fade it.
        if (!ReferenceEquals(selfControl.fsm?.curState, this))
        {
            return;
        }

        if (fading is null || EngineObject.IsNone(fading))
        {
            OnFadeFinished();
            return;
        }

        curTweener = ColorTween.To(fading.SceneObject, fadeColor, setFadeColor, FadeTarget, FadeDuration, fadeFinished);
    }

    /// <summary>Where a dead hero's body waits out of sight.</summary>
    protected static readonly Vector3 ParkingPosition = new(0f, 10000f, 0f);
}
