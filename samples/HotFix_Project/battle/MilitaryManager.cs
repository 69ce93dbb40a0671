/// <summary>The script's military screens: the current attack type the battle set-up reads and resets.</summary>
public sealed class MilitaryManager
{
    public static ATTACKTYPE Attacktype = ATTACKTYPE.ONE;

    /// <summary>Attack types of a military battle.</summary>
    public enum ATTACKTYPE
    {
        ONE = 1,
        TWO = 2,
        THREE = 3,
    }

    /// <summary>The forces-war attack record the set-up record keeps for the script.</summary>
    public sealed class ForcesWarAttack
    {
        public int round;
    }
}
