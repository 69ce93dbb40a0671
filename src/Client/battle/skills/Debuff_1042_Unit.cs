namespace Client.Battle.Skills;

/// <summary>Exactly as 1039: it lowers the attack speed, not the movement speed.</summary>
public class Debuff_1042_Unit : Debuff_1039_Unit
{
}
