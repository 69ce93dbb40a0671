/*
 * Drives the hero screen from the first screen's button through its choices and back, then starts
 * the script again to see that the outfit was saved; two further tests call the portrait manager
 * and the mask overlay directly. StartScript gives a test a host with the script running, Click
 * turns an object's path into a pointer click and steps frames, and small readers look up the
 * resulting state afresh. The portrait manager, script domain, mask instance and preferences are
 * held in statics that can outlive a host, so they are reset around the runs.
 */
using System.Numerics;
using Client.Foundation;
using Client.Story;
using Engine.Core;
using Engine.Headless;
using Engine.Rendering;
using Engine.Storage;
using Engine.Ui;

namespace App.Tests;

/// <summary>The sample's hero screen played by scripted pointer input, headless, on the built-in content.</summary>
public sealed class HeroScreenTests : IDisposable
{
    private readonly TempDataFolder data = new();

    /// <summary>
    /// Field initialisers run before the constructor body, so the temporary folder already exists
    /// when the preferences are reopened.
    /// </summary>
    public HeroScreenTests() => PlayerPrefs.Reopen();

    /// <summary>
    /// Clears the statics so that the next test does not meet a manager or script domain from this
    /// one's world; the folder goes last, after the preferences are reopened.
    /// </summary>
    public void Dispose()
    {
        UILiHuiManager.Instance = null!;
        ScriptRuntimeManager.appdomain = null;
        PlayerPrefs.Reopen();
        data.Dispose();
    }

