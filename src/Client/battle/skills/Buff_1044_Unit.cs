namespace Client.Battle.Skills;

/// <summary>The same as 1043.</summary>
public class Buff_1044_Unit : Buff_1043_Unit
{
}
