namespace Client.Battle.Model;

/// <summary>The battle sound folders.</summary>
public enum musicType
{
    normalAttack = 0,
    beforeDead = 1,
    skill = 2,
    kills = 3,
    soulSound = 4,
    sound = 5,
}
