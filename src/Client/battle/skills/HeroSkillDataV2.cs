using Client.Foundation;
using Engine.Core;

namespace Client.Battle.Skills;

/// <summary>A hero's skill record, from the skill table row of id × 100 + level.</summary>
public sealed class HeroSkillDataV2 : SkillDataV2
{
    public int activeType;
    public float jinChangCd;
    public float triggerRate;

    /// <summary>The first argument is not used. A skill without a table row is logged and has no effects; a troop command (5) has no effect list.</summary>
    public HeroSkillDataV2(int skillIndex, int tmpskillId, int skilllevel)
    {
        _ = skillIndex;
        viewId = tmpskillId;
        this.skillIndex = tmpskillId % 10;
        skillId = (tmpskillId * 100) + skilllevel;
        skillLevel = skilllevel;
        var rows = ConfigSkillPoolV2.Instance?._datapoolv2;
        if (rows == null || !rows.TryGetValue(skillId, out var row))
        {
            Log.Error("本地没有 skillId" + skillId + " tmpskillId:" + tmpskillId + " lv:" + skilllevel);
            return;
        }

        skillName = row.skillName;
        skillDescription = row.skillDescription;
        activeType = row.isActive;
        jinChangCd = row.jinChangCd;
        triggerCd = row.triggerCd;
        triggerRate = row.trigger_Rate;
        isCD = false;
        ReadSelection(row.side, row.filter_type, row.isArenaSelect, row.target_type, row.isPoint, row.arena_paramters);
        skillEffects = activeType != 5 ? ParseSkillEffectDatas(row.effects) : null;
    }
}
