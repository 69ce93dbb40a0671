namespace Client.Foundation;

/// <summary>Loads and saves the per-player settings file "&lt;player id&gt;.dat" and passes the notice switches on.</summary>
public class GameDataManager
{
    /// <summary>Battle speed setting.</summary>
    public enum SpeedRate
    {
        ONE = 1,
        TWO = 2,
    }

    /// <summary>The mother ship's casting mode.</summary>
    public enum CurMotherShipMode
    {
        none = 0,
        auto = 1,
    }
}
