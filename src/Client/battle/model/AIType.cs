namespace Client.Battle.Model;

/// <summary>How a fighter strikes: it picks the attack function, the attack-cell rule and the slot count.</summary>
public enum AIType
{
    JinZhang = 0,
    YuanCheng = 1,
}
