namespace Client.Battle.Skills;

/// <summary>The summon-only stats of a summoned unit.</summary>
public enum ZhaoHuanProp
{
    survival = 0,
    addRate = 1,
}
