/*
 * Checks how AssetBundleManager resolves, loads, shares and drops bundles, against a small
 * installed folder that a test describes on engine.Tree and writes with Install. Load(path)
 * answers at once, while Load(path, callback) needs frames to be stepped before its answer comes,
 * unless the bundle is cached. The manager instance and HotDataContext are static state, so the
 * order matters: install first, then load, and reset whatever an earlier step left behind before
 * trying again. Several tests share one graph of four bundles that contains a cycle.
 */
using System.Security.Cryptography;
using Client.Foundation;
using Engine.Core;
using Engine.Resources;
using static Client.Tests.Foundation.InstalledTree;

namespace Client.Tests.Foundation;

public sealed class AssetBundleManagerTests : IDisposable
{
    // root -> mid -> leaf (two levels), root -> side; leaf -> mid closes a cycle.
    private const string Root = "Assetbundles/Ohters/root.ab";
    private const string Mid = "Assetbundles/Ohters/mid.ab";
    private const string Leaf = "Assetbundles/Ohters/leaf.ab";
    /// <summary>
    /// The assets.resources. prefix puts this bundle under Resources; the other three names have no
    /// such prefix and fall to Ohters.
    /// </summary>
    private const string Side = "Assetbundles/Resources/assets.resources.hotupdate.side_0.ab";

    /// <summary>
    /// xUnit creates the test class anew for each test case, so each one gets its own engine and
    /// installed tree.
    /// </summary>
    private readonly EngineFixture engine = new();

    // Step by step loads fetch from the installed folder only when installed files are in use.
    public AssetBundleManagerTests() => HotDataContext.IsHotUpdate = true;

    public void Dispose() => engine.Dispose();

    private static AssetBundleManager Manager => AssetBundleManager.Instance;

    /// <summary>
    /// Dependencies are given by bare bundle name, while loads use the full path. With encryptLeaf
    /// the enciphered bundle sits at the deepest level, so a load of the root has to decipher a
    /// dependency of a dependency.
    /// </summary>
    private void InstallGraph(bool encryptLeaf = false)
    {
        engine.Tree
            .Bundle("root.ab", [Text("r", "root")], ["mid.ab", "assets.resources.hotupdate.side_0.ab"])
            .Bundle("mid.ab", [Text("m", "mid")], ["leaf.ab"])
            .Bundle("leaf.ab", [Text("l", "leaf")], ["mid.ab"], encrypted: encryptLeaf)
            .Bundle("assets.resources.hotupdate.side_0.ab", [Text("s", "side")], md5Name: true)
            .Install();
    }

    [Fact]
    public void DependencyListNamesEveryPathOnceRootFirst()
    {
        InstallGraph();
        var list = new List<string>();
        Manager.DepthRely("root.ab", list);
        Assert.Equal(Root, list[0]);
        // Sorted on both sides because only the root's place is fixed; four entries also show that
        // the way back from leaf to mid added nothing twice.
        Assert.Equal(new[] { Root, Mid, Leaf, Side }.Order(), list.Order());
        // This list leaves out the bundle asked for and goes level by level: root's two direct
        // dependencies first, then mid's leaf.
        Assert.Equal(["mid.ab", "assets.resources.hotupdate.side_0.ab", "leaf.ab"], Manager.GetRelyListAtAbName("root.ab"));
    }

