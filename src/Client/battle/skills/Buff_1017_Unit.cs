namespace Client.Battle.Skills;

/// <summary>Life steal: fires with chance <see cref="triggerRate"/>.</summary>
public class Buff_1017_Unit : BuffUnit
{
    public static float[] tempFloatArr = new float[2];

    public float triggerRate;

    public bool DetectIsFire()
    {
        tempFloatArr[0] = triggerRate;
        tempFloatArr[1] = 1f - triggerRate;
        return SkillManager.Choose(tempFloatArr) == 0;
    }
}
