/*
 * Checks that HotSceneManager takes a scene from its installed bundle when updates are on, and
 * from the built-in files when they are off or no bundle exists. Both copies of Battle differ only
 * in the name of their root object, so finding that object shows which one was loaded.
 */
using System.Text;
using Client.Foundation;
using Engine.Core;
using Engine.Resources;

namespace Client.Tests.Foundation;

public sealed class HotSceneManagerTests : IDisposable
{
    private readonly EngineFixture engine = new();

    public HotSceneManagerTests()
    {
        // Builds the smallest scene these tests need, a single named root; the name goes into the
        // JSON unescaped, so it must not contain quotes.
        static byte[] Scene(string root) => Encoding.UTF8.GetBytes(
            "{\"format\":\"engine-objects\",\"version\":1,\"roots\":[{\"name\":\"" + root + "\"}]}");
        engine.Folders.WriteBuiltIn("Battle.scene", Scene("BuiltInRoot"));
        engine.Tree
            .Bundle("assets.scenes.battle_scene.ab", [("Battle", BundleAssetKind.Scene, Scene("InstalledRoot"))], ["shared.ab"])
            .Bundle("shared.ab", [InstalledTree.Text("s", "shared")])
            .Install();
    }

    public void Dispose() => engine.Dispose();

    [Theory]
    [InlineData(true, "InstalledRoot")]
    [InlineData(false, "BuiltInRoot")]
    public void SceneComesFromItsInstalledBundleWhenUpdatesAreOn(bool updates, string root)
    {
        HotDataContext.IsHotUpdate = updates;
        var op = HotSceneManager.LoadSceneAsync("Battle");
        // Even a found scene is not ready at once; the host has to run one frame first.
        Assert.False(op.isDone);
        engine.Host.StepFrames(1);
        Assert.True(op.isDone);
        Assert.Equal("Battle", SceneManager.ActiveScene.Name);
        Assert.NotNull(SceneObject.Find(root));
        // The shared bundle is a dependency of the scene bundle, so it is cached only if the
        // installed route was taken.
        Assert.Equal(updates, AssetBundleManager.Instance.IsCached("Assetbundles/Ohters/shared.ab"));
    }

    [Fact]
    public void SceneWithoutABundleLoadsFromTheBuiltInFiles()
    {
        HotDataContext.IsHotUpdate = true;
        engine.Folders.WriteBuiltIn("Other.scene", Encoding.UTF8.GetBytes("{\"format\":\"engine-objects\",\"roots\":[{\"name\":\"OtherRoot\"}]}"));
        HotSceneManager.LoadScene("Other", LoadSceneMode.Single);
        engine.Host.StepFrames(1);
        Assert.NotNull(SceneObject.Find("OtherRoot"));
    }
}
