namespace Client.Battle.Skills;

/// <summary>Life steal: on each landed normal hit it fires with chance p0 and the owner heals by the damage dealt.</summary>
public class Buff_1017_Unit : BuffUnit
{
    public static float[] tempFloatArr = new float[2];

    public float triggerRate;

    public override int ParamterCount => 1;

    public override void BeforeUse()
    {
        base.BeforeUse();
        triggerRate = buff.paramters[0];
    }

    public bool DetectIsFire()
    {
        tempFloatArr[0] = triggerRate;
        tempFloatArr[1] = 1f - triggerRate;
        return SkillManager.Choose(tempFloatArr) == 0;
    }

    protected internal override void Reset()
    {
        base.Reset();
        triggerRate = 0f;
    }
}
