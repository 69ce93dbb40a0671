using Client.Battle.Model;

namespace Client.Battle.Skills;

/// <summary>An animated passive played when the hero enters the battle: no cooldown, no cut-in; its army waits for its end.</summary>
public class passsive_anim_Skill : anim_Skill
{
    public passsive_anim_Skill(BaseControl? invoker, PropertyMgr? invokerFightData, SkillDataV2? curSkillData)
        : base(invoker, invokerFightData, curSkillData, string.Empty)
    {
    }

    public override void beforeUse()
    {
        FreshSkillGoals();
        if (goals.Count > 0)
        {
            StartReallyPlaySkill();
        }
    }

    public override void StartReallyPlaySkill()
    {
        if (Hero is not { } hero || hero.IsInDeadState)
        {
            Cancel(FinishCause.some_special_condition);
            return;
        }

        PlaySkillClip();
    }
}
