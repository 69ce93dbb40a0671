using Client.Battle.Model;
using Client.Foundation;

namespace Client.Battle.Skills;

/// <summary>
/// A ship's summon skill: played as a ship skill whose commands name the summon. The summoned army itself is brought
/// in by <see cref="StartSummon"/>; until the summon is built it only logs, and the skill ends as a ship skill does.
/// </summary>
public class zhaohuan_Skill : mothership_SKill
{
    public zhaohuan_Skill(BaseControl? invoker, PropertyMgr? invokerFightData, SkillDataV2? curSkillData, cfg_shipskill_view? vo)
        : base(invoker, invokerFightData, curSkillData, vo)
    {
    }

    /// <summary>The summon's start from a summon command with its table row; the hand-over point of the summoned army.</summary>
    public virtual void StartSummon(zhaohuan row, SideType side)
    {
        _ = side;
        SkillManager.Instance.TraceLine(this, "summon " + row.effect + " (not built yet)");
    }
}
