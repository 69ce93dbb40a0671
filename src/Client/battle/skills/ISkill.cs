using System.Numerics;
using Client.Battle.Model;
using Client.Battle.Presentation;

namespace Client.Battle.Skills;

/// <summary>
/// A skill being cast: made by the casting operations, ticked by the skill manager's pass (<see cref="onUse"/> each
/// pass, <see cref="afterUse"/> once when finished), and handed the skill commands of its clip's events.
/// </summary>
/// <remarks>
/// How to add a kind: derive from <see cref="HeroSkill"/> (a hero's clip) or from this class, do the start in
/// <see cref="beforeUse"/> (choose targets first: <see cref="FreshSkillGoals"/>), count its time in
/// <see cref="onUse"/> with <see cref="SkillManager.PassTimeStep"/>, and make sure every path ends in
/// <see cref="Cancel"/>: the caster waits for <see cref="finishSignal"/>, which <see cref="afterUse"/> raises.
/// </remarks>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1034:Nested types should not be visible", Justification = "The script reaches the nested enumerations by name.")]
public partial class ISkill
{
    public BaseControl? invoker;
    public PropertyMgr? invokerFightData;
    public SkillDataV2? curSkillData;
    public BaseControl? mainGoal;
    public Vector3 mainPos;
    public List<NormalControl> goals = [];
    public Action<ISkill>? finishSignal;
    public bool isFinish;
    public List<NormalControl> mainTargets = [];
    public List<AnimatorMgr.CommandInfo>? commands;

    public ISkill()
    {
    }

    public ISkill(BaseControl? invoker, PropertyMgr? invokerFightData, SkillDataV2? curSkillData)
    {
        this.invoker = invoker;
        this.invokerFightData = invokerFightData;
        this.curSkillData = curSkillData;
    }

    /// <summary>
    /// Sets every field for a new cast of a skill object the manager reuses, as the constructor leaves a new one;
    /// kinds with fields of their own set them too (and call the base).
    /// </summary>
    internal virtual void Recast(BaseControl? invoker, PropertyMgr? invokerFightData, SkillDataV2? curSkillData, string? showtype_paramters)
    {
        this.invoker = invoker;
        this.invokerFightData = invokerFightData;
        this.curSkillData = curSkillData;
        mainGoal = null;
        mainPos = default;
        goals.Clear();
        finishSignal = null;
        isFinish = false;
        mainTargets.Clear();
        commands = null;
        LastCause = FinishCause.normal;
    }

    /// <summary>The skill is done for good (ended, nothing pending holds it): what it left attached elsewhere lets go of it.</summary>
    internal virtual void Retire()
    {
    }

    // Callers outside the manager's lists that will still call back into this skill (projectiles in flight): the
    // object is not reused while any is out, so a late callback never acts for a later cast.
    private int holders;

    /// <summary>Whether a projectile or other outside holder may still call back into this skill.</summary>
    internal bool Held => holders > 0;

    /// <summary>Counts a holder of <paramref name="callback"/> when it is one of a skill's own methods.</summary>
    internal static void HoldBy(Delegate? callback)
    {
        if (callback?.Target is ISkill skill)
        {
            skill.holders++;
        }
    }

    /// <summary>A holder counted by <see cref="HoldBy"/> has let go of <paramref name="callback"/>.</summary>
    internal static void LetGoBy(Delegate? callback)
    {
        if (callback?.Target is ISkill { holders: > 0 } skill)
        {
            skill.holders--;
        }
    }

    /// <summary>Why a skill ended.</summary>
    public enum FinishCause
    {
        normal = 0,
        noTarget = 1,
        force = 2,
        some_special_condition = 3,
    }

    /// <summary>Whether a candidate search found anyone.</summary>
    public enum Result
    {
        ok_hasUnits = 0,
        not_ok = 1,
    }

    public bool IsFinish => isFinish;

    /// <summary>The cause of the last <see cref="Cancel"/> (kept for the trace; nothing else reads it).</summary>
    public FinishCause LastCause { get; private set; }

    /// <summary>The skill's name for logs: its record's name, else its id.</summary>
    public string SkillName => curSkillData?.skillName ?? curSkillData?.skillId.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? GetType().Name;

    /// <summary>The start: nothing for the base.</summary>
    public virtual void beforeUse()
    {
    }

    /// <summary>One pass of the skill manager while running: nothing for the base.</summary>
    public virtual void onUse()
    {
    }

    /// <summary>The end, once, on the pass after the skill finished: raises <see cref="finishSignal"/>.</summary>
    public virtual void afterUse() => finishSignal?.Invoke(this);

    /// <summary>Keeps the list as the skill's commands and dispatches them.</summary>
    public virtual void InvokeSkillCommand(List<AnimatorMgr.CommandInfo> commands)
    {
        this.commands = commands;
        SkillManager.Instance.DispatchSkillCommand(this, commands);
    }

    /// <summary>Ends the skill: it runs <see cref="afterUse"/> on the manager's next pass.</summary>
    public void Cancel(FinishCause cause)
    {
        if (!isFinish)
        {
            LastCause = cause;
            if (SkillManager.Instance.Trace is not null)
            {
                SkillManager.Instance.TraceLine(this, "end " + cause);
            }
        }

        isFinish = true;
    }
}
