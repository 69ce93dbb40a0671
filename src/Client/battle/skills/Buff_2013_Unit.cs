namespace Client.Battle.Skills;

/// <summary>Normal attacks only (debuff 2034) on a struck unit with chance p0 for p1 seconds.</summary>
public class Buff_2013_Unit : Buff_addDebuffUnit
{
    protected override DeBuffType DebuffId => DeBuffType.fenYing;
}
