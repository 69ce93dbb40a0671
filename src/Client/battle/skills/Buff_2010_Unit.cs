namespace Client.Battle.Skills;

/// <summary>Knock (debuff 2031) on a struck unit with chance p0 for p1 seconds.</summary>
public class Buff_2010_Unit : Buff_addDebuffUnit
{
    protected override DeBuffType DebuffId => DeBuffType.knock;
}
