/*
 * Checks that FixTool.GetGameStartText passes on what the loaded sample script answers, null
 * included, and gives null once ScriptSample.Drop has removed the script.
 */
using Client.Foundation;
using Client.Tests.ScriptHost;

namespace Client.Tests.Foundation;

public sealed class GameStartTextTests : IDisposable
{
    public void Dispose() => ScriptSample.Drop();

    [Fact]
    public void AsksTheScriptForTheText()
    {
        ScriptSample.Load();

        Assert.Equal("start 7: a, b", FixTool.GetGameStartText(7, ["a", "b"]));
        Assert.Null(FixTool.GetGameStartText(0, []));
    }

    [Fact]
    public void NoScriptGivesNone()
    {
        ScriptSample.Drop();

        Assert.Null(FixTool.GetGameStartText(7, []));
    }
}
