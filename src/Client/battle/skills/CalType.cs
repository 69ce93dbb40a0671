namespace Client.Battle.Skills;

/// <summary>How a hurt or treat effect computes its amount: the attack formula, or a rate of a named stat.</summary>
public enum CalType
{
    formula = 1,
    percentage = 2,
}
