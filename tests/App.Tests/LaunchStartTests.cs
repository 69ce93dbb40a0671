/*
 * Runs the launch against local update services and compares the outcome with the files they
 * serve. The good case watches the update screen frame by frame, then checks the installed folder
 * against the served version list. The bad cases serve a private copy of the tree with a spoiled
 * script, and wait for the refusal before checking that nothing was handed over. InProcessLaunch
 * does the stepping in both, and the captured log tells how far the launch got.
 */
using System.Text.RegularExpressions;
using Client.Foundation;
using Client.Launch;
using DevServer;
using Engine.Core;
using Engine.Rendering;
using Engine.Resources;

namespace App.Tests;

public sealed class LaunchStartTests
{
    private static string ServedRes => Path.Combine(LaunchStart.UpdateTreeFolder, "androidRes");

    [Fact]
    public void TheLaunchUpdatesFromTheLocalServicesAndHandsOverToTheServedScript()
    {
        using var run = InProcessLaunch.Begin();
        var progress = new HashSet<string>(StringComparer.Ordinal);
        // The progress texts are gone by the hand-over, so the second callback samples them after
        // each frame instead of reading them at the end.
        run.StepUntil(
            () => run.Start.Launch.HandedOver,
            () =>
            {
                foreach (var d in run.Host.Draws)
                {
                    if (d.Kind == DrawKind.Text && d.ObjectName is "txtLoad" && d.Text is { } text)
                    {
                        // Each run of digits becomes one #, so "update3/12" and "update4/12" are
                        // both kept as "update#/#" and the checks don't depend on the number of
                        // files.
                        progress.Add(Regex.Replace(text, "[0-9]+", "#"));
                    }
                }
            });
        run.Host.StepFrames(3);

        // The update screen showed each stage with its counts.
        Assert.Contains("initialization files#/#", progress);
        Assert.Contains("decompressing files#%", progress);
        Assert.Contains("update#/#", progress);
        Assert.Null(SceneObject.Find("ResourceUpdatePanel(Clone)"));

        Assert.Equal("127.0.0.1", GameMainConfig.Instance!.accountIp);
        Assert.True(Log.HasCaptured(LogLevel.Info, "(edition update 1.0.0.2)"));
        Assert.Contains(run.Host.Draws, d => d.Kind == DrawKind.Text && d.What == "HotFix_Project" && d.LayerName == SortingLayers.Fx);
        Assert.Contains(run.Host.Draws, d => d.Kind == DrawKind.Text && d.Text == "edition: update 1.0.0.2");
        Assert.True(Log.HasCaptured(LogLevel.Info, "[TableLoader] 30 of 30 tables loaded"));
        Assert.DoesNotContain(Log.Captured, e => e.Level == LogLevel.Error);

        // Installed now: exactly what the server offers, the newer picture shown from its installed bundle.
        var offered = LevelVersion.XmlToVerDictionary(File.ReadAllText(Path.Combine(ServedRes, "LevelVersion.xml")).TrimStart());
        // XML allows nothing ahead of its declaration, so leading whitespace is trimmed before
        // parsing.
        var installed = LevelVersion.XmlToVerDictionary(File.ReadAllText(Path.Combine(run.InstalledFolder, "LevelVersion.xml")).TrimStart());
        // Sorted on both sides, because the order of dictionary keys is not part of the
        // comparison.
        Assert.Equal(offered.Keys.Order(StringComparer.Ordinal), installed.Keys.Order(StringComparer.Ordinal));
        foreach (var entry in offered.Values.Where(e => e.name != LevelVersion.AppVersionName))
        {
            Assert.Equal(entry.md5, FileDigest.Md5Hex(Path.Combine(run.InstalledFolder, entry.RealName)));
        }

        var picture = offered["Assetbundles/Resources/assets.resources.hotupdate.launch.picture_0.ab"];
        Assert.Contains(ResourceBundle.Loaded, b => b.Source.EndsWith(picture.RealName, StringComparison.Ordinal));
    }

