namespace Client.Battle.Skills;

/// <summary>The grid area around the main target that a skill's effects reach (sizes in cells and rows).</summary>
public enum FilterAreaTypeV2
{
    circle = 0,
    forward_rect = 1,
    sector = 2,
    owner_army = 3,
    circle_extend_army = 4,
    circle_add_hasbiaoji_debuff = 5,
}
