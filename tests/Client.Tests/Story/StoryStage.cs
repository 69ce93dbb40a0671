/*
 * Builds the scene and resources that story player tests run against, and clears the players'
 * static state before and after use. The constructor starts the headless host first, fixes the
 * screen size and drops old player instances, then installs the resources and gives the new
 * instances their parents and templates. Tests reach those same objects through the properties, so
 * they can look at what a player did to them. Dispose clears the players again before it ends the
 * host.
 */
using System.Numerics;
using Client.Story;
using Client.Tests.Battle;
using Engine.Audio;
using Engine.Core;
using Engine.Headless;
using Engine.Resources;
using Engine.Skeleton;
using Engine.Transforms;
using Engine.Ui;

namespace Client.Tests.Story;

/// <summary>
/// A headless stage for the story players: a canvas 1136 wide, a dialog root with both bubbles, the narration box
/// with both variants, a sound root and an actor parent, and resources with a 10 s clip "Ten" and an actor "Hero"
/// whose skeleton has a 1 s "body" and a 0.5 s "face" clip. Each player starts fresh.
/// </summary>
internal sealed class StoryStage : IDisposable
{
    public StoryStage()
    {
        Host = HeadlessHost.Start();
        Engine.Core.Screen.SetSize(1136, 640);
        // Has to come before the Instance assignments below, since a later reset would throw away
        // the instances that hold the parents and templates.
        ResetPlayers();
        var resources = new RecordingResources();
        // 1000 mono frames at 100 Hz give the 10 s length. The key is built from the player's own
        // ClipFolder constant, so it follows if that folder changes.
        resources.Add("HotUpdate/" + AudioPlotOper.ClipFolder + "Ten", AudioClip.Create("Ten", 1000, 1, 100));
        var actor = SceneObject.CreateTemplate("Hero");
        var figure = actor.AddComponent<SkeletonAnimation>();
        figure.SkeletonData = new SkeletonData("hero", [new BoneData("root", -1, 0f, 0f, 0f)], [])
            .AddClip(new SkeletonClip("body", 1f))
            .AddClip(new SkeletonClip("face", 0.5f));
        resources.Add("HotUpdate/" + SpinePlotOper.TemplateFolder + "Hero", actor);
        Resources.Provider = resources;

        new SceneObject("Canvas").AddComponent<CanvasScaler>();
        Dialogs = new SceneObject("Dialogs").Transform;
        DialogPlotOper.Instance.Dialogs = Dialogs;
        DialogPlotOper.Instance.dialog_LeftPrefab = Bubble("Left", TextAlignment.Left);
        DialogPlotOper.Instance.dialog_RightPrefab = Bubble("Right", TextAlignment.Right);
        Box = NarrationBox();
        AsidePlotOper.Instance.asideDi = Box;
        Audios = new SceneObject("Audios").Transform;
        AudioPlotOper.Instance.Audios = Audios;
        Container = new SceneObject("SpineControl").Transform;
        // Both players get the same parent, so a test sees the effect of either one through
        // Container.
        ShotPlotOper.Instance.SpineControl = Container;
        SpinePlotOper.Instance.SpineFix = Container;
    }

    public HeadlessHost Host { get; }

    public Transform Dialogs { get; }

    public SceneObject Box { get; }

    public Transform Audios { get; }

    public Transform Container { get; }

    public void Dispose()
    {
        // Dropping the instances here keeps this stage's objects from being reached through a
        // static field in the next test.
        ResetPlayers();
        Host.Dispose();
    }

    /// <summary>Makes every player's next Instance a fresh one.</summary>
    public static void ResetPlayers()
    {
        // The field is found by its name, so renaming m_instance in one of these classes makes
        // GetField return null and this loop throw.
        foreach (var type in new[] { typeof(DialogPlotOper), typeof(AsidePlotOper), typeof(AudioPlotOper), typeof(ShotPlotOper), typeof(SpinePlotOper) })
        {
            type.GetField("m_instance", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.SetValue(null, null);
        }

        // These two are static and outlive the instance, so they are zeroed separately; otherwise
        // a canvas size from an earlier test would carry over. The value is a boxed float, which
        // the field types must accept.
        foreach (var name in new[] { "m_canvasWidth", "m_canvasHeight" })
        {
            typeof(DialogPlotOper).GetField(name, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.SetValue(null, 0f);
        }
    }

    private static SceneObject Bubble(string name, TextAlignment alignment)
    {
        var bubble = SceneObject.CreateTemplate(name);
        var text = SceneObject.CreateTemplate("Text");
        text.Transform.SetParent(bubble.Transform, false);
        text.AddComponent<UiText>().Alignment = alignment;
        text.AddComponent<Outline>();
        return bubble;
    }

    private static SceneObject NarrationBox()
    {
        var box = new SceneObject("Aside");
        // Both variants get Tips and Fix/Content, while only Head also gets Name and Frame/Icon.
        // Object names and nesting matter if a player looks children up by path.
        foreach (var variant in new[] { "Head", "NotHead" })
        {
            var v = Child(box, variant);
            v.AddComponent<UiSprite>();
            Child(v, "Tips");
            var content = Child(Child(v, "Fix"), "Content");
            content.AddComponent<UiText>();
            content.AddComponent<Outline>();
            if (variant == "Head")
            {
                var n = Child(v, "Name");
                n.AddComponent<UiText>();
                n.AddComponent<Outline>();
                Child(Child(v, "Frame"), "Icon").AddComponent<UiSprite>();
            }
        }

        // Handed over inactive, so a test that finds the box active knows something has shown it.
        box.SetActive(false);
        return box;
    }

    /// <summary>
    /// Returns the new child rather than the parent so that calls nest: Child(Child(v, "Fix"),
    /// "Content") builds v/Fix/Content.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = Vector3.Zero;
        return child;
    }
}
