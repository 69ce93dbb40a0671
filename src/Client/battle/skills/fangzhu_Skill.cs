using Client.Battle.Model;

namespace Client.Battle.Skills;

/// <summary>The banish skill: never cast against the last enemy army; its clip's "fangzu" command does the banish.</summary>
public class fangzhu_Skill : anim_Skill
{
    public fangzhu_Skill(BaseControl? invoker, PropertyMgr? invokerFightData, SkillDataV2? curSkillData, string? showtype_paramters)
        : base(invoker, invokerFightData, curSkillData, showtype_paramters)
    {
        // Split here, at battle load, rather than at the first banish.
        _ = BanishNames();
    }

    public override void beforeUse()
    {
        FreshSkillGoals();
        if (Hero?.armyControlV2?.sideControl is not { } side || side.enemySideControl.allArmyList.Count < 2)
        {
            Cancel(FinishCause.some_special_condition);
            return;
        }

        if (goals.Count == 0)
        {
            return;
        }

        if (curSkillData!.skillIndex != 1)
        {
            StartReallyPlaySkill();
            return;
        }

        MainSkillHandshake(checkDead: false);
    }
}
