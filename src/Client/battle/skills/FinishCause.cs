namespace Client.Battle.Skills;

/// <summary>Why a buff or debuff unit ended.</summary>
public enum FinishCause
{
    timeOut = 0,
    ownerDead = 1,
    conflict = 2,
    byclear = 3,
    noUse = 4,
    gameOver = 5,
}
