using Client.Battle.Model;

namespace Client.Battle.Skills;

/// <summary>A skill clip whose look is a particle cannon ("tsfx" of kind lizipao in its events).</summary>
public class anim_lizipao_Skill : anim_Skill
{
    public anim_lizipao_Skill(BaseControl? invoker, PropertyMgr? invokerFightData, SkillDataV2? curSkillData, string? showtype_paramters)
        : base(invoker, invokerFightData, curSkillData, showtype_paramters)
    {
    }
}
