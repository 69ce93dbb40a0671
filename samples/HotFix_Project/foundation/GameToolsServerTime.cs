/// <summary>The server's clock as the script knows it.</summary>
public static partial class GameTools
{
    /// <summary>The server's time in milliseconds since 1970 (UTC) as last told; 0 before any.</summary>
    public static long serverTimeMs;

    /// <summary>The host's real time, in seconds since start, when <see cref="serverTimeMs"/> was taken.</summary>
    public static double serverTimeTakenAt;

    /// <summary>The server's current date and time (UTC): the last known server time plus the real time since; the device clock before any.</summary>
    public static System.DateTime GetDateTimeFromServerTime()
    {
        if (serverTimeMs <= 0)
        {
            return System.DateTime.UtcNow;
        }

        var elapsed = Engine.Timing.Time.RealtimeSinceStartup - serverTimeTakenAt;
        return System.DateTime.UnixEpoch.AddMilliseconds(serverTimeMs).AddSeconds(System.Math.Max(0, elapsed));
    }
}
