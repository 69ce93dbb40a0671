namespace Client.Battle.Skills;

/// <summary>Numeric buff ids; the model names the ones its rules test (the skill system adds the rest).</summary>
public enum BuffType
{
    youliang = 2020,
    chongsheng = 2023,
}
