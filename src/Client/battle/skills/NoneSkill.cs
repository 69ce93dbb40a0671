using Client.Battle.Model;

namespace Client.Battle.Skills;

/// <summary>What a cast gives when no kind can be made (a view row missing or naming no kind): it ends on the next pass, so the caster never waits on it.</summary>
public sealed class NoneSkill : ISkill
{
    public NoneSkill(BaseControl? invoker, PropertyMgr? invokerFightData, SkillDataV2? curSkillData)
        : base(invoker, invokerFightData, curSkillData)
    {
    }

    public override void beforeUse() => Cancel(FinishCause.noTarget);
}
