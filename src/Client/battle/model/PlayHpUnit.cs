namespace Client.Battle.Model;

/// <summary>One unit's share of its side's HP sums, matched by the unit object's name.</summary>
public sealed class PlayHpUnit
{
    public string heroMark = string.Empty;
    public float curHpLimit;
    public float curHp;
}
