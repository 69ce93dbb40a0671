/*
 * Checks the two outputs of LogManager: the in-memory text per type, and the daily files under a
 * base folder. The clock and folder are passed to the constructor, which lets tests fix the time
 * and write to a temporary place. Saving to disk also adds a line in memory, so the two are
 * checked together.
 */
using Client.Foundation;

namespace Client.Tests.Foundation;

public sealed class LogManagerTests
{
    [Fact]
    public void InMemoryTextsPutTheNewestLineFirst()
    {
        var logs = new LogManager(TimeProvider.System, Path.GetTempPath());
        logs.logMsg("a", "net");
        logs.logMsg("b", "net");
        logs.logMsg("c", "DEFAULT");

        Assert.Equal("b\na\n", logs.GetLog("net"));
        // Lines of other types are also copied to DEFAULT, while c, logged there directly, appears
        // once.
        Assert.Equal("c\nb\na\n", logs.GetLog("DEFAULT"));
        Assert.Equal(string.Empty, logs.GetLog("unknown"));
    }

    [Fact]
    public void InMemoryTextsKeepTheLatestLinesOnly()
    {
        var logs = new LogManager(TimeProvider.System, Path.GetTempPath());
        for (var i = 0; i < LogManager.MaxLinesPerType + 10; i++)
        {
            logs.logMsg("line " + i, "net");
        }

        var lines = logs.GetLog("net").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(LogManager.MaxLinesPerType, lines.Length);
        Assert.Equal("line " + (LogManager.MaxLinesPerType + 9), lines[0]);
        Assert.Equal("line 10", lines[^1]);
    }

    [Theory]
    [InlineData(13, 5, 9, 8.0, "01:05:09 : ")]
    [InlineData(0, 30, 0, 8.0, "12:30:00 : ")]
    [InlineData(12, 0, 1, 8.0, "12:00:01 : ")]
    [InlineData(23, 59, 59, -5.0, "11:59:59 : ")]
    public void DailyFilesAreNamedByLocalDateAndLinesStampedOnTheTwelveHourClock(int hour, int minute, int second, double zone, string stamp)
    {
        using var folder = new TempFolder();
        // The clock supplies UTC, so the manager must convert back. Local 00:30 at +8 is still 30
        // April in UTC, yet the file must carry 1 May and the stamp 12:30:00.
        var local = new DateTimeOffset(2024, 5, 1, hour, minute, second, TimeSpan.FromHours(zone));
        var logs = new LogManager(new FixedClock(local.ToUniversalTime(), FixedClock.Zone(zone)), folder.Path);

        logs.saveInfoToDisk("first", "net");
        logs.saveInfoToDisk("second", "net");

        // Each save notes the file's relative path in DEFAULT, so two saves leave two equal lines.
        Assert.Equal("Log/net_2024_05_01.txt\nLog/net_2024_05_01.txt\n", logs.GetLog("DEFAULT"));
        var text = File.ReadAllText(folder.File("Log/net_2024_05_01.txt"));
        Assert.Equal(stamp + "first\n" + stamp + "second\n", text);
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("")]
    public void ATypeThatIsNotAPlainNameWritesNothing(string typeName)
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        // The base is a subfolder that doesn't exist yet. Checking its parent also catches a file
        // written just outside it, or the base folder being created.
        var logs = new LogManager(TimeProvider.System, Path.Combine(folder.Path, "inner"));

        logs.saveInfoToDisk("x", typeName);

        Assert.Single(log.Errors);
        Assert.Empty(Directory.GetFileSystemEntries(folder.Path));
    }
}
