namespace Client.Battle.Skills;

/// <summary>Numeric debuff ids; the model names the ones its rules test (the skill system adds the rest).</summary>
public enum DeBuffType
{
    fushi = 2035,
}
