/*
 * Checks where HotResources finds an asset: in the installed bundles when
 * HotDataContext.IsHotUpdate is on, or in the built-in files. The constructor writes both sources
 * with different colours or texts, so the loaded content tells where it came from. Each loading
 * test sets the switch first, then loads and compares through ColorOf or the text. Asynchronous
 * loads answer by callback while the engine is stepped, which is why those tests wait with
 * StepUntil.
 */
using Client.Foundation;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.Resources;

namespace Client.Tests.Foundation;

public sealed class HotResourcesTests : IDisposable
{
    private readonly EngineFixture engine = new();

    public HotResourcesTests()
    {
        // Built-in pictures (green/blue/yellow) and installed bundles (red) tell the sources apart.
        engine.Folders.WriteBuiltIn("ui/icon.png", Png(Green));
        engine.Folders.WriteBuiltIn("ui/empty.png", Png(Blue));
        engine.Folders.WriteBuiltIn("ui/only.png", Png(Yellow));
        engine.Folders.WriteBuiltIn("Music/Battle/skill/A.txt", "built-in"u8.ToArray());
        // Each bundle sets up a case: empty_0 lacks the asset it is named after, and pic_0 lacks
        // the picture that pic_1 holds. Install has to come last, since it writes the manifest and
        // version list from what was added before.
        engine.Tree
            .Bundle("assets.resources.hotupdate.ui.icon_0.ab", [("icon", BundleAssetKind.Texture, Png(Red))])
            .Bundle("assets.resources.hotupdate.ui.empty_0.ab", [("other", BundleAssetKind.Texture, Png(Red))])
            .Bundle("assets.resources.hotupdate.music.battle.skill.a_0.ab", [InstalledTree.Text("A", "installed")])
            .Bundle("assets.resources.hotupdate.split.pic_0.ab", [("nothing", BundleAssetKind.Text, [1])])
            .Bundle("assets.resources.hotupdate.split.pic_1.ab", [("pic", BundleAssetKind.Texture, Png(Red))], encrypted: true)
            .Install();
    }

    public void Dispose() => engine.Dispose();

    private static readonly Color Red = new(1, 0, 0);
    private static readonly Color Green = new(0, 1, 0);
    private static readonly Color Blue = new(0, 0, 1);
    private static readonly Color Yellow = new(1, 1, 0);

    /// <summary>
    /// The picture is filled with one colour, so reading a single pixel is enough to recognise it.
    /// </summary>
    private static byte[] Png(Color c)
    {
        var t = new Texture2D(2, 2);
        t.Fill(c);
        return t.EncodeToPng();
    }

    /// <summary>
    /// An asset of another type gives its type name, so a wrong result fails with a readable
    /// message and is not mistaken for a miss.
    /// </summary>
    private static string? ColorOf(object? asset) => asset switch
    {
        Texture2D t => Name(t.GetPixel(0, 0)),
        Sprite s => Name(s.Texture.GetPixel(0, 0)),
        null => null,
        _ => asset.GetType().Name,
    };

    /// <summary>
    /// Exact comparison works because PNG is lossless and the channels are only 0 or 1.
    /// </summary>
    private static string Name(Color c) => c == Red ? "red" : c == Green ? "green" : c == Blue ? "blue" : c == Yellow ? "yellow" : c.ToString();

    [Theory]
    [InlineData(true, "ui/icon", null, "red")] // listed bundle
    [InlineData(true, "/ui/icon", "Texture2D", "red")]
    [InlineData(true, "ui/icon", "Sprite", "red")]
    [InlineData(true, "ui/empty", null, "blue")] // listed bundle lacks it: built-in
    [InlineData(true, "ui/empty", "Texture2D", null)] // typed: the bundle that loads answers alone
    [InlineData(true, "ui/only", null, "yellow")] // not listed: built-in
    [InlineData(true, "ui/only", "Texture2D", "yellow")]
    [InlineData(true, "split/pic", "Texture2D", null)] // first listed bundle loads and lacks it
    [InlineData(true, "ui/none", null, null)]
    [InlineData(false, "ui/icon", null, "green")] // updates off: built-in only
    [InlineData(false, "/ui/icon", "Sprite", "green")]
    [InlineData(false, "ui/empty", "Texture2D", "blue")]
    [InlineData(false, "split/pic", null, null)]
    public void LoadFollowsTheLookupTable(bool updates, string path, string? type, string? expected)
    {
        // The type column also picks the overload: none for the untyped Load, Texture2D for the
        // one taking a Type, Sprite for the generic one. For split/pic the prefix finds pic_0 and
        // pic_1, but the typed load stops at pic_0 and gives null although pic_1 holds the
        // picture.
        HotDataContext.IsHotUpdate = updates;
        var asset = type switch
        {
            null => HotResources.Load(path),
            "Texture2D" => HotResources.Load(path, typeof(Texture2D)),
            _ => HotResources.Load<Sprite>(path),
        };
        Assert.Equal(expected, ColorOf(asset));
    }

    [Fact]
    public void CapitalsAreLowerCasedForTheIndexButKeptForTheAssetName()
    {
        HotDataContext.IsHotUpdate = true;
        // The bundle name is in lower case, so the path is lowered to find it, but the asset
        // inside is called A and would be missed if its name were lowered too.
        Assert.Equal("installed", HotResources.Load<TextAsset>("Music/Battle/skill/A")!.Text);
        HotDataContext.IsHotUpdate = false;
        Assert.Equal("built-in", HotResources.Load<TextAsset>("Music/Battle/skill/A")!.Text);
    }

