namespace com.pelvoy.qorm.proto;

/// <summary>Battle types as the server numbers them.</summary>
public enum BattleType
{
    BATTLE_NONE = 0,
    BATTLE_ECTYPE = 1,
    BATTLE_ARENA = 2,
    BATTLE_EVENT = 3,
    BATTLE_TOWER = 4,
    BATTLE_BOSS = 5,
    BATTLE_MILITARY = 6,
}
