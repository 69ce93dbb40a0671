/*
 * Pins down the static helpers of Tool: MD5 digests, time zone arithmetic, Unix timestamps, daily
 * resets and opening times. The zone and timestamp tests put a FixedClock into the static
 * Tool.Clock, so results do not depend on the machine, and Dispose puts the system clock back
 * after each case.
 */
using System.Text;
using Client.Foundation;

namespace Client.Tests.Foundation;

public sealed class ToolTests : IDisposable
{
    public void Dispose() => Tool.Clock = TimeProvider.System;

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("a", "0cc175b9c0f1b6a831c399e269772661")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "c3fcd3d76192e4007dfb496cca67e13b")]
    public void DigestsAreLowerCaseHexOfTheUtf8Bytes(string text, string md5)
    {
        Assert.Equal(md5, Tool.Md5String(text));
        using var folder = new TempFolder();
        // Raw bytes are written so that no byte order mark gets into the file and changes its
        // digest.
        File.WriteAllBytes(folder.File("f"), Encoding.UTF8.GetBytes(text));
        Assert.Equal(md5, Tool.Md5File(folder.File("f")));
    }

    [Fact]
    public void DigestFailuresCarryTheFixedPrefix()
    {
        // The string digest reports failure under the same md5file() prefix as the file digest.
        Assert.StartsWith("md5file() fail, error:", Assert.Throws<Exception>(() => Tool.Md5String(null!)).Message);
        Assert.StartsWith("md5file() fail, error:", Assert.Throws<Exception>(() => Tool.Md5File("/nonexistent/file")).Message);
    }

    [Theory]
    [InlineData(8.0, 0)]
    [InlineData(0.0, 28800)]
    [InlineData(-5.0, 46800)]
    [InlineData(9.0, -3600)]
    public void TimeZoneLagIsHowFarTheDeviceLiesBehindUtcPlus8(double zone, int lag)
    {
        var now = DateTimeOffset.FromUnixTimeSeconds(1_700_000_000);
        Tool.Clock = new FixedClock(now, FixedClock.Zone(zone));

        // The lag is (8 - zone) hours in seconds: UTC-5 gives 13 * 3600 = 46800, and UTC+9 gives
        // -3600.
        Assert.Equal(lag, Tool.TimeZoneLag);
        Assert.Equal(1_700_000_000 - lag, Tool.GetCurrentTimeStamp());
        // Whatever the device zone, GetTime reads the timestamp on the UTC+8 wall clock.
        Assert.Equal(new DateTime(1970, 1, 1, 8, 0, 0).AddSeconds(1000), Tool.GetTime(1000));
        Assert.Equal(new DateTime(1970, 1, 1).AddHours(zone).AddSeconds(1000), Tool.GetTimeLocal(1000));
    }

    [Fact]
    public void DateTimesConvertToUnixSecondsFromTheirKind()
    {
        Tool.Clock = new FixedClock(DateTimeOffset.UnixEpoch, FixedClock.Zone(8));
        // Midnight without a kind counts as device local time, so at UTC+8 it lies 28800 seconds
        // before the UTC midnight below.
        Assert.Equal(1577808000, Tool.DateTimeToTimestamp(new DateTime(2020, 1, 1)));
        Assert.Equal(1577808000, Tool.DateTimeToTimestamp(new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Local)));
        Assert.Equal(1577836800, Tool.DateTimeToTimestamp(new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc)));
    }

    /// <summary>
    /// Standing exactly on the fixed hour gives a full day, 86400, and not 0; 23:00 to 05:00 gives
    /// 6 * 3600 = 21600.
    /// </summary>
    [Theory]
    [InlineData(4, 59, 59, 5, 1)]
    [InlineData(5, 0, 0, 5, 86400)]
    [InlineData(23, 0, 0, 5, 21600)]
    [InlineData(0, 0, 0, 5, 18000)]
    public void SecondsUntilTheNextFixedHour(int hour, int minute, int second, int fixHour, int expected) =>
        Assert.Equal(expected, Tool.GetSurpTime(new DateTime(2024, 3, 1, hour, minute, second), fixHour));

    [Theory]
    [InlineData("2024-01-02 04:59", "2024-01-02 05:00", true)]
    [InlineData("2024-01-02 05:01", "2024-01-03 04:00", false)]
    [InlineData("2024-01-01 06:00", "2024-01-01 23:00", false)]
    public void DailyResetAtTheFixedTimeOfDay(string up, string now, bool free)
    {
        // The rows for 2 January show that just the time of day of this value counts: 04:59 to
        // 05:00 crosses the reset, while 05:01 to 04:00 next day does not.
        var fix = new DateTime(2024, 1, 1, 5, 0, 0);
        Assert.Equal(free, Tool.IsCanFree(DateTime.Parse(up, System.Globalization.CultureInfo.InvariantCulture),
            DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture), fix));
    }

    [Theory]
    [InlineData(10, 20, 20, false)]
    [InlineData(10, 20, 10, true)]
    [InlineData(10, 20, 9, false)]
    public void OpeningTimeIncludesTheStartOnly(int start, int last, int now, bool open) =>
        Assert.Equal(open, Tool.IsOpeningTime(start, last, now));
}
