using System.Numerics;
using Client.Battle.Skills;
using Client.Foundation;
using Engine.Core;
using Engine.Messaging;
using Engine.Timing;

namespace Client.Battle.Model;

/// <summary>
/// A side's mother ship: from its start it recovers morale once a second and, in automatic mode, casts its skills
/// in a fixed rotation at the densest group of heroes, at most one cast per 10 s, each waiting for its morale and
/// cooldown. Locked skills are passed over, and so is the one skill no aim ever fits (<see cref="NeverAimedSkill"/>);
/// the player's taps still cast any of them.
/// </summary>
public class MotherShipControl : BaseControl
{
    /// <summary>The ship skill that never gets an aim point; the rotation passes over it.</summary>
    public const int NeverAimedSkill = 30401;

    /// <summary>Seconds between morale steps.</summary>
    public const float MoraleStep = 1f;

    public MotherShipData? motherShipData;
    public float morale_recover_timer;
    public Action<MotherShipControl>? useMotherShipSkillSignal;
    public bool hasStartFight;
    public float hasPass10_AfterFightStart_time;
    public bool hasUseSkill_InNormalTirgger;
    public float useSkill_interval;
    public int curAutoSkillCursor;

    private Action? endHandler;
    private Action? pauseHandler;
    private Action? resumeHandler;

    /// <summary>Whether the level manager says a hero is performing an ultimate; the script's flag by default.</summary>
    public Func<bool> StopFlag { get; set; } = static () => HotCurLevelManager.current is { } manager && HotCurLevelManager.isStop(manager);

    public void InitModel(MotherShipData data) => motherShipData = data;

    public virtual void mStart()
    {
        morale_recover_timer = 0f;
        hasStartFight = true;
        hasPass10_AfterFightStart_time = GlobalFightConfig.shipSkillStartDelay;
        hasUseSkill_InNormalTirgger = false;
        curAutoSkillCursor = 0;
    }

    /// <summary>One frame: the start countdown, the rotation in automatic mode, then morale.</summary>
    public virtual void mUpdate()
    {
        if (paused || !hasStartFight || motherShipData is not { } data)
        {
            return;
        }

        var dt = Time.DeltaTime;
        hasPass10_AfterFightStart_time -= dt;
        if (hasPass10_AfterFightStart_time < 0f && data.curMotherShipMode == GameDataManager.CurMotherShipMode.auto)
        {
            AutoRotation(data, dt);
        }

        morale_recover_timer += dt;
        if (morale_recover_timer > MoraleStep)
        {
            morale_recover_timer = 0f;
            data.curMorale += data.curMoralRecover;
        }
    }

    /// <summary>Casts a ship skill at a point; none is logged ("this ??!") and nothing happens.</summary>
    public void UseSkill(MotherShipSkillDataV2? skill, Vector3 pos)
    {
        if (skill is null)
        {
            Log.Error("this ??! (" + Name + " was asked to cast no skill)");
            return;
        }

        if (Debugger.Enabled)
        {
            Debugger.Log("BgControl OnClick   skillId : " + skill.skillId + " skillName : " + skill.skillName);
        }

        SkillManager.Instance.MotherShipUseSkill(this, skill, pos);
        useMotherShipSkillSignal?.Invoke(this);
    }

    /// <summary>Where the rotation aims: the densest living hero of the side the skill reaches; none for the never-aimed skill or without heroes.</summary>
    public Vector3? ReMotherShipSkillPos(MotherShipSkillDataV2 skill)
    {
        ArgumentNullException.ThrowIfNull(skill);
        if (skill.skillId == NeverAimedSkill || motherShipData is not { } data || ArmyManager.Current is not { } driver)
        {
            return null;
        }

        return driver.Get_DensestPos(data.sideType, skill.skillSideType == SkillSideType.enemySide);
    }

    public void OnLevelEnd() => hasStartFight = false;

    // "EndFight" ends the ship's logic (not the base's end handler).
    protected override void OnEnable()
    {
        endHandler ??= OnLevelEnd;
        pauseHandler ??= PauseGame;
        resumeHandler ??= ResumeGame;
        Messenger.AddListener(FixNotiConst.Fight_End, endHandler);
        Messenger.AddListener(FixNotiConst.pause, pauseHandler);
        Messenger.AddListener(FixNotiConst.resume, resumeHandler);
    }

    protected override void OnDisable()
    {
        if (endHandler is null)
        {
            return;
        }

        Messenger.RemoveListener(FixNotiConst.Fight_End, endHandler);
        Messenger.RemoveListener(FixNotiConst.pause, pauseHandler!);
        Messenger.RemoveListener(FixNotiConst.resume, resumeHandler!);
    }

    // One attempt per frame: wait out the pause after a cast, pass locked (and never-aimed) skills, wait on morale and cooldown.
    private void AutoRotation(MotherShipData data, float dt)
    {
        var skills = data.skills;
        if (hasUseSkill_InNormalTirgger || skills.Length == 0)
        {
            useSkill_interval -= dt;
            if (useSkill_interval < 0f)
            {
                hasUseSkill_InNormalTirgger = false;
            }

            return;
        }

        curAutoSkillCursor %= skills.Length;
        var skill = skills[curAutoSkillCursor];
        if (skill.isLocked || skill.skillId == NeverAimedSkill)
        {
            curAutoSkillCursor = (curAutoSkillCursor + 1) % skills.Length;
            return;
        }

        // Both wait on the same skill; the cheap test first spares the script call while morale builds up.
        if (data.curMorale < skill.moralUse || skill.isCD)
        {
            return;
        }

        if (StopFlag())
        {
            Debugger.Log("当前有英雄在放大招呢!?");
            return;
        }

        if (ReMotherShipSkillPos(skill) is not { } pos)
        {
            Debugger.Log(" triggerPos == null ............... ");
            return;
        }

        if (Debugger.Enabled)
        {
            Debugger.Log(" 当前母舰 普通模式触发 的技能是 " + skill.skillName + " 士气消耗是 " + skill.moralUse);
        }

        UseSkill(skill, pos);
        hasUseSkill_InNormalTirgger = true;
        useSkill_interval = GlobalFightConfig.shipSkillUseInterval;
        curAutoSkillCursor = (curAutoSkillCursor + 1) % skills.Length;
    }
}
