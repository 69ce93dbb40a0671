using System.Numerics;
using Client.Battle.Presentation;
using Client.Story;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;

/// <summary>
/// Buttons, lines of text, the panel behind them and the backdrop for the script's screens, and the one pointer
/// that clicks them. A screen is laid out in units of its camera (10 from top to bottom), its text within 4.4 of the
/// middle, so it fits at 16:9 and at 4:3 and the panel lies behind everything it holds.
/// </summary>
public static class ScreenWidgets
{
    public const string PanelAtlas = "UI/Panels";
    public const string ButtonAtlas = "UI/Buttons";
    public const string FaceName = "Face";

    // The battlefield picture's world middle; scaled down, it fills a screen's view behind the panel.
    private static readonly Vector2 FieldMiddle = new(60f, 20f);
    private const float BackdropScale = 0.09f;

    private static readonly Dictionary<string, UiAtlas> Atlases = new(StringComparer.Ordinal);

    /// <summary>A root for a screen at the main camera's position.</summary>
    public static SceneObject Root(string name)
    {
        var root = new SceneObject(name);
        if (Camera.Main is { } camera)
        {
            var at = camera.Transform.Position;
            root.Transform.Position = new Vector3(at.X, at.Y, 0f);
        }

        return root;
    }

    /// <summary>The darkened battlefield filling the view, and the panel the screen's text and buttons stand on.</summary>
    public static void Backdrop(SceneObject root, Vector3 panelPosition)
    {
        ArgumentNullException.ThrowIfNull(root);
        Picture(root, "Backdrop", SpriteAtlases.Find(BattleFieldView.BackgroundAtlas, "field"), new Vector3(-FieldMiddle * BackdropScale, 0f), BackdropScale, SortingLayers.Default, -100, new Color(0.55f, 0.6f, 0.55f));
        Picture(root, "Panel", SpriteAtlases.Find(PanelAtlas, "panel"), panelPosition, 1f, SortingLayers.Fx, 1, new Color(1f, 1f, 1f, 0.92f));
    }

    /// <summary>
    /// A button the screen polls (<see cref="Engine.Ui.Button.Clicks"/>): no script handler is left on the engine's
    /// object, so dropping the script domain leaves nothing of it behind in the scene. Its face is a sprite widget
    /// that dims while pressed; the button itself is only the pointer's target.
    /// </summary>
    public static Button Button(SceneObject root, string name, string caption, Vector3 localPosition) =>
        Button(root, name, caption, localPosition, new Vector2(3f, 0.78f), 0.35f, PanelAtlas, "button");

    /// <summary>A button of any size, its face picked by name from an atlas.</summary>
    public static Button Button(SceneObject root, string name, string caption, Vector3 localPosition, Vector2 size, float fontSize, string atlas, string sprite)
    {
        ArgumentNullException.ThrowIfNull(root);
        EnsurePointer();
        var obj = new SceneObject(name);
        obj.SetActive(false);
        obj.Transform.SetParent(root.Transform, false);
        obj.Transform.LocalPosition = localPosition;
        var face = obj.AddComponent<UiSprite>();
        face.Size = size;
        face.atlas = Atlas(atlas);
        face.spriteName = sprite;
        var button = obj.AddComponent<Button>();
        button.Size = size;
        button.Color = Color.Clear;
        obj.AddComponent<ButtonChangePic>().currentTure = face;
        var label = new SceneObject(Engine.Ui.Button.LabelName);
        label.Transform.SetParent(obj.Transform, false);
        var text = label.AddComponent<Label>();
        text.Text = caption;
        text.FontSize = fontSize;
        text.Size = new Vector2(size.X, fontSize * 1.2f);
        obj.SetActive(true);
        return button;
    }

    /// <summary>The atlas at a built-in sheet path, read once per run.</summary>
    public static UiAtlas Atlas(string path)
    {
        if (!Atlases.TryGetValue(path, out var atlas) || EngineObject.IsNone(atlas))
        {
            atlas = new UiAtlas(path, Engine.Resources.Resources.LoadAll<Sprite>(path));
            Atlases[path] = atlas;
        }

        return atlas;
    }

    public static TextRenderer Line(SceneObject root, string name, string text, Vector3 localPosition, float size, Color color)
    {
        ArgumentNullException.ThrowIfNull(root);
        var line = new SceneObject(name);
        line.Transform.SetParent(root.Transform, false);
        line.Transform.LocalPosition = localPosition;
        var renderer = line.AddComponent<TextRenderer>();
        renderer.Text = text;
        renderer.FontSize = size;
        renderer.Color = color;
        renderer.SortingLayerName = SortingLayers.Fx;
        renderer.SortingOrder = 10;
        return renderer;
    }

    private static void Picture(SceneObject root, string name, Sprite? sprite, Vector3 localPosition, float scale, string layer, int order, Color tint)
    {
        if (sprite is null)
        {
            return;
        }

        var obj = new SceneObject(name);
        obj.Transform.SetParent(root.Transform, false);
        obj.Transform.LocalPosition = localPosition;
        obj.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingLayerName = layer;
        renderer.SortingOrder = order;
        renderer.Color = tint;
    }

    /// <summary>Screen position of a world point on the main camera (where a player would click).</summary>
    public static Vector2 ScreenPoint(Vector3 world) =>
        Camera.Main is { } camera ? new Vector2(camera.WorldToScreenPoint(world).X, camera.WorldToScreenPoint(world).Y) : Vector2.Zero;

    private static void EnsurePointer()
    {
        if (SceneObject.Find("UiPointer") is null)
        {
            var pointer = new SceneObject("UiPointer");
            pointer.AddComponent<UiPointer>();
            SceneManager.KeepAcrossSceneLoads(pointer);
        }
    }
}
