using Client.Foundation;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.Resources;

namespace App.Tests;

public sealed class InstalledShowcaseTests
{
    [Fact]
    public void AfterTheHandOverThePictureAndTheSoundComeFromInstalledBundles()
    {
        using var run = InProcessLaunch.Begin();
        run.StepUntil(() => SceneObject.Find("InstalledSound") != null);
        run.Host.StepFrames(1);

        var picture = SceneObject.Find("InstalledPicture")!.GetComponent<SpriteRenderer>()!;
        Assert.True(picture.Sprite!.Texture.HasPixels);
        var sound = SceneObject.Find("InstalledSound")!.GetComponent<AudioSource>()!;
        Assert.True(sound.Clip!.Frames > 0);

        // Both came out of installed bundles, not the built-in files.
        Assert.Null(Resources.PathOf(picture.Sprite));
        Assert.Contains(ResourceBundle.Loaded, b => b.Source.StartsWith(run.DataFolder, StringComparison.Ordinal));

        // The launch scene's own pictures, sparks, title and chime left with the hand-over; its camera stays.
        Assert.NotNull(Camera.Main);
        foreach (var name in new[] { "Sky", "Sun", "Ground", "Unit", "Sparks", "Title", "LaunchTitle", "Speaker" })
        {
            Assert.Null(SceneObject.Find(name));
        }
    }

    [Fact]
    public void AMissingInstalledBundleIsLoggedAndTheSceneGoesOn()
    {
        using var run = InProcessLaunch.Begin();
        run.StepUntil(() => SceneObject.Find("InstalledSound") != null);
        SceneObjectExtension.ClearKeptObjects();
        run.Host.StepFrames(1);
        var entry = HotDataContext.Instance.LevelVersionDic["Assetbundles/Resources/assets.resources.hotupdate.launch.picture_0.ab"];
        File.Delete(Path.Combine(run.InstalledFolder, entry.RealName));
        Log.ClearCaptured();

        InstalledShowcase.Add();
        run.Host.StepFrames(1);
        Assert.True(Log.HasCaptured(LogLevel.Error, entry.RealName));
    }
}
