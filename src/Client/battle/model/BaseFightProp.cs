namespace Client.Battle.Model;

/// <summary>Names of the attribute and side entries shared by fighters and ships.</summary>
public enum BaseFightProp
{
    shuXing_Type = 0,
    side_Type = 1,
}