    /// <summary>
    /// Null bytes mean the script is altered but its listed md5 is left alone. For the two byte
    /// arrays the list is rewritten to match, so they pass the digest check and reach the script
    /// loader.
    /// </summary>
    public static TheoryData<string, byte[]?> ServedScripts() => new()
    {
        { "empty", [] },
        { "corrupt", [0x4D, 0x5A, 1, 2, 3, 4, 5, 6] },
        { "listed md5 differs", null },
    };

    /// <summary>
    /// A served script the domain cannot load is logged and nothing is handed over, the client keeps running; one
    /// whose bytes differ from its listed md5 is never installed.
    /// </summary>
    [Theory]
    [MemberData(nameof(ServedScripts))]
    public async Task ABadServedScriptIsNeverStartedAndTheClientKeepsRunning(string what, byte[]? bytes)
    {
        // A private copy, so that spoiling the script leaves the tree used by other tests
        // untouched.
        var tree = Directory.CreateTempSubdirectory("served-").FullName;
        try
        {
            CopyTree(LaunchStart.UpdateTreeFolder, tree);
            var dll = Path.Combine(tree, "androidRes", "DLL", "HotFix_Project.dll");
            var list = Path.Combine(tree, "androidRes", "LevelVersion.xml");
            // Taken before the file is overwritten, since the old digest is the text to be
            // replaced in the list.
            var listed = FileDigest.Md5Hex(dll);
            // One appended zero byte is enough to change the digest while the rest of the script
            // stays as it was.
            File.WriteAllBytes(dll, bytes ?? [.. File.ReadAllBytes(dll), 0]);
            if (bytes != null)
            {
                File.WriteAllText(list, File.ReadAllText(list).Replace(listed, FileDigest.Md5Hex(bytes), StringComparison.Ordinal));
            }

            // Declared before the run, so it is disposed after it: the launch shuts down while its
            // services still answer, and the tree is deleted last.
            await using var services = await LocalUpdateServices.StartAsync(tree);
            using var run = InProcessLaunch.Begin(services.MasterHostAndPort);
            Log.WriteToConsole = false;
            if (bytes == null)
            {
                // Refused three times, a box says so; the list no longer names the script, so nothing is started
                // (the next start fetches it again) and the refused bytes are never installed.
                run.StepUntil(() => run.Start.Launch.Pipeline is { keepWaiting: false });
                // Extra frames give a wrongly started script the chance to show itself before the
                // checks.
                run.Host.StepFrames(5);
                Assert.NotNull(SceneObject.FindObjectOfType<HotShowBox>());
                Assert.False(run.Start.Launch.HandedOver, what);
                var installed = Path.Combine(run.InstalledFolder, "DLL", "HotFix_Project.dll");
                // An installed script may exist; only one with the refused bytes' digest fails.
                // The existence test comes first because a missing file cannot be digested.
                Assert.False(File.Exists(installed) && FileDigest.Md5Hex(installed) == FileDigest.Md5Hex(dll));
                Assert.DoesNotContain("DLL/HotFix_Project.dll", File.ReadAllText(Path.Combine(run.InstalledFolder, "LevelVersion.xml")), StringComparison.Ordinal);
                return;
            }

            // Either the domain refuses the image, or it holds no entry class: nothing is handed over.
            run.StepUntil(() => Log.HasCaptured(LogLevel.Error, "the script is not started") || Log.HasCaptured(LogLevel.Error, "no GameMain"));
            run.Host.StepFrames(5);
            Assert.False(run.Start.Launch.HandedOver, what);
            Assert.False(ScriptRuntimeManager.isLoading);
            Assert.Null(SceneObject.Find("FirstScreen"));
        }
        finally
        {
            Log.WriteToConsole = true;
            Directory.Delete(tree, recursive: true);
        }
    }

    /// <summary>
    /// Rebuilds each file's relative path under the target and creates folders as files need them,
    /// so empty folders are not copied. A file already at the target makes File.Copy throw.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
