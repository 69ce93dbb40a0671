namespace Client.Battle.Model;

/// <summary>One unit's record in the side HP totals, matched by the unit object's name at registration.</summary>
public sealed class PlayHpUnit
{
    public string? heroMark;
    public float curHpLimit;
    public float curHp;
}
