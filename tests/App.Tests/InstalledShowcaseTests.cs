using Client.Foundation;
using Engine.Audio;
using Engine.Core;
using Engine.Headless;
using Engine.Rendering;
using Engine.Resources;

namespace App.Tests;

public sealed class InstalledShowcaseTests
{
    [Fact]
    public void LaunchSceneShowsAPictureAndASoundFromInstalledBundles()
    {
        using var host = HeadlessHost.Start();
        Resources.Provider = new FolderResourceProvider(Path.Combine(AppContext.BaseDirectory, Application.BuiltInFolderName));
        using var data = new TempDataFolder();
        try
        {
            LaunchScene.Build();
            host.StepFrames(2);

            Assert.True(File.Exists(System.IO.Path.Combine(data.Path, "HotUpdate", "LevelVersion.xml")));
            var picture = SceneObject.Find("InstalledPicture")!.GetComponent<SpriteRenderer>()!;
            Assert.True(picture.Sprite!.Texture.HasPixels);
            var sound = SceneObject.Find("InstalledSound")!.GetComponent<AudioSource>()!;
            Assert.True(sound.Clip!.Frames > 0);

            // Both came out of installed bundles, not the built-in files.
            Assert.Null(Resources.PathOf(picture.Sprite));
            Assert.Contains(ResourceBundle.Loaded, b => b.Source.StartsWith(data.Path, StringComparison.Ordinal));
            Assert.DoesNotContain(Log.Captured, e => e.Level == LogLevel.Error);

            // A second start finds the tree installed and leaves it alone.
            var listed = File.GetLastWriteTimeUtc(System.IO.Path.Combine(data.Path, "HotUpdate", "LevelVersion.xml"));
            InstalledShowcase.Add();
            Assert.Equal(listed, File.GetLastWriteTimeUtc(System.IO.Path.Combine(data.Path, "HotUpdate", "LevelVersion.xml")));
        }
        finally
        {
            SceneObjectExtension.ClearKeptObjects();
            host.StepFrames(1);
            Resources.Reset();
        }
    }

    [Fact]
    public void AMissingInstalledBundleIsLoggedAndTheSceneGoesOn()
    {
        using var host = HeadlessHost.Start();
        Resources.Provider = new FolderResourceProvider(Path.Combine(AppContext.BaseDirectory, Application.BuiltInFolderName));
        using var data = new TempDataFolder();
        try
        {
            InstalledShowcase.Add();
            SceneObjectExtension.ClearKeptObjects();
            host.StepFrames(1);
            var entry = HotDataContext.Instance.LevelVersionDic["Assetbundles/Resources/assets.resources.hotupdate.launch.picture_0.ab"];
            File.Delete(System.IO.Path.Combine(data.Path, "HotUpdate", entry.RealName));
            Log.ClearCaptured();

            InstalledShowcase.Add();
            host.StepFrames(1);
            Assert.True(Log.HasCaptured(LogLevel.Error, entry.RealName));
        }
        finally
        {
            SceneObjectExtension.ClearKeptObjects();
            host.StepFrames(1);
            Resources.Reset();
        }
    }
}
