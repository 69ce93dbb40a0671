namespace Client.Battle.Skills;

/// <summary>The same as 1033.</summary>
public class Buff_1034_Unit : Buff_1033_Unit
{
}
