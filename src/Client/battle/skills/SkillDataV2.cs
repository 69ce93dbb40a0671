using Client.Battle.Model;

namespace Client.Battle.Skills;

/// <summary>A skill record: its table values and cooldown state.</summary>
public class SkillDataV2 : PropertyMgr
{
    public int skillId;
    public int skillLevel;
    public int viewId;
    public string? skillName;
    public string? skillDescription;
    public float triggerCd;
    public bool isCD;
    public string? sideType;
    public string? filterType;
    public string? arenaSelect;
    public string? targetType;
    public string? isPoint;
    public string? effects;
}
