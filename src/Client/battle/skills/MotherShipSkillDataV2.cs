/*
 * Fills a skill record from the ship-skill table within its constructor: the requested id and
 * level are turned into a row key, the table is scanned for it, and the row's values are copied
 * into this class's and the base's fields.
 */
using Client.Foundation;
using Engine.Core;

namespace Client.Battle.Skills;

/// <summary>A mother-ship skill record, from the first ship-skill row of view id × 100 + level.</summary>
public sealed class MotherShipSkillDataV2 : SkillDataV2
{
    public bool isLocked;
    public float moralUse;

    /// <summary>A missing ship-skill row is logged with the id; the record then has no effects and selects nobody.</summary>
    public MotherShipSkillDataV2(int skillIndex, int skillId, int skilllevel)
    {
        this.skillIndex = skillIndex;
        this.skillId = skillId;
        skillLevel = skilllevel;
        viewId = skillId / 100;
        isLocked = false;
        // The last two digits of the id give way to the level: skill 1203 at level 5 has view id
        // 12 and looks for row 1205.
        var wanted = (viewId * 100) + skilllevel;
        CfgShipskillVo? found = null;
        var rows = ConfigShipSkillPool.Instance?._datapool;
        if (rows != null)
        {
            foreach (var row in rows)
            {
                if (row.skillId == wanted)
                {
                    found = row;
                    break;
                }
            }
        }

        if (found == null)
        {
            Log.Error("The ship-skill table has no row " + wanted + " (skill " + skillId + ", level " + skilllevel + ").");
            // No side case matches -1, so ISkill.InitFilter finds no candidate and a cast that
            // chooses targets ends with noTarget.
            skillSideType = (SkillSideType)(-1);
            targetType = (FilterParamtersV2)(-1);
            return;
        }

        skillName = found.skillName;
        skillDescription = found.skillDescription;
        moralUse = found.moralUse;
        triggerCd = (float)found.trigger_cd;
        isCD = false;
        ReadSelection(found.side, found.filter_type, found.isArenaSelect, found.target_type, found.isPoint, found.arena_paramters);
        skillEffects = ParseSkillEffectDatas(found.effects);
    }
}
