/*
 * Holds what the add_debuff case of the skill grammar reads and exposes it through IEffectRecord,
 * with the debuff type as a plain number.
 */
namespace Client.Battle.Skills;

/// <summary>A debuff effect: its id, duration and parameters.</summary>
public sealed class SkillDebuffEffectParamters : SkillEffectParamtersV2, IEffectRecord
{
    public DeBuffType deBuffType;
    public float continueTime;
    public float[] paramters = [];

    int IEffectRecord.EffectId => (int)deBuffType;

    float IEffectRecord.Duration => continueTime;

    float[] IEffectRecord.EffectParamters => paramters;
}
