using Client.Foundation;
using Engine.Core;
using Engine.Messaging;

namespace Client.Battle.Skills;

/// <summary>
/// A timed visual effect of a skill (or of a buff or debuff): it counts its life down while the battle runs and is
/// released by <see cref="SkillEffectMgr"/> on the tick that finds it dead.
/// </summary>
/// <remarks>
/// How to add a kind: derive, place and layer the effect object in <see cref="Show"/> (call the base first), and
/// free what it made in <see cref="OnRelease"/> (call the base too). Until the effect templates are drawn, an effect is
/// a timed record without an object; <see cref="DefaultLiveTime"/> is its life.
/// </remarks>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1034:Nested types should not be visible", Justification = "The script reaches DeadCause by name.")]
public class ISkillEffect
{
    /// <summary>The life of an effect whose template gives none.</summary>
    public const float DefaultLiveTime = 1f;

    public bool isDead;
    public string prePath = string.Empty;
    public string fxName = string.Empty;
    public ISkill? skill;
    public SceneObject? fx;
    public float liveTime = DefaultLiveTime;
    public Action<ISkillEffect>? destroySignal;
    public bool paused;
    public DeadCause deadCause;

    /// <summary>The template's per-effect value as text (the banish reads its phase length from it).</summary>
    public string paramter = DefaultLiveTime.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private Action? pauseHandler;
    private Action? resumeHandler;

    /// <summary>Why an effect ended.</summary>
    public enum DeadCause
    {
        liveTimeOut = 0,
        force = 1,
    }

    /// <summary>The template path: folder + "/" + name.</summary>
    public string TemplatePath => prePath + "/" + fxName;

    public virtual void Show()
    {
        pauseHandler ??= PauseGame;
        resumeHandler ??= ResumeGame;
        Messenger.AddListener(FixNotiConst.pause, pauseHandler);
        Messenger.AddListener(FixNotiConst.resume, resumeHandler);
        isDead = false;
    }

    public virtual void PauseGame() => paused = true;

    public virtual void ResumeGame() => paused = false;

    /// <summary>Counts the life down by the frame's time while not paused; below 0 the effect ends with liveTimeOut.</summary>
    public virtual void Update()
    {
        if (paused)
        {
            return;
        }

        liveTime -= Engine.Timing.Time.DeltaTime;
        if (liveTime < 0f)
        {
            Cancel(DeadCause.liveTimeOut);
        }
    }

    public virtual void Cancel(DeadCause cause)
    {
        deadCause = cause;
        isDead = true;
    }

    public virtual void OnRelease()
    {
        if (pauseHandler is not null)
        {
            Messenger.RemoveListener(FixNotiConst.pause, pauseHandler);
            Messenger.RemoveListener(FixNotiConst.resume, resumeHandler!);
        }

        destroySignal?.Invoke(this);
        if (fx is not null && !EngineObject.IsNone(fx))
        {
            EngineObject.Destroy(fx);
        }
    }
}
