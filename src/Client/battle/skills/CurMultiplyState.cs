namespace Client.Battle.Skills;

/// <summary>The outcome of a hit roll.</summary>
public enum CurMultiplyState
{
    Luck = 0,
    Miss = 1,
    Normal = 2,
}
