using Client.Battle.Behaviour;
using Client.Battle.Model;
using Client.Battle.Presentation;
using Client.Foundation;
using Engine.Core;

namespace App.Tests;

/// <summary>The sample battle's end state depends on its seed alone: not on a battle played and closed before it, nor on the process.</summary>
public sealed class BattleHashTests : IDisposable
{
    private const int Seed = 11;
    private readonly string folder = Path.Combine(Path.GetTempPath(), "battle-hash-" + Guid.NewGuid().ToString("N"));

    public BattleHashTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        ScriptRuntimeManager.appdomain = null;
        ArmyManager.Current = null;
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void BattleCloseBattleAgainAndAFreshProcessEndInTheSameState()
    {
        var first = PlayAndClose();
        var again = PlayAndClose();

        string trace = Path.Combine(folder, "trace.txt");
        AppProcess.Result run = AppProcess.Run(
            TimeSpan.FromMinutes(10),
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null },
            "--battle", "--headless", "--fast", "--seed", Seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--trace", trace, "--data", Path.Combine(folder, "data"));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        string fresh = Assert.Single(File.ReadAllLines(trace), l => l.StartsWith("state ", StringComparison.Ordinal))["state ".Length..];

        Assert.Equal(first, again);
        Assert.Equal(first, fresh);
    }

    // What --battle does in this process: the script, the tables and the sample battle on the headless backend,
    // stepped a frame at a time and watched, then closed.
    private static string PlayAndClose()
    {
        Application.ResetRunState();
        using var host = HeadlessFrameHost.Start();
        host.Paced = false;
        Assert.True(ScriptStart.LoadDomain());
        ScriptStart.LaunchObject();
        TableStart.Run();
        Assert.NotNull(BattleScene.Build(Seed, null));
        var driver = ArmyManager.Current!;
        var watch = new BattleWatch(null, quitAtEnd: false);

        // A bound so a battle that never ends fails rather than hangs; not a speed check.
        for (var frame = 0; watch.LastStateHash is null && frame < 30 * 600; frame++)
        {
            host.Step();
            watch.AfterFrame();
        }

        Assert.NotNull(watch.LastStateHash);
        BattleSceneBuilder.Close(driver);
        host.Step();
        ScriptRuntimeManager.appdomain = null;
        return watch.LastStateHash;
    }
}
