/*
 * Builds the object tree that the story is played on and connects it to the shared story players.
 * Build creates the root with its backdrop, containers and narration box, then assigns those
 * objects and two bubble templates to the players' static instances, so they must be in place
 * before any record is played. StoryScreen does this by building the stage in its constructor.
 * Close works in the opposite direction: it stops the players first and destroys the root last.
 */
using System.Numerics;
using Client.Battle.Presentation;
using Client.Story;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;

/// <summary>
/// The story screen's objects on a canvas of 1136 x 640: the sky and the sea, the scene container the actors stand
/// in (moved by the camera shots), the dialog root and both bubble templates, the narration box with and without a
/// portrait, and the sound root. Hands them to the story players.
/// </summary>
public sealed class StoryStageUi
{
    private StoryStageUi(SceneObject root, SceneObject container, SceneObject dialogs, SceneObject aside, SceneObject audios)
    {
        Root = root;
        Container = container;
        Dialogs = dialogs;
        Aside = aside;
        Audios = audios;
    }

    public SceneObject Root { get; }

    public SceneObject Container { get; }

    public SceneObject Dialogs { get; }

    public SceneObject Aside { get; }

    public SceneObject Audios { get; }

    public static StoryStageUi Build()
    {
        var root = new SceneObject("StoryScreen");
        root.AddComponent<CanvasScaler>();
        // The last argument is the sorting order: sky 100, sea 101 and pier 102, each above the
        // one before.
        Rect(root, "Sky", new Vector3(0f, 60f, 0f), new Vector2(2400f, 560f), new Color(0.16f, 0.24f, 0.42f), 100);
        Rect(root, "Sea", new Vector3(0f, -250f, 0f), new Vector2(2400f, 160f), new Color(0.10f, 0.33f, 0.45f), 101);
        var container = Child(root, "SpineControl", Vector3.Zero);
        // Parented to the container rather than the root, so the pier moves with the actors while
        // sky and sea stay where they are.
        Rect(container, "Pier", new Vector3(0f, -225f, 0f), new Vector2(1500f, 30f), new Color(0.42f, 0.30f, 0.20f), 102);
        var dialogs = Child(root, "Dialogs", Vector3.Zero);
        var aside = NarrationBox(root);
        var audios = Child(root, "Audios", Vector3.Zero);

        // The players are shared instances, so building another stage points them at the new
        // objects.
        var dialog = DialogPlotOper.Instance;
        dialog.Dialogs = dialogs.Transform;
        dialog.dialog_LeftPrefab = Bubble("DialogLeft", TextAlignment.Left);
        dialog.dialog_RightPrefab = Bubble("DialogRight", TextAlignment.Right);
        AsidePlotOper.Instance.asideDi = aside;
        AudioPlotOper.Instance.Audios = audios.Transform;
        ShotPlotOper.Instance.SpineControl = container.Transform;
        SpinePlotOper.Instance.SpineFix = container.Transform;
        return new StoryStageUi(root, container, dialogs, aside, audios);
    }

    /// <summary>Ends every player's work and removes the screen.</summary>
    public void Close()
    {
        // Makes a repeated call harmless: StoryScreen closes the stage at the plot's end, and its
        // owner may call Close again.
        if (!Root.IsAlive)
        {
            return;
        }

        // The players hold objects under the root, so they are stopped while those still exist.
        DialogPlotOper.Instance.Stop();
        AsidePlotOper.Instance.Stop();
        AudioPlotOper.Instance.Stop();
        ShotPlotOper.Instance.Stop();
        SpinePlotOper.Instance.Stop();
        EngineObject.Destroy(Root);
    }

    // A bubble: its text first (as the dialog player expects), the dark band behind it on the text's side.
    private static SceneObject Bubble(string name, TextAlignment alignment)
    {
        var bubble = SceneObject.CreateTemplate(name);
        // Mirrors the offsets: a left bubble has its text at x = 16 and its band at 300, a right
        // one at -16 and -300.
        var side = alignment == TextAlignment.Left ? 1f : -1f;
        var text = SceneObject.CreateTemplate("Text");
        // Attached before the band, which makes the text the bubble's first child; swapping the
        // two would break the order the dialog player relies on.
        text.Transform.SetParent(bubble.Transform, false);
        text.Transform.LocalPosition = new Vector3(side * 16f, 0f, 0f);
        var label = text.AddComponent<UiText>();
        label.Alignment = alignment;
        text.AddComponent<Outline>();
        var back = SceneObject.CreateTemplate("Back");
        back.Transform.SetParent(bubble.Transform, false);
        back.Transform.LocalPosition = new Vector3(side * 300f, 0f, 0f);
        var panel = back.AddComponent<Panel>();
        panel.Size = new Vector2(620f, 64f);
        panel.Color = new Color(0.05f, 0.07f, 0.15f, 0.78f);
        return bubble;
    }

    private static SceneObject NarrationBox(SceneObject root)
    {
        var box = Child(root, "Aside", new Vector3(0f, -232f, 0f));
        var face = SpriteAtlases.Find(ScreenWidgets.PanelAtlas, "panel");
        // Both variants get the same panel, "Tips" and "Fix/Content" children; only "Head" also
        // gets "Name" and "Frame/Icon" for the portrait.
        foreach (var variant in new[] { "Head", "NotHead" })
        {
            var v = Child(box, variant, Vector3.Zero);
            var image = v.AddComponent<UiSprite>();
            image.Sprite = face;
            image.Size = new Vector2(1060f, 150f);
            var tips = Child(v, "Tips", new Vector3(470f, -52f, 0f));
            var hint = tips.AddComponent<UiText>();
            hint.Text = "Tips: tap to go on";
            hint.FontSize = 18f;
            hint.Alignment = TextAlignment.Right;
            hint.Color = new Color(1f, 0.85f, 0.4f);
            // The narration text sits one level down, under "Fix", and is left empty here.
            var content = Child(Child(v, "Fix", Vector3.Zero), "Content", Vector3.Zero);
            content.AddComponent<UiText>().Alignment = TextAlignment.Left;
            content.AddComponent<Outline>();
            if (variant == "Head")
            {
                var name = Child(v, "Name", new Vector3(-380f, 50f, 0f));
                var label = name.AddComponent<UiText>();
                label.FontSize = 24f;
                label.Alignment = TextAlignment.Left;
                label.Color = new Color(1f, 0.84f, 0.31f);
                name.AddComponent<Outline>();
                var icon = Child(Child(v, "Frame", new Vector3(-450f, 0f, 0f)), "Icon", Vector3.Zero).AddComponent<UiSprite>();
                icon.Size = new Vector2(110f, 110f);
            }
        }

        // The box starts hidden as a whole, and neither variant is switched off here, so choosing
        // between them is left to whoever shows the box.
        box.SetActive(false);
        return box;
    }

    private static void Rect(SceneObject parent, string name, Vector3 at, Vector2 size, Color color, int order)
    {
        // The panel is a child at the given position; its size and order are set on the component,
        // not on the transform.
        var panel = Child(parent, name, at).AddComponent<Panel>();
        panel.Size = size;
        panel.Color = color;
        panel.SortingOrder = order;
    }

    private static SceneObject Child(SceneObject parent, string name, Vector3 at)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        // Set after the parent, so the position is relative to that parent and not to the scene.
        child.Transform.LocalPosition = at;
        return child;
    }
}
