namespace Client.Battle.Presentation;

/// <summary>Animation clips a unit can play; a layout profile has one entry per value, in this order.</summary>
public enum AnimationClipNameEnum
{
    none = 0,
    run = 1,
    stand = 2,
    dead = 3,
    charge = 4,
    normalAttack = 5,
    skill = 6,
    win = 7,
}
