/*
 * Checks that kept scene objects outlive a scene change and that UI screens are spawned, kept and
 * destroyed by id. The kept list and GameUIManager.Instance are reached through static members,
 * while each test gets its own EngineFixture. After every LoadScene, Destroy, DestroyUI or clear
 * of living objects, the tests step one frame before they look at IsAlive or spawn again.
 */
using System.Numerics;
using System.Text;
using Client.Foundation;
using Engine.Core;
using Engine.Resources;

namespace Client.Tests.Foundation;

public sealed class KeptObjectsAndUiTests : IDisposable
{
    private readonly EngineFixture engine = new();

    public void Dispose() => engine.Dispose();

    private sealed class Marker : Component
    {
    }

    [Fact]
    public void KeptObjectsAreListedOnceAndClearedWithTheirWholeObject()
    {
        // The kept list is static, so entries left by an earlier test would spoil the exact counts
        // below.
        SceneObjectExtension.ClearKeptObjects();
        var a = new SceneObject("a");
        var host = new SceneObject("host");
        var marker = host.AddComponent<Marker>();
        var other = host.AddComponent<Engine.Rendering.Camera>();
        SceneObjectExtension.KeepAcrossScenes(a);
        SceneObjectExtension.KeepAcrossScenes(a);
        SceneObjectExtension.KeepAcrossScenes(marker);
        SceneObjectExtension.KeepAcrossScenes(null);
        // Four calls leave two entries: the repeat of a and the null add nothing, while the marker
        // component counts as one.
        Assert.Equal(2, SceneObjectExtension.Count);

        SceneManager.LoadScene("Next");
        engine.Host.StepFrames(1);
        Assert.True(a.IsAlive);
        Assert.True(host.IsAlive);

        SceneObjectExtension.ClearKeptObjects();
        engine.Host.StepFrames(1);
        Assert.False(a.IsAlive);
        Assert.False(host.IsAlive);
        // The camera was never registered itself. It goes because clearing the marker's entry
        // destroys the whole host object.
        Assert.False(other.IsAlive);
        Assert.Equal(0, SceneObjectExtension.Count);

        var b = new SceneObject("b");
        SceneObjectExtension.KeepAcrossScenes(b);
        Assert.Equal(1, SceneObjectExtension.Count);
    }

    private void WriteTemplates()
    {
        // Position (3,4,0) and scale 2 differ from the zero and one that a spawned screen must
        // have, so a missing reset would show.
        static byte[] Template(string name, int layer) => Encoding.UTF8.GetBytes(
            "{\"format\":\"engine-objects\",\"version\":1,\"roots\":[{\"name\":\"" + name + "\",\"layer\":" + layer
            + ",\"transform\":{\"position\":[3,4,0],\"scale\":[2,2,2]}}]}");
        engine.Folders.WriteBuiltIn("UI/UIRoot.template", Template("UIRoot", 5));
        // Layer 0 here against 5 on the root makes it visible that the screen takes the root's
        // layer.
        engine.Folders.WriteBuiltIn("UI/MainControl.template", Template("MainControl", 0));
    }

    [Fact]
    public void ScreensSpawnUnderTheKeptRootOnce()
    {
        WriteTemplates();
        using var probe = new LogProbe();
        var ui = GameUIManager.Instance;
        Assert.Same(ui, GameUIManager.Instance);
        var screen = ui.SpawnUI(UI_id.MainControl)!;
        Assert.Equal("MainControl(Clone)", screen.Name);
        Assert.Same(ui.UIRoot!.Transform, screen.Transform.Parent);
        Assert.Equal(Vector3.Zero, screen.Transform.LocalPosition);
        Assert.Equal(Vector3.One, screen.Transform.LocalScale);
        Assert.Equal(5, screen.Layer);
        Assert.Contains("SpawnUIMainControl", probe.Infos());

        // While the first screen lives, a second spawn of the same id returns null and warns
        // instead of making a copy.
        Assert.Null(ui.SpawnUI(UI_id.MainControl));
        Assert.Contains("is MainControl aleady exits", probe.Warnings());

        SceneManager.LoadScene("Next");
        engine.Host.StepFrames(1);
        Assert.True(screen.IsAlive);

        ui.DestroyUI(UI_id.MainControl);
        engine.Host.StepFrames(1);
        Assert.False(screen.IsAlive);
        ui.DestroyUI(UI_id.MainControl);
        Assert.Contains("is MainControl not exits ?", probe.Warnings());
    }

    [Fact]
    public void AScreenDestroyedElsewhereCanBeSpawnedAgain()
    {
        WriteTemplates();
        var ui = GameUIManager.Instance;
        var first = ui.SpawnUI(UI_id.MainControl)!;
        // This bypasses DestroyUI, so the manager isn't told. A dead screen must not block its id
        // the way a living one does.
        EngineObject.Destroy(first);
        engine.Host.StepFrames(1);
        var second = ui.SpawnUI(UI_id.MainControl);
        Assert.NotNull(second);
        Assert.NotSame(first, second);
    }

    [Fact]
    public void AMissingTemplateFailsToTheCaller()
    {
        WriteTemplates();
        // WriteTemplates supplies only UIRoot and MainControl, so Loading has no template and the
        // exception must reach the caller.
        Assert.Throws<ArgumentNullException>(() => GameUIManager.Instance.SpawnUI(UI_id.Loading));
    }

    [Fact]
    public void TheUiRootComesFromAnInstalledBundleWhenListed()
    {
        // No built-in template is written here. The root inside the bundle is named InstalledRoot,
        // so the final name shows which source was used.
        engine.Tree.Bundle("assets.resources.hotupdate.ui.uiroot_0.ab",
            [("UIRoot", BundleAssetKind.Template, Encoding.UTF8.GetBytes("""{"format":"engine-objects","version":1,"roots":[{"name":"InstalledRoot"}]}"""))]).Install();
        HotDataContext.IsHotUpdate = true;
        Assert.Equal("InstalledRoot(Clone)", GameUIManager.Instance.UIRoot!.Name);
    }
}
