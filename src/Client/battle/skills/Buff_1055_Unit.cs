namespace Client.Battle.Skills;

/// <summary>No change of its own: the damage intake scales the owner's light-beam damage taken by 1 - p0.</summary>
public class Buff_1055_Unit : BuffUnit
{
    public override int ParamterCount => 1;
}
