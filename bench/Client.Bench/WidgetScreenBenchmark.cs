/*
 * Measures the cost of stepping a headless engine world by one frame, with and without a screen
 * full of widgets. Setup starts the host, adds a camera and a pointer, has Build lay out the
 * widgets when the count is above zero, and then steps a few frames. Frame then steps that same
 * host once per call, so the world carries over from one measured call to the next until Cleanup
 * disposes it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Client.Story;
using Engine.Core;
using Engine.Headless;
using Engine.Rendering;
using Engine.Ui;

namespace Client.Bench;

/// <summary>
/// One headless frame of a screen of 500 widgets at rest (buttons with hold-to-repeat and press tint, radio
/// choices, frame animations, stretched backgrounds, labels, a centring strip and a star row under a UI root),
/// beside the same world's empty frame. Goal: under 1 ms of the 33 ms frame budget, 0 bytes per frame.
/// </summary>
[MemoryDiagnoser]
public class WidgetScreenBenchmark
{
    private HeadlessHost? host;

    /// <summary>
    /// With 0 only the camera and pointer exist, so subtracting that result from the 500 one leaves
    /// the cost of the widgets.
    /// </summary>
    [Params(0, 500)]
    public int Widgets { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.Start();
        Log.WriteToConsole = false;
        var cameraObject = new SceneObject("UICamera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<UiCamera>();
        new SceneObject("UiPointer").AddComponent<UiPointer>();
        if (Widgets > 0)
        {
            Build(Widgets);
        }

        // Work the widgets do in their first frames happens here, which keeps it out of the
        // measured time and bytes.
        host.StepFrames(5);
    }

    /// <summary>
    /// The host is still null if Setup failed before assigning it, hence the conditional call.
    /// </summary>
    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public void Frame() => host!.StepFrames(1);

    private static void Build(int count)
    {
        var root = new SceneObject("Screen");
        root.AddComponent<UiRoot>();
        // Eight sprites named frame0 to frame7; the cases below look one up by that name and take
        // indexes modulo 8.
        var atlas = new UiAtlas("bench", Enumerable.Range(0, 8).Select(i =>
        {
            var s = Sprite.Create(new Texture2D(4, 4));
            s.Name = "frame" + i;
            return s;
        }));
        var group = Child(root, "Group", default).AddComponent<SelectGroup>();
        var choices = new List<SelectBtn>();
        var strip = Child(root, "Strip", default);
        var stars = Child(root, "Stars", default);
        for (var i = 0; i < count; i++)
        {
            // Places widgets 25 to a row, 40 apart across and 30 apart up: i = 57 is column 7 of
            // row 2, so x = 280 - 500 = -220 and y = 60 - 300 = -240.
            var at = new Vector3((i % 25 * 40f) - 500f, (i / 25 * 30f) - 300f, 0f);
            switch (i % 6)
            {
                case 0:
                    var button = Child(root, "Hold" + i, at);
                    var face = button.AddComponent<UiSprite>();
                    button.AddComponent<Button>().Color = Color.Clear;
                    button.AddComponent<ButtonChangePic>().currentTure = face;
                    button.AddComponent<LongPressButton>();
                    break;
                case 1:
                    var choice = Child(group.SceneObject, "Choice" + i, at);
                    choice.AddComponent<Button>();
                    var select = choice.AddComponent<SelectBtn>();
                    select.index = i;
                    select.select = Child(choice, "on", default);
                    choices.Add(select);
                    break;
                case 2:
                    var frames = Child(root, "Anim" + i, at);
                    // Kept inactive while its components are added, so the atlas and index are
                    // already set when the object becomes active.
                    frames.SetActive(false);
                    frames.AddComponent<UiSprite>().atlas = atlas;
                    frames.AddComponent<mUISpriteAnimation>().index = i % 8;
                    frames.SetActive(true);
                    break;
                case 3:
                    var back = Child(root, "Back" + i, at);
                    back.AddComponent<SpriteRenderer>().Sprite = atlas.GetSprite("frame0");
                    back.AddComponent<SpriteStrech>();
                    break;
                case 4:
                    var label = Child(root, "Label" + i, at).AddComponent<Label>();
                    label.Text = "Label " + i;
                    break;
                default:
                    // The name counts only this kind of widget: i = 5 gives "0" and i = 11 gives
                    // "1".
                    Child(i % 2 == 0 ? strip : stars, (i / 6).ToString(System.Globalization.CultureInfo.InvariantCulture), at).AddComponent<UiSprite>();
                    break;
            }
        }

        // The group gets its choices only after the loop, once the list is complete.
        group.selects = [.. choices];
        strip.AddComponent<UICenterOnSwitch>();
        stars.AddComponent<CellListLimit20>().SetValue(5, 20);
    }

    /// <summary>
    /// Parents first and positions afterwards, so the given point is relative to the parent;
    /// default puts the child at the parent's origin.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name, Vector3 at)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.LocalPosition = at;
        return obj;
    }
}
