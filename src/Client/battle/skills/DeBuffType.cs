namespace Client.Battle.Skills;

/// <summary>Debuff ids (value = id); some ids carry two names, both used by the tables.</summary>
public enum DeBuffType
{
    reduce_atk = 1011,
    reduce_def = 1029,
    resuce_def = reduce_def,
    reduce_def_1 = 1030,
    resuce_def_1 = reduce_def_1,
    reduce_light_def = 1031,
    reduce_light_def_1 = 1032,
    resuce_def_2 = reduce_light_def_1,
    reduce_atk_speed = 1039,
    reduce_move_speed = 1042,
    reduce_move_speed_1 = reduce_move_speed,
    reduce_baoji = 1045,
    reduce_shanbi = 1049,
    be_hurt_more = 1051,
    knock = 2031,
    freeze = 2032,
    ranshao = 2033,
    fenYing = 2034,
    fushi = 2035,
    biaoJi = 2036,
    reduce_atk_speed_1 = 2038,
}
