namespace Client.Battle.Model;

/// <summary>Names of the fighter stats in the property bag.</summary>
public enum FightProp
{
    hp = 0,
    hpLimit = 1,
    aiType = 2,
    daoYaoNum = 3,
    atk = 4,
    def = 5,
    crit = 6,
    crit_multi = 7,
    dodge = 8,
    fire_range = 9,
    move_speed = 10,
    atk_speed = 11,
    lightResist = 12,
    huiFuAdd = 13,
}
