namespace Client.Battle.Skills;

/// <summary>The skill effect kinds; their names (with "tsfx" and "zp") are also skill command names of animation events.</summary>
public enum EffectTypeV2
{
    hurt = 1,
    specail_hurt = 2,
    treat = 3,
    add_buff = 4,
    add_debuff = 5,
    clear_buff = 6,
    clear_debuff = 7,
    fangzu = 8,
    zhaohuan_fuyoupao = 9,
    zhaohuan_jushou = 10,
    zhaohuan_zhuiliezhe = 11,
    zhaohuan_guyongbing = 12,
}
