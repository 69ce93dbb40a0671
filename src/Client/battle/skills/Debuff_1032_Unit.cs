namespace Client.Battle.Skills;

/// <summary>The same as 1031.</summary>
public class Debuff_1032_Unit : Debuff_1031_Unit
{
}
