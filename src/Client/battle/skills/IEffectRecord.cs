namespace Client.Battle.Skills;

/// <summary>What an effect unit reads of its buff or debuff record: the id, the duration and the parameters.</summary>
public interface IEffectRecord
{
    int EffectId { get; }

    float Duration { get; }

    float[] EffectParamters { get; }
}
