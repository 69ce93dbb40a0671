/*
 * Drives the in-game debug window on a headless host and checks what it draws, collects and does
 * on clicks. Place puts a DebugManager with its two switches into the scene, Debugger sends the
 * messages, and stepping a frame refreshes the layer's elements, which the tests then read. The
 * switches and the message list are static, so Reset clears them before and after each test.
 */
using System.Numerics;
using Client.Battle.Presentation;
using Client.Foundation;
using Engine.Core;
using Engine.Headless;
using Engine.Rendering;
using Engine.Ui;

namespace Client.Tests.Foundation;

public sealed class DebugWindowTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Start();

    public DebugWindowTests() => Reset();

    public void Dispose()
    {
        host.Dispose();
        Reset();
    }

    [Fact]
    public void WithTheDebugLogOffNothingIsCollectedOrDrawn()
    {
        var (_, layer) = Place(enabled: false, windows: false);
        Debugger.Log("quiet");
        host.StepFrames(1);

        Assert.Empty(DebugManager.errorInfoList);
        Assert.Empty(layer.Elements);
        Assert.DoesNotContain(host.Draws, d => d.Kind == DrawKind.Text);
    }

    [Fact]
    public void WithBothSwitchesMessagesGoToTheEngineLogAndNoControlsAreDrawn()
    {
        using var log = new LogCapture();
        var (_, layer) = Place(enabled: true, windows: true);
        // Sent before any frame has run, so the switches must take effect as soon as Place
        // activates the object.
        Debugger.LogError("to the log");
        host.StepFrames(1);

        Assert.Equal(["to the log"], log.Errors);
        Assert.Empty(layer.Elements);
    }

    [Fact]
    public void ShowErrorTogglesTheWindowAndClearEmptiesItsList()
    {
        var (debug, layer) = Place(enabled: true, windows: false);
        Debugger.Log("first failure");
        Debugger.LogWarning("second failure");
        host.StepFrames(1);
        Assert.Equal(["ShowError", "Clear"], Texts(layer, GuiElementKind.Button));
        Assert.Contains(host.Draws, d => d.Kind == DrawKind.Text && d.Text == "ShowError");

        // ClickOn steps one frame itself, in which the button reacts. The window is drawn only in
        // the frame after that, hence the extra step before it is checked.
        ClickOn(layer, "ShowError");
        Assert.True(debug.showDebugWindow);
        Assert.Equal(["ShowError"], Texts(layer, GuiElementKind.Button));   // no "Clear" in the frame "ShowError" was pressed
        host.StepFrames(1);
        Assert.Equal(["Debug Error Window"], Texts(layer, GuiElementKind.Window));
        Assert.Equal(["first failure", "second failure"], Texts(layer, GuiElementKind.Label));
        var window = layer.Elements.Single(e => e.Kind == GuiElementKind.Window).Area;
        Assert.Equal(new Rect(80f, 20f, 800f, 2000f), window);
        Assert.Contains(layer.Elements, e => e.Kind == GuiElementKind.ScrollBar);

        ClickOn(layer, "Clear");
        host.StepFrames(1);
        Assert.Empty(DebugManager.errorInfoList);
        Assert.Empty(Texts(layer, GuiElementKind.Label));

        ClickOn(layer, "ShowError");
        host.StepFrames(1);
        Assert.False(debug.showDebugWindow);
        Assert.Empty(Texts(layer, GuiElementKind.Window));
    }

    [Fact]
    public void OnlyTheMessagesInsideTheScrollViewAreLaidOut()
    {
        var (debug, layer) = Place(enabled: true, windows: false);
        debug.showDebugWindow = true;
        // Both switches are set so that messages are collected. All 200 must fit in the list,
        // since "message 0" is expected to be its first entry.
        for (var i = 0; i < 200; i++)
        {
            Debugger.Log("message " + i);
        }

        host.StepFrames(1);
        var shown = Texts(layer, GuiElementKind.Label);
        // Only about a screenful of the 200 messages may become labels, so drawing cost does not
        // grow with the list.
        Assert.InRange(shown.Count, 20, 30);
        Assert.Equal("message 0", shown[0]);

        // The wheel acts on what lies under the pointer, so the pointer first moves into the
        // scroll view, 400 below the top edge.
        host.Input.PointerMove(new Vector2(300f, Screen.Height - 400f));
        host.Input.Enqueue(Engine.Input.InputEvent.Wheel(-10f));
        host.StepFrames(1);
        // Ten wheel notches down move the view by 400, that is 40 for each notch.
        Assert.Equal(400f, debug.errorInfoPos.Y);
        Assert.NotEqual("message 0", Texts(layer, GuiElementKind.Label)[0]);
    }

    [Fact]
    public void ChildLayersGetTheLayerAndTheOrderAfterItParticlesGoToFx()
    {
        var root = new SceneObject("army");
        var body = new SceneObject("body");
        body.Transform.SetParent(root.Transform);
        var hidden = new SceneObject("hidden");
        hidden.Transform.SetParent(root.Transform);
        hidden.SetActive(false);
        var sprite = body.AddComponent<SpriteRenderer>();
        var sparks = body.AddComponent<ParticleSystem>();
        var off = hidden.AddComponent<SpriteRenderer>();
        var own = root.AddComponent<SpriteRenderer>();

        // The given order is raised by one, so 4 becomes 5, for the root's renderer as well as its
        // child's. Particles take the same order but on the FX layer, and the inactive child keeps
        // its defaults.
        DebugUtil.SetChildsLayer(own, SortingLayerName.Army, 4);

        Assert.Equal(("Army", 5), (sprite.SortingLayerName, sprite.SortingOrder));
        Assert.Equal(("Army", 5), (own.SortingLayerName, own.SortingOrder));
        Assert.Equal(("FX", 5), (sparks.SortingLayerName, sparks.SortingOrder));
        Assert.Equal(("Default", 0), (off.SortingLayerName, off.SortingOrder));
    }

    /// <summary>
    /// Builds the object inactive so that both switches are set before DebugManager wakes and
    /// carries them into the static flags. The GuiLayer is not added here; it comes along with
    /// DebugManager.
    /// </summary>
    private static (DebugManager Debug, GuiLayer Layer) Place(bool enabled, bool windows)
    {
        var holder = new SceneObject("DebugManager");
        holder.SetActive(false);
        var debug = holder.AddComponent<DebugManager>();
        debug.bDebugEnable = enabled;
        debug.bDebugEnableWindows = windows;
        holder.SetActive(true);
        return (debug, holder.GetComponent<GuiLayer>()!);
    }

    /// <summary>
    /// Clicks the middle of a button and steps a frame so that the click is handled. The button
    /// must have been drawn in the latest frame, or First throws. GUI areas count y from the top
    /// and input from the bottom: on a screen 1000 high, a centre at y 30 is clicked at 970.
    /// </summary>
    private void ClickOn(GuiLayer layer, string button)
    {
        var area = layer.Elements.First(e => e.Kind == GuiElementKind.Button && e.Text == button).Area;
        host.Input.Click(new Vector2(area.Center.X, Screen.Height - area.Center.Y));
        host.StepFrames(1);
    }

    private static List<string> Texts(GuiLayer layer, GuiElementKind kind) =>
        layer.Elements.Where(e => e.Kind == kind).Select(e => e.Text).ToList();

    private static void Reset()
    {
        DebugManager.StaticDebugEnable = false;
        DebugManager.DebugEnableWindows = false;
        DebugManager.errorInfoList.Clear();
    }
}
