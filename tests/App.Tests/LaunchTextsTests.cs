/*
 * Builds the launch scene with its debug window switched on and follows one click from the closed
 * window to the open one with its ready message. The window's elements are read back from the
 * GuiLayer, which gives the test the button's area to click. Two frames are stepped after the
 * build and after the click before anything is checked.
 */
using Client.Foundation;
using Engine.Core;
using Engine.Headless;
using Engine.Rendering;
using Engine.Resources;
using Engine.Ui;

namespace App.Tests;

public sealed class LaunchTextsTests
{
    [Fact]
    public void TheLaunchSceneShowsItsLocalisedTitleAndItsButtonOpensTheErrorWindowWithTheCollectedMessages()
    {
        using var host = HeadlessHost.Start();
        Resources.Provider = new FolderResourceProvider(Path.Combine(AppContext.BaseDirectory, Application.BuiltInFolderName));
        using var data = new TempDataFolder();
        try
        {
            LaunchScene.Build(debugWindow: true);
            host.StepFrames(2);

            Assert.Contains(host.Draws, d => d.Kind == DrawKind.Text && d.Text == "Battle client" && d.ObjectName == "LaunchTitle");
            Assert.True(DebugManager.StaticDebugEnable);
            var window = SceneObject.Find("DebugManager")!.GetComponent<GuiLayer>()!;
            Assert.DoesNotContain(window.Elements, e => e.Kind == GuiElementKind.Window);

            // The window starts closed; its button opens it.
            var button = window.Elements.Single(e => e.Kind == GuiElementKind.Button && e.Text == "ShowError").Area;
            // Element areas count Y from the top and clicks from the bottom, so Y is flipped: at a
            // height of 720, a centre at 30 is clicked at 690.
            host.Input.Click(new System.Numerics.Vector2(button.Center.X, Screen.Height - button.Center.Y));
            host.StepFrames(2);
            Assert.Contains(window.Elements, e => e.Kind == GuiElementKind.Window && e.Text == "Debug Error Window");
            Assert.Contains(window.Elements, e => e.Kind == GuiElementKind.Label && e.Text == LanguageMgr.Get(LaunchTexts.DebugReadyKey));
            Assert.Contains(host.Draws, d => d.Kind == DrawKind.Text && d.Text == "ShowError");
            Assert.Empty(Log.Captured.Where(e => e.Level != LogLevel.Info).Select(e => e.Message));
        }
        finally
        {
            // The debug switch and the loaded texts are static and would otherwise carry over into
            // the next test.
            InProcessLaunch.ResetSceneState();
        }
    }
}
