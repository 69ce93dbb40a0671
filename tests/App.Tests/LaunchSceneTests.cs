/*
 * Builds the launch scene alone from the built-in files, without beginning a launch, and checks
 * after two frames that it loaded: sprites with pixels, a particle sprite, a sound with frames, a
 * camera, and a log holding nothing but Info entries. The resource provider is process-wide, so it
 * is set before the build and reset in the finally block, even when a check fails.
 */
using Client.Foundation;
using Engine.Audio;
using Engine.Core;
using Engine.Headless;
using Engine.Rendering;
using Engine.Resources;

namespace App.Tests;

public sealed class LaunchSceneTests
{
    [Fact]
    public void BuiltInLaunchSceneLoadsCleanlyWithSpritesInEveryLayerAndASoundAndNoDebugButtons()
    {
        using var host = HeadlessHost.Start();
        Resources.Provider = new FolderResourceProvider(Path.Combine(AppContext.BaseDirectory, Application.BuiltInFolderName));
        using var data = new TempDataFolder();
        try
        {
            LaunchScene.Build();
            host.StepFrames(2);

            var layers = SceneObject.FindObjectsOfType<SpriteRenderer>()
                .Where(r => r.Sprite is { Texture.HasPixels: true })
                .Select(r => r.SortingLayerName)
                .ToHashSet();
            var speaker = SceneObject.FindObjectOfType<AudioSource>()!;
            Assert.Empty(Log.Captured.Where(e => e.Level != LogLevel.Info).Select(e => e.Message));
            // The expected set comes first: these three layers must be present, and further ones
            // are allowed.
            Assert.Superset(new HashSet<string> { SortingLayers.Default, SortingLayers.Environment, SortingLayers.Army }, layers);
            Assert.NotNull(SceneObject.FindObjectOfType<ParticleSystem>()!.Sprite);
            Assert.True(speaker.Clip!.Frames > 0);
            Assert.NotNull(Camera.Main);

            // The debug switch is off unless the App asks for it, so no debug button sits on the screens.
            Assert.False(DebugManager.StaticDebugEnable);
            Assert.DoesNotContain(host.Draws, d => d.Kind == DrawKind.Text && d.Text is "ShowError" or "Clear");
        }
        finally
        {
            Resources.Reset();
        }
    }
}
