using Engine.Core;

namespace Client.Battle.Skills;

/// <summary>
/// A timed visual effect of a skill (or of a buff or debuff): it counts its life down while the battle runs and is
/// released by <see cref="SkillEffectMgr"/> on the tick that finds it dead.
/// </summary>
/// <remarks>
/// How to add a kind: derive, place and layer the effect object in <see cref="Show"/> (call the base first), and
/// free what it made in <see cref="OnRelease"/> (call the base too). A template without the effect component still
/// ends: it counts down <see cref="DefaultLiveTime"/>. A missing template makes an effect without an object that ends
/// on the next tick.
/// </remarks>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1034:Nested types should not be visible", Justification = "The script reaches DeadCause by name.")]
public class ISkillEffect
{
    /// <summary>The life of an effect whose template gives none.</summary>
    public const float DefaultLiveTime = 1f;

    private static readonly string DefaultParamter = DefaultLiveTime.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public bool isDead;
    public string prePath = string.Empty;
    public string fxName = string.Empty;
    public ISkill? skill;
    public SceneObject? fx;

    /// <summary>The effect component of <see cref="fx"/>, when the template has one.</summary>
    public Presentation.FxComponent? com;
    public float liveTime = DefaultLiveTime;

    /// <summary>Whether the effect ends by itself after <see cref="liveTime"/> (from the template's effect component).</summary>
    public bool isSelfControl = true;

    /// <summary>The layering of the effect object, when it has one.</summary>
    public Presentation.CFX_LayerMgr? layers;
    public Action<ISkillEffect>? destroySignal;
    public bool paused;
    public DeadCause deadCause;

    // The template fx was copied from: a released copy goes back to that template's idle copies.
    private SceneObject? template;

    // Nobody keeps the effect past its release, so the manager may show another effect with this object.
    private bool unheld;

    /// <summary>The template's per-effect value as text (the banish reads its phase length from it).</summary>
    public string paramter = DefaultParamter;

    /// <summary>Why an effect ended.</summary>
    public enum DeadCause
    {
        liveTimeOut = 0,
        force = 1,
    }

    /// <summary>The template path: folder + "/" + name.</summary>
    public string TemplatePath => prePath + "/" + fxName;

    /// <summary>Copies the template and reads its effect component; the manager that shows it passes pause and resume on.</summary>
    public virtual void Show()
    {
        isDead = false;
        Spawn();
    }

    /// <summary>Copies the template as <see cref="fx"/> and reads its effect component; none: the effect ends next tick.</summary>
    protected void Spawn()
    {
        var effects = SkillEffectMgr.Instance;
        template = effects.Template(prePath, fxName);
        fx = template is null ? null : effects.TakeCopy(template);
        if (fx is null)
        {
            Cancel(DeadCause.liveTimeOut);
            return;
        }

        ReadComponent(fx);
    }

    /// <summary>Reads <paramref name="made"/>'s effect component; without one the default life applies (logged).</summary>
    protected void ReadComponent(SceneObject made)
    {
        ArgumentNullException.ThrowIfNull(made);
        if (!EffectSpawn.ReadComponent(made, this))
        {
            Log.Error(MissingComponentText);
            isSelfControl = true;
            liveTime = DefaultLiveTime;
        }
    }

    /// <summary>The error for a template without the effect component.</summary>
    protected virtual string MissingComponentText => "effect template " + TemplatePath + " has no FxComponent; it ends after " + DefaultLiveTime.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s";

    /// <summary>Whether the manager may reuse this object once the effect is released (see <see cref="NotKept"/>).</summary>
    internal bool Unheld => unheld;

    /// <summary>Tells the manager that the caller keeps no reference to this effect: once released it may be reused.</summary>
    internal void NotKept() => unheld = true;

    /// <summary>Every field as a new effect has it, for a reused object; kinds with fields of their own reset them too.</summary>
    internal virtual void ResetRecord()
    {
        isDead = false;
        prePath = string.Empty;
        fxName = string.Empty;
        skill = null;
        fx = null;
        com = null;
        liveTime = DefaultLiveTime;
        isSelfControl = true;
        layers = null;
        destroySignal = null;
        paused = false;
        deadCause = DeadCause.liveTimeOut;
        paramter = DefaultParamter;
        template = null;
        unheld = false;
    }

    public virtual void PauseGame() => paused = true;

    public virtual void ResumeGame() => paused = false;

    /// <summary>Counts the life down by the frame's time while not paused; below 0 the effect ends with liveTimeOut.</summary>
    public virtual void Update()
    {
        if (paused || !isSelfControl)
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

    /// <summary>
    /// Raises <see cref="destroySignal"/> and gives the effect object back: to its template's idle copies when it
    /// came from one, destroyed otherwise. The effect then holds no object, so nothing it still does can move a copy
    /// that another effect shows.
    /// </summary>
    public virtual void OnRelease()
    {
        destroySignal?.Invoke(this);
        if (fx is not null && !EngineObject.IsNone(fx))
        {
            if (template is not null)
            {
                SkillEffectMgr.Instance.ReturnCopy(template, fx);
            }
            else
            {
                EngineObject.Destroy(fx);
            }
        }

        fx = null;
        com = null;
        layers = null;
        template = null;
    }
}
