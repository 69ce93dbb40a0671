namespace Client.Battle.Presentation;

/// <summary>Animation clips a unit can play.</summary>
public enum AnimationClipNameEnum
{
    stand = 0,
    walk = 1,
    normalAttack = 2,
    skill = 3,
    dead = 4,
    win = 5,
}
