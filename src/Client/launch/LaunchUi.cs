/*
 * Builds the launch screen's objects in code: a root in the scene and two templates looked up by
 * resource path. Template hands out a cached template and builds it again once the cached one is
 * no longer alive; LevelMutual instantiates the update panel's template under Root. Child makes
 * the nested objects and AddButton the prompt's buttons. LevelMutual finds the update panel's
 * widgets by their object names, so a rename here must be matched there.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Transforms;
using Engine.Ui;

namespace Client.Launch;

/// <summary>
/// The launch's UI root "2DUI" and the object templates of the prompt box ("Fix/Common/PromptUI") and of the update
/// panel ("Fix/LoginPanel/ResourceUpdatePanel"), built once per run. Main thread only.
/// </summary>
public static class LaunchUi
{
    public const string RootName = "2DUI";
    public const string PromptTemplatePath = "Fix/Common/PromptUI";
    public const string UpdatePanelTemplatePath = "Fix/LoginPanel/ResourceUpdatePanel";

    private static SceneObject? promptTemplate;
    private static SceneObject? updatePanelTemplate;

    /// <summary>The scene object "2DUI", made (with pointer handling) when the scene has none.</summary>
    public static Transform Root()
    {
        // Looked up by name on every call instead of kept in a field, so a root that has gone from
        // the scene is made again.
        var root = SceneObject.Find(RootName);
        if (root == null)
        {
            root = new SceneObject(RootName);
            root.AddComponent<UiPointer>();
        }

        return root.Transform;
    }

    /// <summary>A template by its resource path; null for an unknown path.</summary>
    public static SceneObject? Template(string path) => path switch
    {
        PromptTemplatePath => promptTemplate is { IsAlive: true } ? promptTemplate : promptTemplate = BuildPrompt(),
        UpdatePanelTemplatePath => updatePanelTemplate is { IsAlive: true } ? updatePanelTemplate : updatePanelTemplate = BuildUpdatePanel(),
        _ => null,
    };

    private static SceneObject BuildPrompt()
    {
        var root = SceneObject.CreateTemplate("PromptUI");
        root.AddComponent<HotShowBox>();
        var bg = Child(root, "BG", Vector2.Zero);
        var dim = bg.AddComponent<Panel>();
        dim.Size = new Vector2(40f, 20f);
        dim.Color = new Color(0f, 0f, 0f, 0.55f);
        // The face, the text and both buttons hang under Sprite, so moving it moves the whole box
        // and leaves the dimming in place.
        var sprite = Child(bg, "Sprite", Vector2.Zero);
        var face = sprite.AddComponent<Panel>();
        face.Size = new Vector2(9f, 4.5f);
        face.Color = new Color(0.12f, 0.16f, 0.28f);
        var content = Child(sprite, "Content", new Vector2(0f, 0.7f)).AddComponent<Label>();
        content.Size = new Vector2(8.4f, 2f);
        content.FontSize = 0.32f;
        // The two buttons sit 3.6 apart and AddButton makes each 2.6 wide, which leaves a gap of
        // 1.0 between them.
        AddButton(sprite, "Btn_Ok", new Vector2(-1.8f, -1.3f), new Color(0.2f, 0.5f, 0.3f));
        AddButton(sprite, "Btn_Cannel", new Vector2(1.8f, -1.3f), new Color(0.5f, 0.25f, 0.25f));
        return root;
    }

    private static SceneObject BuildUpdatePanel()
    {
        var root = SceneObject.CreateTemplate("ResourceUpdatePanel");
        var center = Child(root, "Center", new Vector2(0f, -3.4f));
        var slider = Child(center, "slider", Vector2.Zero).AddComponent<Slider>();
        slider.Size = new Vector2(12f, 0.35f);
        var load = Child(center, "txtLoad", new Vector2(0f, 0.55f)).AddComponent<Label>();
        load.FontSize = 0.32f;
        var speed = Child(center, "speed", new Vector2(5f, 0.55f)).AddComponent<Label>();
        speed.FontSize = 0.28f;
        speed.Color = new Color(0.8f, 0.85f, 1f);
        // Hidden until LevelMutual.OnDownResProgress gets a speed other than -1 and switches it
        // on.
        speed.SceneObject.SetActive(false);
        return root;
    }

    private static void AddButton(SceneObject parent, string name, Vector2 at, Color color)
    {
        var go = Child(parent, name, at);
        var button = go.AddComponent<Button>();
        button.Size = new Vector2(2.6f, 0.7f);
        button.Color = color;
        // Named through Button's own constant so that both sides agree on the name; the caption is
        // left unset here.
        var label = Child(go, Button.LabelName, Vector2.Zero).AddComponent<Label>();
        label.FontSize = 0.3f;
        label.Size = new Vector2(2.4f, 0.5f);
    }

    private static SceneObject Child(SceneObject parent, string name, Vector2 at)
    {
        var go = SceneObject.CreateTemplate(name);
        go.Transform.SetParent(parent.Transform, false);
        // Set after parenting, so the offset counts from the parent: z stays 0.
        go.Transform.LocalPosition = new Vector3(at, 0f);
        return go;
    }
}
