/*
 * Runs the whole launch in this process and checks a picture and a sound that come out of
 * installed bundles: that they load, that the picture is no longer drawn after the hand-over, and
 * that a deleted bundle file ends in a logged error. Each test drives InProcessLaunch, which owns
 * the headless host and the fresh data folder, and steps frames until the launch reaches the
 * wanted state. Scene, log and loaded bundles are process-wide, so the order of stepping, clearing
 * and checking matters.
 */
using Client.Foundation;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.Resources;
using Engine.Transforms;

namespace App.Tests;

public sealed class InstalledShowcaseTests
{
    [Fact]
    public void TheLaunchSceneShowsThePictureAndTheSoundFromInstalledBundlesAndTakesThemDownAtTheHandOver()
    {
        using var run = InProcessLaunch.Begin();
        // Collected before the first frame is stepped here, while the built launch scene is still
        // standing.
        var launchNames = LaunchSceneNames();
        run.StepUntil(() => SceneObject.Find("InstalledPicture") != null);
        run.Host.StepFrames(1);

        var picture = SceneObject.Find("InstalledPicture")!.GetComponent<SpriteRenderer>()!;
        Assert.True(picture.Sprite!.Texture.HasPixels);
        Assert.Contains(run.Host.Draws, d => d.Sprite == picture.Sprite);
        var sound = SceneObject.Find("InstalledSound")!.GetComponent<AudioSource>()!;
        Assert.True(sound.Clip!.Frames > 0);

        // Both came out of installed bundles, not the built-in files.
        Assert.Null(Resources.PathOf(picture.Sprite));
        Assert.Contains(ResourceBundle.Loaded, b => b.Source.StartsWith(run.DataFolder, StringComparison.Ordinal));

        // After the hand-over nothing the launch scene put up is drawn on the script's screens; its camera stays.
        var shown = picture.Sprite;
        // The sprite was remembered before the hand-over, so the loop can recognise the picture
        // whatever object draws it.
        run.StepUntil(() => run.Start.Launch.HandedOver);
        run.Host.StepFrames(1);
        Assert.NotNull(Camera.Main);
        for (var frame = 0; frame < 30; frame++)
        {
            run.Host.StepFrames(1);
            // Shows that the script's screen is up in each frame; without it the absence check
            // below would pass on an empty screen.
            Assert.Contains(run.Host.Draws, d => d.ObjectName == "ScriptTitle");
            Assert.DoesNotContain(run.Host.Draws, d => launchNames.Contains(d.ObjectName) || d.Sprite == shown);
        }

        Assert.Null(SceneObject.Find("Speaker"));
    }

    // Every object of the built launch scene and what the launch adds to it, less the camera and the launch's own objects.
    private static HashSet<string> LaunchSceneNames()
    {
        var names = new HashSet<string>(StringComparer.Ordinal) { "InstalledPicture" };
        foreach (var root in SceneManager.ActiveScene.GetRootObjects())
        {
            if (root.GetComponent<Camera>() is null && root.Name is not (LaunchTexts.DebugObjectName or LaunchStart.LaunchObjectName))
            {
                foreach (var t in root.GetComponentsInChildren<Transform>(includeInactive: true))
                {
                    names.Add(t.SceneObject.Name);
                }
            }
        }

        // Guards the helper itself: an empty set would make the caller's absence check
        // meaningless.
        Assert.Contains("LaunchTitle", names);
        return names;
    }

    [Fact]
    public void AMissingInstalledBundleIsLoggedAndTheSceneGoesOn()
    {
        using var run = InProcessLaunch.Begin();
        run.StepUntil(() => run.Start.Launch.HandedOver);
        SceneObjectExtension.ClearKeptObjects();
        run.Host.StepFrames(1);
        // The key is the bundle's listed name; RealName is its file name on disk and also what the
        // logged error must contain.
        var entry = HotDataContext.Instance.LevelVersionDic["Assetbundles/Resources/assets.resources.hotupdate.launch.picture_0.ab"];
        File.Delete(Path.Combine(run.InstalledFolder, entry.RealName));
        // Drops what the launch logged, so the error found below can come only from what follows.
        Log.ClearCaptured();

        InstalledShowcase.Add();
        run.Host.StepFrames(1);
        Assert.True(Log.HasCaptured(LogLevel.Error, entry.RealName));
    }
}
