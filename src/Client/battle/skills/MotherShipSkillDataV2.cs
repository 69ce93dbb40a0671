using Client.Foundation;

namespace Client.Battle.Skills;

/// <summary>A mother-ship skill record, from the first ship-skill row of view id × 100 + level.</summary>
public sealed class MotherShipSkillDataV2 : SkillDataV2
{
    public int skillIndex;
    public bool isLocked;
    public float moralUse;

    /// <summary>A missing ship-skill row fails with the id.</summary>
    public MotherShipSkillDataV2(int skillIndex, int skillId, int skilllevel)
    {
        this.skillIndex = skillIndex;
        this.skillId = skillId;
        skillLevel = skilllevel;
        viewId = skillId / 100;
        isLocked = false;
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
            throw new KeyNotFoundException("The ship-skill table has no row " + wanted + " (skill " + skillId + ", level " + skilllevel + ").");
        }

        skillName = found.skillName;
        skillDescription = found.skillDescription;
        moralUse = found.moralUse;
        triggerCd = (float)found.trigger_cd;
        sideType = found.side;
        filterType = found.filter_type;
        arenaSelect = found.isArenaSelect;
        targetType = found.target_type;
        isPoint = found.isPoint;
        effects = found.effects;
        isCD = false;
    }
}
