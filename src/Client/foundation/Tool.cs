using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;
using System.Text;
using Engine.Timing;

namespace Client.Foundation;

/// <summary>
/// Digests as text and conversions between the device clock and the reference clock of UTC+8. The clock and its
/// time zone come from <see cref="Clock"/> so tests can fix both.
/// </summary>
public class Tool
{
    // Unix seconds of 2020-01-01 00:00 in UTC+8.
    private const long ReferenceMidnight = 1577808000;

    /// <summary>Cache of <see cref="TimeZoneLag"/>; -1 until computed.</summary>
    public static int s_m_TimeZoneLag = -1;

    private static TimeProvider clock = TimeProvider.System;

    /// <summary>The device clock and time zone; setting it drops the cached time-zone lag.</summary>
    public static TimeProvider Clock
    {
        get => clock;
        set
        {
            clock = value ?? TimeProvider.System;
            s_m_TimeZoneLag = -1;
        }
    }

    /// <summary>Seconds by which the device's time zone lies behind UTC+8 (0 in UTC+8), fixed at 2020-01-01.</summary>
    public static int TimeZoneLag
    {
        get
        {
            if (s_m_TimeZoneLag == -1)
            {
                var localMidnight = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);
                var utc = TimeZoneInfo.ConvertTimeToUtc(localMidnight, clock.LocalTimeZone);
                s_m_TimeZoneLag = (int)(UnixSeconds(utc) - ReferenceMidnight);
            }

            return s_m_TimeZoneLag;
        }
    }

    /// <summary>The MD5 digest of the UTF-8 bytes of <paramref name="str"/>, 32 lower-case hex digits.</summary>
    [SuppressMessage("Security", "CA5351", Justification = "MD5 is the digest the version lists and peers use as an identity, not a protection.")]
    public static string Md5String(string str)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(str);
            return Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(str)));
        }
        catch (Exception e)
        {
            throw new Exception("md5file() fail, error:" + e.Message, e);
        }
    }

    /// <summary>The MD5 digest of a file's bytes, 32 lower-case hex digits.</summary>
    [SuppressMessage("Security", "CA5351", Justification = "MD5 is the digest the version lists and peers use as an identity, not a protection.")]
    public static string Md5File(string file)
    {
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            return Convert.ToHexStringLower(MD5.HashData(stream));
        }
        catch (Exception e)
        {
            throw new Exception("md5file() fail, error:" + e.Message, e);
        }
    }

    /// <summary>The reference clock's timestamp: the current Unix seconds minus <see cref="TimeZoneLag"/>.</summary>
    public static long GetCurrentTimeStamp() => clock.GetUtcNow().ToUnixTimeSeconds() - TimeZoneLag;

    /// <summary>Unix seconds of <paramref name="time"/>; a local or unspecified time is device-local.</summary>
    public static long DateTimeToTimestamp(DateTime time) => UnixSeconds(ToUtc(time));

    /// <summary>The UTC+8 wall-clock reading of a reference timestamp.</summary>
    public static DateTime GetTime(long timeStamp) => LocalEpoch().AddSeconds(timeStamp + TimeZoneLag);

    /// <summary>The device's wall-clock reading of a Unix timestamp.</summary>
    public static DateTime GetTimeLocal(long timeStamp) => LocalEpoch().AddSeconds(timeStamp);

    /// <summary>Whether a daily reset at the time of day of <paramref name="fixTime"/> has passed between the two times.</summary>
    public static bool IsCanFree(DateTime upTime, DateTime nowTime, DateTime fixTime) =>
        (upTime - fixTime).Days != (nowTime - fixTime).Days;

    /// <summary>Seconds from <paramref name="NowDateTime"/> to the next <paramref name="fixHour"/>:00:00 (a full day at that very time).</summary>
    public static int GetSurpTime(DateTime NowDateTime, int fixHour)
    {
        var seconds = ((fixHour - NowDateTime.Hour) * 3600) - (60 * NowDateTime.Minute) - NowDateTime.Second;
        return NowDateTime.Hour < fixHour ? seconds : seconds + 86400;
    }

    /// <summary>startTime &lt;= nowTime &lt; lastTime.</summary>
    public static bool IsOpeningTime(int startTime, int lastTime, int nowTime) => startTime <= nowTime && nowTime < lastTime;

    /// <summary>
    /// A stepwise routine that ends once <paramref name="time"/> seconds of real time (not scaled game time) have
    /// passed since its first step; 0 ends at the first step.
    /// </summary>
    public static IEnumerator WaitForRealSeconds(float time)
    {
        var start = Time.RealtimeSinceStartup;
        while (Time.RealtimeSinceStartup - start < time)
        {
            yield return null;
        }
    }

    /// <summary>Always false.</summary>
    public static bool ContainChinese(string input) => false;

    private static DateTime LocalEpoch() =>
        TimeZoneInfo.ConvertTimeFromUtc(DateTime.UnixEpoch, clock.LocalTimeZone);

    private static DateTime ToUtc(DateTime time) => time.Kind == DateTimeKind.Utc
        ? time
        : TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(time, DateTimeKind.Unspecified), clock.LocalTimeZone);

    private static long UnixSeconds(DateTime utc) => (utc.Ticks - DateTime.UnixEpoch.Ticks) / TimeSpan.TicksPerSecond;
}
