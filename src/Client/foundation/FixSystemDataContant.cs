namespace Client.Foundation;

/// <summary>Mother-ship, speed and warm-up timing numbers.</summary>
public static class FixSystemDataContant
{
    /// <summary>Subtracted from the defender's ship-attack stat in an ectype battle.</summary>
    public static readonly int defShipPower = 20;

    /// <summary>Battle speed of the normal setting (the script applies it and may change it).</summary>
    public static float gameOneSpeed = 1f;

    /// <summary>Battle speed of the fast setting.</summary>
    public static float gameTwoSpeed = 1.3f;

    /// <summary>Delay of the first hero's entrance effect; never set, so 0.</summary>
    public static readonly float fxStartToFirst;

    public static readonly float fxFirstToSecond = 0.3f;
    public static readonly float fxSecondToThird = 0.3f;
    public static readonly float fxThirdToFifth = 0.2f;
    public static readonly float fxFifthToSixth = 0.2f;
    public static readonly float fxSixthToSeventh = 0.1f;
    public static readonly float fxSeventhToEnd = 0.5f;
    public static readonly float fxShowDelay = 0.2f;
}
