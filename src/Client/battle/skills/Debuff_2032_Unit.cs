namespace Client.Battle.Skills;

/// <summary>Freeze: the next hit is multiplied by 1 + <see cref="addRate"/>.</summary>
public class Debuff_2032_Unit : DeBuffUnit
{
    public float addRate;
}
