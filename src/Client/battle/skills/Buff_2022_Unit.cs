namespace Client.Battle.Skills;

/// <summary>Collects the hits its owner would take; the sum is dealt when the buff ends.</summary>
public class Buff_2022_Unit : BuffUnit
{
    public float curCollectHurt;
}