    /// <summary>
    /// Follows the launch order: the launch scene is there while the script starts, is cleared
    /// afterwards, and the tables run before the first frames are stepped. The caller owns the
    /// returned host and must dispose it.
    /// </summary>
    private static HeadlessHost StartScript()
    {
        var host = HeadlessHost.Start();
        Log.WriteToConsole = false;
        LaunchScene.Build();
        Assert.True(ScriptStart.Run());
        LaunchScene.Clear();
        TableStart.Run();
        host.StepFrames(2);
        return host;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(960, 720)]
    public void HoldRadioTabsStripAndTheSavedOutfitAfterARestart(int width, int height)
    {
        // This block disposes the first host before the restart below creates its own.
        using (var host = StartScript())
        {
            Screen.SetSize(width, height);
            Click(host, "FirstScreen/HeroButton");
            host.StepFrames(2);
            // Find skips inactive objects, so null here means hidden or gone.
            Assert.Null(SceneObject.Find("FirstScreen"));
            var root = SceneObject.Find("HeroScreen")!;
            // 960x720 is 4:3 (960 * 3 = 720 * 4) and expects 864; 1280x720 expects 648. Both make
            // the view 1152 units wide: 864 * 4 / 3 and 648 * 16 / 9.
            Assert.Equal(width * 3 == height * 4 ? 864 : 648, root.GetComponent<UiRoot>()!.manualHeight);
            Assert.Equal("LiHui_1001(Clone)", Portrait()!.Name);

            // Radio rows: the second hero, then its second outfit (saved for the account and shown).
            Click(host, "HeroScreen/HeroPanel/HeroChoices/Choice1");
            Assert.Equal("LiHui_1002(Clone)", Portrait()!.Name);
            Click(host, "HeroScreen/HeroPanel/OutfitChoices/Choice1");
            Assert.Equal("LiHui_1002_h1(Clone)", Portrait()!.Name);
            Assert.NotNull(Anchor().Transform.Find("LiHuiBtns(Clone)"));
            Assert.Equal(4, UILiHuiManager.Instance.GetHeroSelectFashion(1002));

            // The portrait's clickable area answers a touch.
            Click(host, "HeroScreen/HeroPanel/LiHui/LiHuiBtns(Clone)/Head");
            Assert.StartsWith("Frost Blade:", Text("HeroScreen/HeroPanel/Touched"), StringComparison.Ordinal);

            // Tabs: the level page replaces the profile; holding "+" repeats on the clock until the top level.
            Assert.True(Page("Profile").ActiveSelf);
            Click(host, "HeroScreen/HeroPanel/TabRow/LevelTab");
            Assert.False(Page("Profile").ActiveSelf);
            Assert.True(Page("Level").ActiveSelf);
            var minus = SceneObject.Find("HeroScreen/HeroPanel/Pages/Level/Minus")!.GetComponent<Button>()!;
            Assert.False(minus.Interactable);
            // The pointer goes down and stays down across the next three groups of frames, so the
            // level changes below come from holding, not from repeated clicks.
            host.Input.PointerDown(ScreenOf(SceneObject.Find("HeroScreen/HeroPanel/Pages/Level/Plus")!));
            host.StepFrames(20);
            // After 20 frames the level has not moved yet: the repeat starts only after a delay.
            Assert.Equal("Lv 1", Text("HeroScreen/HeroPanel/Pages/Level/LevelValue"));
            host.StepFrames(30);
            var held = Text("HeroScreen/HeroPanel/Pages/Level/LevelValue");
            // Checks only that repeating has begun, so the exact level after 50 frames is left
            // open.
            Assert.NotEqual("Lv 1", held);
            host.StepFrames(30);
            host.Input.PointerUp();
            host.StepFrames(1);
            // After 80 frames held, the level has stopped at 5; the lit stars must agree with it,
            // and "-" is usable again now that the level is above 1.
            Assert.Equal("Lv 5", Text("HeroScreen/HeroPanel/Pages/Level/LevelValue"));
            Assert.Equal(5, SceneObject.Find("HeroScreen/HeroPanel/Pages/Level/Stars")!.GetComponent<CellListLimit20>()!.cell.Count(c => c.SceneObject.ActiveSelf));
            Assert.True(minus.Interactable);

            // The strip centres "5"; four to the right asks the script for 9 (past the offset of 3): "10", kept at "7".
            Assert.Equal("5", StripCentre());
            Click(host, "HeroScreen/HeroPanel/StripNext");
            Assert.Equal("7", StripCentre());
            // The centred cell changes within the click's two frames, but the strip takes longer
            // to slide there; these frames let it come to rest.
            host.StepFrames(60);
            var strip = SceneObject.Find("HeroScreen/HeroPanel/StripView/Strip")!;
            // Cells are 90 units apart, so centring "7" moves the strip to -630.
            Assert.Equal(-7 * 90f, strip.Transform.LocalPosition.X, 1);

            // The sparks are clipped to the strip's view and drawn just above its cells.
            var sparks = SceneObject.Find("HeroScreen/HeroPanel/StripView/Sparks")!.GetComponent<ParticleSystem>()!;
            Assert.True(sparks.Material.IsKeywordEnabled("CLIP_ON"));
            Assert.NotEqual(default, sparks.Material.GetVector("_ClipRange0"));
            Assert.Contains(host.Draws.AsSpan().ToArray(), d => d.ObjectName == "Sparks");

            Click(host, "HeroScreen/HeroPanel/BackButton");
            Assert.Null(SceneObject.Find("HeroScreen"));
            // Leaving the screen must also make the manager let go of its portrait, not just hide
            // the panel.
            Assert.Null(UILiHuiManager.Instance.showUnit);
            Assert.NotNull(SceneObject.Find("FirstScreen/StartButton"));
            Assert.DoesNotContain(Log.Captured, e => e.Level == LogLevel.Error);
        }

        // A restart: a fresh world and script read the preferences from the data folder again.
        PlayerPrefs.Reopen();
        // Dropping the first run's manager means the outfit checked below cannot come from its
        // memory; it has to come from the saved preferences.
        UILiHuiManager.Instance = null!;
        using (var host = StartScript())
        {
            Click(host, "FirstScreen/HeroButton");
            host.StepFrames(1);
            Click(host, "HeroScreen/HeroPanel/HeroChoices/Choice1");
            // Choosing the hero alone brings up the second outfit, with no click on an outfit row
            // in this run.
            Assert.Equal("LiHui_1002_h1(Clone)", Portrait()!.Name);
            Assert.True(SceneObject.Find("HeroScreen/HeroPanel/OutfitChoices/Choice1/Selected")!.ActiveSelf);
        }
    }

