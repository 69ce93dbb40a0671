/*
 * Checks how the client starts its script, once from outside and otherwise from within. The first
 * test runs the whole program as a separate process and reads its exit code and output; the others
 * call ScriptStart.Run in the test process on a headless host and inspect the draws or the
 * captured log. The in-process tests touch static state, so Dispose puts the assets path back and
 * drops the script domain.
 */
using Client.Foundation;
using Engine.Core;
using Engine.Headless;
using Engine.Rendering;

namespace App.Tests;

public sealed class ScriptStartTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "script-start-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Read when xunit constructs the instance, one per test case, so it holds the path from before
    /// the test body redirects it.
    /// </summary>
    private readonly string builtIn = Application.StreamingAssetsPath;

    public void Dispose()
    {
        Application.StreamingAssetsPath = builtIn;
        ScriptRuntimeManager.appdomain = null;
        // Not every test writes here, and Directory.Delete throws on a path that does not exist.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void HeadlessRunStartsTheScriptAndItsUpdateRunsEveryFrame()
    {
        AppProcess.Result run = AppProcess.Run(
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null },
            "--headless", "--frames", "60", "--data", Path.Combine(folder, "data"));

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        string[] expected = ["[GameMain] Awake", "[GameMain] OnEnable", "[GameMain] Launch", "[GameMain] Update 1", "[GameMain] Update 60"];
        foreach (var line in expected)
        {
            Assert.Contains(line, run.Output, StringComparison.Ordinal);
        }

        // Sixty frames must give updates 1 to 60 and no more; an extra one would mean the frame
        // limit and the script's count disagree.
        Assert.DoesNotContain("[GameMain] Update 61", run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void TheScriptsFirstScreenIsDrawn()
    {
        using var host = HeadlessHost.Start();
        Assert.True(ScriptStart.Run());
        host.StepFrames(3);

        Assert.Contains(host.Draws, d => d.Kind == DrawKind.Text && d.What == "HotFix_Project" && d.LayerName == SortingLayers.Fx);
        Assert.Contains(host.Draws, d => d.Kind == DrawKind.Text && d.What == "frame 3");
        Assert.NotNull(SceneObject.Find(ScriptStart.LaunchObjectName)!.GetComponent<GameMainConfig>());
    }

    public static TheoryData<string, byte[]?> BadAssemblies() => new()
    {
        { "missing", null },
        { "empty", [] },
        { "corrupt", [0x4D, 0x5A, 1, 2, 3, 4, 5, 6] },
    };

    [Theory]
    [MemberData(nameof(BadAssemblies))]
    public void BadAssemblyIsLoggedAndTheClientKeepsRunning(string what, byte[]? bytes)
    {
        using var host = HeadlessHost.Start();
        Log.WriteToConsole = false;
        try
        {
            // Redirected before Run, so the script is looked for under this test's folder. With
            // null bytes nothing is written there, which makes the "missing" case.
            Application.StreamingAssetsPath = folder;
            if (bytes != null)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(ScriptStart.AssemblyPath)!);
                File.WriteAllBytes(ScriptStart.AssemblyPath, bytes);
            }

            Assert.False(ScriptStart.Run(), what);
            host.StepFrames(2);

            Assert.Contains(Log.Captured, e => e.Level == LogLevel.Error && e.Message.Contains("not started", StringComparison.Ordinal));
            Assert.False(ScriptRuntimeManager.isLoading);
            // Only the corrupt bytes are tied to an exception type; the missing and empty cases
            // are held to the general "not started" error.
            if (what == "corrupt")
            {
                Assert.True(Log.HasCaptured(LogLevel.Error, "The script assembly could not be loaded: BadImageFormatException"));
            }
        }
        finally
        {
            Log.WriteToConsole = true;
        }
    }
}
