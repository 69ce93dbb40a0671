namespace Client.Battle.Skills;

/// <summary>How a skill's main target is picked among its candidates.</summary>
public enum FilterParamtersV2
{
    self = 0,
    enemy = 1,
    nearest = 2,
    fastest = 3,
    lowest_hp = 4,
    highest_hp = 5,
    random = 6,
    all = 7,
    random_has_no_fengying = 8,
}