    // The battle's cut-in calls these directly: the art under the cut-in's "LiHui", above its "BG", no area.
    [Fact]
    public void CutInCallsShowAndRemoveTheCastingHerosPortrait()
    {
        using var host = StartScript();
        var cutIn = new SceneObject("CutIn");
        cutIn.AddComponent<Panel>().Size = new Vector2(10f, 6f);
        var bg = new SceneObject("BG");
        bg.Transform.SetParent(cutIn.Transform, false);
        // The depth gives the background a draw order of its own, which the portrait's order is
        // compared with below.
        bg.AddComponent<UiSprite>().depth = 3;
        new SceneObject("LiHui").Transform.SetParent(cutIn.Transform, false);
        UILiHuiManager.Instance.SpawnJiNiangLiHui(cutIn, 1003, UI_LiHui_Source.Battle_Use_Skill, false);
        host.StepFrames(1);
        var art = cutIn.Transform.Find("LiHui")!.GetChild(0).SceneObject;
        Assert.Equal("LiHui_1003(Clone)", art.Name);
        // One child means the art alone: the clickable area, which the hero screen's portrait has,
        // is not added when the last argument is false.
        Assert.Equal(1, cutIn.Transform.Find("LiHui")!.ChildCount);
        var draw = Assert.Single(host.Draws.AsSpan().ToArray(), d => d.ObjectName == art.Name);
        Assert.Equal("1003", draw.What);
        Assert.True(draw.Order > bg.GetComponent<UiSprite>()!.EffectiveOrder);

        UILiHuiManager.Instance.RemoveCurShowUnit();
        // A frame is stepped first, so that the draws examined below were made after the removal.
        host.StepFrames(1);
        Assert.Equal(0, cutIn.Transform.Find("LiHui")!.ChildCount);
        Assert.DoesNotContain(host.Draws.AsSpan().ToArray(), d => d.ObjectName == art.Name);
    }

    // Find sees active objects only; a hidden page is found through its parent.
    private static SceneObject Page(string name) => SceneObject.Find("HeroScreen/HeroPanel/Pages")!.Transform.Find(name)!.SceneObject;

    // The mask overlay comes from its built-in template, under "2DUI" when there is one.
    [Fact]
    public void MaskOverlayComesFromItsTemplateAndCancelHidesIt()
    {
        using var host = StartScript();
        // An instance left from an earlier world would be reused by Mask, so it is cleared to make
        // this call build a new one.
        UI_TriggerMask.s_instance = null;
        // The root has to exist before Mask is called, since the overlay is expected to be placed
        // under it.
        var ui = new SceneObject(UI_TriggerMask.UiRootName);
        UI_TriggerMask.Mask();
        var mask = UI_TriggerMask.s_instance!;
        Assert.Same(ui.Transform, mask.Transform.Parent);
        Assert.True(mask.SceneObject.ActiveInHierarchy);
        UI_TriggerMask.Cannel();
        Assert.False(mask.SceneObject.ActiveSelf);
        // Masking again after Cannel must show the same hidden object rather than build a second
        // overlay.
        UI_TriggerMask.Mask();
        Assert.Same(mask, UI_TriggerMask.s_instance);
        Assert.True(mask.SceneObject.ActiveSelf);
        UI_TriggerMask.s_instance = null;
    }

    private static SceneObject Anchor() => SceneObject.Find("HeroScreen/HeroPanel/LiHui")!;

    /// <summary>
    /// Null when no portrait is shown, which makes the callers' name checks fail at once.
    /// </summary>
    private static SceneObject? Portrait() => UILiHuiManager.Instance.showUnit?.liHui;

    /// <summary>
    /// Gives the name of the centred cell, or an empty string when none is centred.
    /// </summary>
    private static string StripCentre() =>
        SceneObject.Find("HeroScreen/HeroPanel/StripView/Strip")!.GetComponent<UICenterOnSwitch>()!.centeredObject?.Name ?? "";

    private static string Text(string path) => SceneObject.Find(path)!.GetComponent<Label>()!.Text;

    private static Vector2 ScreenOf(SceneObject target)
    {
        var screen = Camera.Main!.WorldToScreenPoint(target.Transform.Position);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>
    /// Clicks where the object's position falls on screen, then steps two frames so that the
    /// effects can be checked on return. A hidden or missing target throws with its path, instead
    /// of a click landing on nothing.
    /// </summary>
    private static void Click(HeadlessHost host, string path)
    {
        var target = SceneObject.Find(path) ?? throw new InvalidOperationException(path + " is not on screen");
        host.Input.Click(ScreenOf(target));
        host.StepFrames(2);
    }
}
