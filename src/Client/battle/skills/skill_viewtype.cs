namespace Client.Battle.Skills;

/// <summary>How a hero's active skill plays, by the "showtype" of its view row.</summary>
public enum skill_viewtype
{
    anim = 0,
    anim_bullet = 1,
    anim_lizipao = 2,
    wudi_zhan = 3,
    fangzhu = 4,
}
