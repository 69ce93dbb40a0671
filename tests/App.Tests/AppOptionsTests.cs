/*
 * Checks how AppOptions turns a command line into settings. Most tests split a line at spaces,
 * pass the pieces to Parse and compare the outcome; refused lines must throw with a telling
 * message. Help is asked through AsksForHelp, apart from Parse.
 */
namespace App.Tests;

public sealed class AppOptionsTests
{
    [Theory]
    [InlineData("", false, null, null, null)]
    [InlineData("--headless --frames 90", true, 90, null, null)]
    [InlineData("--frames 1 --screenshot out.png --data /tmp/d", false, 1, "out.png", "/tmp/d")]
    public void ParsesOptions(string line, bool headless, int? frames, string? shot, string? data)
    {
        // Dropping empty entries turns the "" case into no arguments at all; a plain split would
        // pass one empty argument.
        AppOptions o = AppOptions.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries));

        // Two separate instances match here only by value equality.
        Assert.Equal(new AppOptions(headless, frames, shot, data), o);
    }

    [Fact]
    public void ReadsTheRunOptionsAndAnySeed()
    {
        // The seed -42 must be read as a value despite its leading dash.
        AppOptions o = AppOptions.Parse(["--battle", "--seed", "-42", "--fast", "--autoplay", "--debug-window", "--trace", "t.txt", "--channel", "40", "--login-fails"]);

        Assert.Equal((true, -42, true, true, true, "t.txt"), (o.Battle, o.Seed, o.Fast, o.Autoplay, o.DebugWindow, o.TracePath));
        Assert.Equal((40, true), (o.Channel, o.LoginFails));
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("--headless --frames 3 --help")]
    [InlineData("--data d -h")]
    public void HelpIsAskedForWhereverItStands(string line) => Assert.True(AppOptions.AsksForHelp(line.Split(' ')));

    [Theory]
    [InlineData("10.0.0.5")]
    [InlineData("master.example:2017")]
    public void MasterHostOption(string host) => Assert.Equal(host, AppOptions.Parse(["--master", host]).MasterHost);

    /// <summary>
    /// A following option does not count as a value, so "--screenshot --headless" is refused;
    /// 99999999999 is whole but exceeds the 32-bit range.
    /// </summary>
    [Theory]
    [InlineData("--frames", "needs a value")]
    [InlineData("--frames 0", "at least 1")]
    [InlineData("--frames -3", "at least 1")]
    [InlineData("--frames 2x", "at least 1")]
    [InlineData("--screenshot --headless", "needs a value")]
    [InlineData("--slow", "Unknown option \"--slow\"")]
    [InlineData("--seed 1.5", "--seed needs a whole number")]
    [InlineData("--seed 99999999999", "--seed needs a whole number")]
    [InlineData("--screenshot out.jpg", "name the file with .png")]
    [InlineData("--shot 3:a.bmp", "name the file with .png")]
    [InlineData("--master http://a/b", "host or host:port")]
    [InlineData("--master a/b", "host or host:port")]
    [InlineData("--channel -1", "--channel needs a channel id")]
    [InlineData("--channel quick", "--channel needs a channel id")]
    public void RefusesBadOptions(string line, string message)
    {
        // Throws demands exactly ArgumentException; a derived type such as
        // ArgumentOutOfRangeException would fail the test.
        var e = Assert.Throws<ArgumentException>(() => AppOptions.Parse(line.Split(' ')));

        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }
}
