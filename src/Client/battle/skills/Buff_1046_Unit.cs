namespace Client.Battle.Skills;

/// <summary>The same as 1043: the critical-hit rate, not the dodge rate.</summary>
public class Buff_1046_Unit : Buff_1043_Unit
{
}