    /// <summary>
    /// With updates on, ui covers icon_0 and empty_0 with one red texture each, and the built-in
    /// pictures are left out, even the yellow one that no bundle replaces. Colours are sorted
    /// because the order of loading is not part of the check.
    /// </summary>
    [Theory]
    [InlineData(true, "ui", new[] { "red", "red" })] // only the bundles of the folder
    [InlineData(true, "/ui/", new[] { "red", "red" })]
    [InlineData(false, "ui", new[] { "blue", "green", "yellow" })]
    [InlineData(true, "nothing", new string[0])]
    public void LoadAllTakesTheFolder(bool updates, string folder, string[] expected)
    {
        HotDataContext.IsHotUpdate = updates;
        Assert.Equal(expected, HotResources.LoadAll<Texture2D>(folder).Select(ColorOf).Order());
    }

    [Fact]
    public void LoadAllOfAKnownFolderGivesOnlyBundleAssetsEvenWhenNoneMatch()
    {
        HotDataContext.IsHotUpdate = true;
        // The bundles of this folder hold only textures, so the filter leaves nothing; the answer
        // is an empty result, not null.
        Assert.Empty(HotResources.LoadAll("ui", typeof(AudioClip)));
    }

    /// <summary>
    /// The last case differs from the plain Load: when the bundle lacks the asset, the untyped
    /// asynchronous load answers null and does not go on to the blue built-in picture.
    /// </summary>
    [Theory]
    [InlineData(true, "ui/icon", "red")]
    [InlineData(true, "ui/only", "yellow")]
    [InlineData(false, "ui/icon", "green")]
    [InlineData(true, "ui/empty", null)]
    public void UntypedLoadAsyncAnswersOnce(bool updates, string path, string? expected)
    {
        HotDataContext.IsHotUpdate = updates;
        var answers = new List<object?>();
        HotResources.LoadAsync(path, answers.Add);
        engine.StepUntil(() => answers.Count > 0);
        // Two more frames give a wrong second callback time to arrive before the answers are
        // counted.
        engine.Host.StepFrames(2);
        Assert.Single(answers);
        Assert.Equal(expected, ColorOf(answers[0]));
    }

    [Fact]
    public void UntypedLoadAsyncOfABrokenBundleStillCallsBack()
    {
        // The bundle is in the manifest and the version list but has no file, so loading it fails.
        // The callback must still come, or a caller would wait for ever; the "unset" start value
        // shows that null was really delivered.
        engine.Tree.ListedButMissing("assets.resources.hotupdate.ui.gone_0.ab").Install();
        HotDataContext.IsHotUpdate = true;
        var called = false;
        object? answer = "unset";
        HotResources.LoadAsync("ui/gone", a => (called, answer) = (true, a));
        engine.StepUntil(() => called);
        Assert.Null(answer);
    }

    [Fact]
    public void TypedLoadAsyncTakesTheFirstHitOrNoneAfterAllMisses()
    {
        HotDataContext.IsHotUpdate = true;
        var hits = new List<object?>();
        // Here pic_0 misses and the search goes on to pic_1, which gives red, while the
        // synchronous typed load of the same path gives null.
        HotResources.LoadAsync<Texture2D>("split/pic", hits.Add);
        engine.StepUntil(() => hits.Count > 0);
        Assert.Equal("red", ColorOf(hits[0]));

        var misses = new List<object?>();
        HotResources.LoadAsync("ui/empty", typeof(Texture2D), misses.Add);
        engine.StepUntil(() => misses.Count > 0);
        engine.Host.StepFrames(2);
        // After all misses there is exactly one callback with null, and the built-in picture is
        // not used.
        Assert.Equal([null], misses);
    }

    [Fact]
    public void TypedHitDoesNotCancelAnotherCallersLoadOfTheSameBundles()
    {
        HotDataContext.IsHotUpdate = true;
        ResourceBundle? other = null;
        // A second caller asks for pic_0 while the typed load is using it too. The hit in pic_1
        // must neither drop this request nor leave its bundle unusable, so an asset is loaded from
        // it at the end.
        AssetBundleManager.Instance.Load("Assetbundles/Resources/assets.resources.hotupdate.split.pic_0.ab", b => other = b);
        var hits = new List<object?>();
        HotResources.LoadAsync<Texture2D>("split/pic", hits.Add);
        engine.StepUntil(() => hits.Count > 0 && other is not null);
        Assert.NotNull(other!.LoadAsset("nothing"));
    }

    [Fact]
    public void BuiltInAsyncLoadsGoThroughThePumpWithProgress()
    {
        HotDataContext.IsHotUpdate = false;
        var counts = new List<int>();
        HotResources.asyncLoadUpdate = counts.Add;
        try
        {
            object? answer = null;
            HotResources.LoadAsync<Texture2D>("ui/icon", a => answer = a);
            engine.StepUntil(() => answer is not null);
            Assert.Equal("green", ColorOf(answer));
            engine.Host.StepFrames(1);
            // The last number reported falls back to 0 once the load has finished and one more
            // frame has run.
            Assert.Equal(0, counts[^1]);
        }
        finally
        {
            // The callback is static, so if it stayed set, later tests would go on reporting into
            // this test's list.
            HotResources.asyncLoadUpdate = null;
        }
    }

    [Fact]
    public void ResourceKeysDropLeadingSlashes()
    {
        // Both keys change slashes differently: ResourceKey drops leading ones, keeps the case and
        // adds HotUpdate/, while PrefixKey lowers the path and turns the slashes into dots.
        Assert.Equal("HotUpdate/ui/icon", HotResources.ResourceKey("/ui/icon"));
        Assert.Equal("HotUpdate/ui/icon", HotResources.ResourceKey("ui/icon"));
        Assert.Equal("hotupdate.music.battle.skill.a", HotResources.PrefixKey("Music/Battle/skill/A"));
    }
}
