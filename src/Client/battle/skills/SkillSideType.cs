namespace Client.Battle.Skills;

/// <summary>Which side a skill's candidates come from.</summary>
public enum SkillSideType
{
    selfSide = 0,
    enemySide = 1,
    self_enemy_Side = 2,
    motherShip = 3,
}
