namespace Client.Foundation;

/// <summary>Application switches shared by the battle and the script.</summary>
public class FixAppConst
{
    /// <summary>When set, a saved formation never reports its hero-count limit as reached (the script may set it).</summary>
    public static bool FightDebugMode;

    /// <summary>When set, a hero that finishes its entrance starts the entrance cooldown of its attack-triggered skills.</summary>
    public static readonly bool OpenJinChangCd = true;

    /// <summary>Volume of the background-music source when the audio manager sets itself up.</summary>
    public static readonly float AudioVolume = 0.3f;

    /// <summary>Lifetime class passed to the script's model spawner.</summary>
    public enum ResourceInstantiateDestroyTimeType
    {
        Time_0 = 0,
        Time_5 = 1,
        Time_10 = 2,
        Time_Perpetual = 3,
    }
}
