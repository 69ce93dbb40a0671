/*
 * Checks where Debugger sends a message depending on DebugManager's two static switches: nowhere,
 * into the window's list, or to the engine log. The flags and the list outlive a test, so Reset
 * runs in the constructor and in Dispose, and each test turns on just what it needs.
 */
using Client.Foundation;

namespace Client.Tests.Foundation;

public sealed class DebuggerTests : IDisposable
{
    public DebuggerTests() => Reset();

    public void Dispose() => Reset();

    [Fact]
    public void SilentUnlessEnabled()
    {
        using var log = new LogCapture();
        Debugger.Log("x");
        Debugger.LogError("y");
        Assert.Empty(DebugManager.errorInfoList);
        Assert.Empty(log.Errors);
        Assert.Empty(log.Infos);
    }

    [Fact]
    public void EnabledWithoutTheWindowSwitchCollectsForTheWindowWhateverTheLevel()
    {
        using var log = new LogCapture();
        DebugManager.StaticDebugEnable = true;
        Debugger.Log("a");
        Debugger.LogWarning(2);
        Debugger.LogError(null);

        // The list holds plain text without a level: the number 2 becomes "2" and a null message
        // becomes the word "null".
        Assert.Equal(["a", "2", "null"], DebugManager.errorInfoList);
        Assert.Empty(log.Infos);
    }

    [Fact]
    public void WithBothSwitchesMessagesGoToTheEngineLogByLevel()
    {
        using var log = new LogCapture();
        DebugManager.StaticDebugEnable = true;
        DebugManager.DebugEnableWindows = true;
        Debugger.Log("info");
        Debugger.LogWarning("warn");
        Debugger.LogError("error");

        Assert.Equal(["info"], log.Infos);
        Assert.Equal(["warn"], log.Warnings);
        Assert.Equal(["error"], log.Errors);
        // The two targets exclude each other, so a message that went to the log is not collected
        // as well.
        Assert.Empty(DebugManager.errorInfoList);
    }

    [Fact]
    public void TheWindowListKeepsTheNewestMessages()
    {
        // Calls DebugManager.Log directly, which collects even though both switches are off. Five
        // messages too many push out m0 to m4, leaving m5 as the oldest.
        for (var i = 0; i < DebugManager.MaxErrorInfo + 5; i++)
        {
            DebugManager.Log("m" + i);
        }

        Assert.Equal(DebugManager.MaxErrorInfo, DebugManager.errorInfoList.Count);
        Assert.Equal("m5", DebugManager.errorInfoList[0]);
    }

    private static void Reset()
    {
        DebugManager.StaticDebugEnable = false;
        DebugManager.DebugEnableWindows = false;
        DebugManager.errorInfoList.Clear();
    }
}