    [Fact]
    public void DamagedManifestIsLoggedOnceHoweverOftenItIsNeeded()
    {
        InstallGraph();
        File.WriteAllBytes(HotDataContext.FileReadPath + AssetBundleManager.ManifestPath, [1, 2, 3, 4]);
        // Drops what the setup logged, so that an error counted below comes from the lookups.
        Log.ClearCaptured();

        for (var i = 0; i < 32; i++)
        {
            Assert.Empty(Manager.GetRelyListAtAbName("root.ab"));
        }

        Assert.Single(Log.Captured, e => e.Level == LogLevel.Error && e.Message.Contains(AssetBundleManager.ManifestPath, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("assets.resources.hotupdate.ui.icon_0.ab", "Assetbundles/Resources/assets.resources.hotupdate.ui.icon_0.ab")]
    [InlineData("assets.scenes.battle_scene.ab", "Assetbundles/Scenes/assets.scenes.battle_scene.ab")]
    [InlineData("shared.ab", "Assetbundles/Ohters/shared.ab")]
    public void BundleNamesMapToTheirFolders(string abName, string path) =>
        Assert.Equal(path, AssetBundleManager.AbNameConvertToFilePath(abName));

    [Fact]
    public void SyncLoadBringsTwoLevelsOfDependenciesOnce()
    {
        InstallGraph(encryptLeaf: true);
        var root = Manager.Load(Root)!;
        Assert.Equal("root", root.LoadAsset<TextAsset>("r")!.Text);
        // One Load of the root must leave the whole graph cached, down to the enciphered leaf and
        // the side bundle stored under an md5 name.
        foreach (var p in new[] { Root, Mid, Leaf, Side })
        {
            Assert.True(Manager.IsCached(p), p);
        }

        var leaf = Manager.Load(Leaf)!;
        Assert.Equal("leaf", leaf.LoadAsset<TextAsset>("l")!.Text);
        Assert.Same(root, Manager.Load(Root));
        // Four paths, four bundles: neither the cycle nor the two repeated loads opened one again.
        Assert.Equal(4, ResourceBundle.Loaded.Count);
    }

    [Fact]
    public void StepwiseLoadSharesOneLoadAndAnswersInOrder()
    {
        InstallGraph(encryptLeaf: true);
        var answers = new List<(int, ResourceBundle?)>();
        var s1 = Manager.Load(Root, b => answers.Add((1, b)));
        var s2 = Manager.Load(Root, b => answers.Add((2, b)));
        // A request for a path that is still loading joins the running load and gets the same
        // handle back.
        Assert.Same(s1, s2);
        Assert.Empty(answers);

        engine.StepUntil(() => answers.Count == 2);
        // Waiters are answered in the order they asked, and with the same bundle.
        Assert.Equal([1, 2], answers.Select(a => a.Item1));
        Assert.Same(answers[0].Item2, answers[1].Item2);
        Assert.Equal("root", answers[0].Item2!.LoadAsset<TextAsset>("r")!.Text);
        Assert.Equal("leaf", Manager.Load(Leaf)!.LoadAsset<TextAsset>("l")!.Text);
        Assert.Equal(4, ResourceBundle.Loaded.Count);

        // Everything cached: answered inside the call.
        ResourceBundle? inline = null;
        Manager.Load(Root, b => inline = b);
        Assert.Same(answers[0].Item2, inline);
    }

    [Fact]
    public void CancelledLoadCallsNobodyAndALaterRequestIsStillAnswered()
    {
        InstallGraph();
        var cancelled = false;
        Manager.Load(Root, _ => cancelled = true).Off();
        ResourceBundle? later = null;
        var fresh = Manager.Load(Root, b => later = b);
        // The second request must get a live handle, not the one just turned off, or it would wait
        // for an answer that cannot come.
        Assert.False(fresh.Shut);
        engine.StepUntil(() => later is not null);
        // Extra frames give a late callback of the cancelled request time to show itself.
        engine.Host.StepFrames(3);
        Assert.False(cancelled);
    }

    [Fact]
    public void ClearAnswersWaitersWithNoneAndClearsEndsPendingLoadsSilently()
    {
        InstallGraph();
        var calls = new List<string>();
        Manager.Load(Root, b => calls.Add("root:" + (b is null ? "none" : "bundle")));
        // Clear takes the bare bundle name although Load was given the path. The waiter gets its
        // null inside the call, before any frame is stepped.
        Manager.Clear("root.ab");
        Assert.Equal(["root:none"], calls);

        Manager.Load(Mid, b => calls.Add("mid:" + (b is null ? "none" : "bundle")));
        // Clears answers the waiting mid request with null as well, again inside the call.
        Manager.Clears();
        Assert.Equal(["root:none", "mid:none"], calls);
        // Anything left over from the two dropped loads would add a third entry during these
        // frames.
        engine.Host.StepFrames(20);
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void MissingDependencyIsLoggedAndTheRootStillLoads()
    {
        // Two ways to be missing: gone.ab is in the installed list but has no file, absent.ab is
        // not in the list at all.
        engine.Tree
            .Bundle("root.ab", [Text("r", "root")], ["gone.ab", "absent.ab"])
            .ListedButMissing("gone.ab")
            .Install();
        using var probe = new LogProbe();
        // A synchronous load throws for the listed file that is not there; the stepwise load below
        // logs the same lack and still delivers the root.
        Assert.Throws<FileNotFoundException>(() => Manager.Load(Root));
        // Forgets what the failed attempt cached, so that the stepwise load starts from nothing.
        Manager.Clears();

        ResourceBundle? answer = null;
        Manager.Load(Root, b => answer = b);
        engine.StepUntil(() => answer is not null);
        Assert.Contains(probe.Errors(), e => e.Contains("Assetbundles/Ohters/gone.ab 热加载失败:", StringComparison.Ordinal));
        Assert.Contains(probe.Errors(), e => e.Contains("Assetbundles/Ohters/absent.ab 热加载失败:", StringComparison.Ordinal));
        Assert.Equal("root", answer!.LoadAsset<TextAsset>("r")!.Text);
    }

    [Fact]
    public void SyncLoadOfAnUnlistedDependencyLogsAndGoesOn()
    {
        engine.Tree.Bundle("root.ab", [Text("r", "root")], ["absent.ab"]).Install();
        using var probe = new LogProbe();
        Assert.NotNull(Manager.Load(Root));
        Assert.Contains("版本数据信息无法找到:Assetbundles/Ohters/absent.ab", probe.Errors());
        // IsCached is true even for a path that gave no bundle, so it tells that a load was tried,
        // not that it succeeded.
        Assert.True(Manager.IsCached("Assetbundles/Ohters/absent.ab"));
    }

    [Fact]
    public void DamagedBundlesGiveNoneAndUndecipherableOnesFailTheCaller()
    {
        engine.Tree
            .File("Assetbundles/Ohters/junk.ab", new byte[100])
            .File("Assetbundles/Ohters/locked.ab", new byte[64])
            .Install();
        // Flag the second as enciphered although it is not.
        var list = File.ReadAllText(Path.Combine(engine.Folders.Installed, "LevelVersion.xml"))
            .Replace("name=\"Assetbundles/Ohters/locked.ab\" sizeKB=\"1\"", "name=\"Assetbundles/Ohters/locked.ab\" sizeKB=\"2\"", StringComparison.Ordinal);
        // Cuts the text at the locked.ab entry, so that ReplaceFirst flips that entry's flag and
        // not one standing earlier in the list. If the name were absent, the index -1 would make
        // the slice throw.
        var at = list.IndexOf("locked.ab", StringComparison.Ordinal);
        list = list[..at] + list[at..].ReplaceFirst("IsUseEncryption=\"False\"", "IsUseEncryption=\"True\"");
        engine.Folders.WriteInstalledList(list);
        // Discards the current instance, so the rewritten list is used from here on.
        HotDataContext.Instance = null;

        using var probe = new LogProbe();
        Assert.Null(Manager.Load("Assetbundles/Ohters/junk.ab"));
        Assert.Contains(probe.Errors(), e => e.Contains("junk.ab", StringComparison.Ordinal));
        Assert.Null(Manager.Load("Assetbundles/Ohters/junk.ab"));
        // ThrowsAny also accepts subclasses, as the runtime may throw a more specific
        // cryptographic exception.
        Assert.ThrowsAny<CryptographicException>(() => Manager.Load("Assetbundles/Ohters/locked.ab"));

        ResourceBundle? answer = null;
        var called = false;
        // The expected answer is null, which alone cannot be told from no answer yet; called makes
        // that difference.
        Manager.Load("Assetbundles/Ohters/locked.ab", b => (called, answer) = (true, b));
        engine.StepUntil(() => called);
        Assert.Null(answer);
        Assert.Contains(probe.Errors(), e => e.Contains("locked.ab 热加载失败:", StringComparison.Ordinal));
    }

    [Fact]
    public void SyncLoadDuringAFetchKeepsOneBundlePerPath()
    {
        InstallGraph();
        ResourceBundle? answer = null;
        Manager.Load(Leaf, b => answer = b);
        // Asks for the same path while the stepwise load is still waiting, so two loads compete
        // for one cache entry.
        var sync = Manager.Load(Leaf);
        engine.StepUntil(() => answer is not null);
        Assert.Same(sync, answer);
        Assert.Single(ResourceBundle.Loaded, b => b.Source.EndsWith("leaf.ab", StringComparison.Ordinal));
    }

    [Fact]
    public void ThrowingWaiterDoesNotStopTheOthers()
    {
        InstallGraph();
        var second = false;
        // The throwing waiter is registered first; the second is reached only if the exception is
        // held back for that waiter alone.
        Manager.Load(Mid, _ => throw new InvalidOperationException("boom"));
        Manager.Load(Mid, _ => second = true);
        engine.StepUntil(() => second);
    }

    [Fact]
    public void PumpSurvivesAThrowingCallbackAndReportsPendingCounts()
    {
        engine.Folders.WriteBuiltIn("a.txt", "A"u8.ToArray());
        var counts = new List<int>();
        var got = new List<object?>();
        Manager.AddResourcesAsynLoadEvent(Resources.LoadAsync("HotUpdate/a"), _ => throw new InvalidOperationException("boom"), counts.Add);
        Manager.AddResourcesAsynLoadEvent(Resources.LoadAsync("HotUpdate/a"), got.Add, counts.Add);
        engine.Host.StepFrames(3);
        Assert.Single(got);
        Assert.True(Manager.IsPumpIdle);
        // Adding a request after the pump went idle shows that it starts again.
        Manager.AddResourcesAsynLoadEvent(Resources.LoadAsync("HotUpdate/a"), got.Add, counts.Add);
        engine.Host.StepFrames(3);
        Assert.Equal(2, got.Count);
        // Looks from the end of the list, leaving open what was reported while loads were still
        // pending.
        Assert.Equal(0, counts[^1]);
        Assert.Equal(0, counts[^2]);
    }

    [Fact]
    public void GetAbObjectFallsBackToATemplatesComponent()
    {
        const string template = """{"format":"engine-objects","version":1,"roots":[{"name":"Hud","components":[{"type":"Engine.Rendering.Camera"}]}]}""";
        engine.Tree.Bundle("hud.ab", [("Hud", BundleAssetKind.Template, System.Text.Encoding.UTF8.GetBytes(template))]).Install();
        var ab = Manager.Load("Assetbundles/Ohters/hud.ab");
        // Asking for object gives the scene object itself, a component type gives that component
        // of it, and a type it does not have gives null.
        Assert.IsType<SceneObject>(AssetBundleManager.GetAbObject(ab, "Hud", typeof(object)));
        Assert.IsType<Engine.Rendering.Camera>(AssetBundleManager.GetAbObject(ab, "Hud", typeof(Engine.Rendering.Camera)));
        Assert.Null(AssetBundleManager.GetAbObject(ab, "Hud", typeof(TextAsset)));
        Assert.Single(AssetBundleManager.GetAbObjectAll<Engine.Rendering.Camera>(ab));
        // No bundle gives an empty result, not an exception.
        Assert.Empty(AssetBundleManager.GetAbObjectAll(null, typeof(object)));
    }
}

internal static class StringExtensions
{
    /// <summary>
    /// Replaces the first ordinal match and leaves later ones alone, unlike string.Replace; without
    /// a match the text comes back unchanged. For "ab-ab" with "ab" replaced by "c", i is 0 and the
    /// result is "c-ab".
    /// </summary>
    public static string ReplaceFirst(this string s, string what, string with)
    {
        var i = s.IndexOf(what, StringComparison.Ordinal);
        return i < 0 ? s : s[..i] + with + s[(i + what.Length)..];
    }
}
