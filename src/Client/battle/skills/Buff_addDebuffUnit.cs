using Client.Battle.Model;

namespace Client.Battle.Skills;

/// <summary>A buff that may put its debuff on the unit its owner strikes.</summary>
public class Buff_addDebuffUnit : BuffUnit
{
    public float triggerRate;
    public NormalControl? target;

    public bool canTrirgger()
    {
        Buff_1017_Unit.tempFloatArr[0] = triggerRate;
        Buff_1017_Unit.tempFloatArr[1] = 1f - triggerRate;
        return SkillManager.Choose(Buff_1017_Unit.tempFloatArr) == 0;
    }
}
