using Client.Battle.Model;
using Client.Battle.Presentation;
using Client.Foundation;

namespace Client.Battle.Skills;

/// <summary>A hero skill that plays the hero's skill clip: the cooldown starts, the clip's events carry the commands, its end ends the skill.</summary>
public class anim_Skill : HeroSkill
{
    private ClipCompleteHandler? onClipEnd;

    public anim_Skill(BaseControl? invoker, PropertyMgr? invokerFightData, SkillDataV2? curSkillData, string? showtype_paramters)
        : base(invoker, invokerFightData, curSkillData, showtype_paramters) => onClipEnd = OnSkillClipEnd;

    /// <summary>A clip still playing when the skill is reused must not end the next cast.</summary>
    internal override void Retire()
    {
        base.Retire();
        if (onClipEnd is not null && invoker is HeroControl hero && !Engine.Core.EngineObject.IsNone(hero) && hero.animatorMgr is { } driver)
        {
            driver.ForgetCompletion(onClipEnd);
        }
    }

    public override void StartReallyPlaySkill()
    {
        SkillManager.Instance.AddSkillCd(invoker, curSkillData!);
        PlaySkillClip();
    }

    /// <summary>The skill clip of the record's index on the hero's driver; a hero without one (or gone) ends the skill at once.</summary>
    protected void PlaySkillClip()
    {
        if (DebugManager.StaticDebugEnable)
        {
            Debugger.Log(SkillManager.Who(invoker) + " 开始播放 " + curSkillData!.skillName + "技能动画");
        }

        if (Hero?.animatorMgr is not { } driver)
        {
            Cancel(FinishCause.normal);
            return;
        }

        if (SkillManager.Instance.Trace is not null)
        {
            SkillManager.Instance.TraceLine(this, "plays skill" + curSkillData!.skillIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        driver.curUseSkill = this;
        onClipEnd ??= OnSkillClipEnd;
        driver.SetSkillAnimationClip(curSkillData!.skillIndex, onClipEnd);
    }

    private void OnSkillClipEnd(object? state, int trackIndex, int loopCount)
    {
        _ = (state, trackIndex, loopCount);
        Cancel(FinishCause.normal);
    }
}
