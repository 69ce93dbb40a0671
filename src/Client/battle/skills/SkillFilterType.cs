namespace Client.Battle.Skills;

/// <summary>Which units of the side are candidates: all of them, or only the living heroes.</summary>
public enum SkillFilterType
{
    none = 0,
    soul = 1,
}
