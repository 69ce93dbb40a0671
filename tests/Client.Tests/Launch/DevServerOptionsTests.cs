/*
 * Checks how the development server's command line is read. Parse gives back either options with a
 * null error, or null with one line that names the offending argument. Whether the files folder
 * exists is a separate question, which FilesProblem answers on the parsed options. The theories
 * split one string on spaces, so no value in them can contain a space.
 */
using DevServer;
using DevServer.Game;

namespace Client.Tests.Launch;

public sealed class DevServerOptionsTests
{
    [Fact]
    public void ReadsEveryOption()
    {
        // Lower-case "reset" has to give GameFault.Reset, so fault names are matched without
        // regard to case, and 0 is accepted as a port.
        var options = DevServerOptions.Parse(["--master-port", "0", "--game-port", "9100", "--game-fault", "reset", "--address", "127.0.0.1", "--pay-port", "9200"], out var error);

        Assert.Null(error);
        Assert.Equal((0, 9100, GameFault.Reset, 9200), (options!.MasterPort, options.GamePort, options.GameFault, options.PayPort));
    }

    [Fact]
    public void AFilesFolderIsTakenFromTheCurrentFolderAndAMissingOneIsOneLine()
    {
        // Parsing succeeds although the folder is missing; the problem shows only when
        // FilesProblem is called, and is null for a folder that exists.
        var missing = DevServerOptions.Parse(["--files", "no/such/tree"], out _)!;
        var here = DevServerOptions.Parse(["--files", "."], out _)!;

        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "no", "such", "tree"), missing.FilesRoot);
        Assert.Equal($"--files: the folder \"{missing.FilesRoot}\" does not exist.", missing.FilesProblem());
        Assert.Null(here.FilesProblem());
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("--master-port 0 --help")]
    [InlineData("--files x -h")]
    public void HelpIsAskedForWhereverItStands(string line) => Assert.True(DevServerOptions.AsksForHelp(line.Split(' ')));

    /// <summary>
    /// A bare number such as 3 has to be refused, although Enum.TryParse on its own would accept
    /// digits as a value.
    /// </summary>
    [Theory]
    [InlineData("--master-port abc", "--master-port: \"abc\" is not a port (0 to 65535)")]
    [InlineData("--game-port 70000", "--game-port: \"70000\" is not a port (0 to 65535)")]
    [InlineData("--pay-port -1", "--pay-port: \"-1\" is not a port (0 to 65535)")]
    [InlineData("--game-fault Bogus", "--game-fault: \"Bogus\" is not one of None, Close, Reset, Oversized, Negative, Truncated, Garbage, StopMidFrame, SlowPeer")]
    [InlineData("--game-fault 3", "--game-fault: \"3\" is not one of None, Close, Reset, Oversized, Negative, Truncated, Garbage, StopMidFrame, SlowPeer")]
    [InlineData("--address nowhere", "--address: \"nowhere\" is not an IP address")]
    [InlineData("--files", "--files needs a value")]
    [InlineData("--verbose", "unknown argument \"--verbose\"")]
    public void NamesTheArgumentItDoesNotUnderstand(string line, string message)
    {
        Assert.Null(DevServerOptions.Parse(line.Split(' '), out var error));
        Assert.Equal(message, error);
    }
}
