using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;

/// <summary>Buttons and lines of text for the script's screens, and the one pointer that clicks them.</summary>
public static class ScreenWidgets
{
    /// <summary>
    /// A button the screen polls (<see cref="Engine.Ui.Button.Clicks"/>): no script handler is left on the engine's
    /// object, so dropping the script domain leaves nothing of it behind in the scene.
    /// </summary>
    public static Button Button(SceneObject root, string name, string caption, Vector3 localPosition)
    {
        ArgumentNullException.ThrowIfNull(root);
        EnsurePointer();
        var obj = new SceneObject(name);
        obj.Transform.SetParent(root.Transform, false);
        obj.Transform.LocalPosition = localPosition;
        var button = obj.AddComponent<Button>();
        button.Size = new Vector2(2.6f, 0.7f);
        var label = new SceneObject(Engine.Ui.Button.LabelName);
        label.Transform.SetParent(obj.Transform, false);
        var text = label.AddComponent<Label>();
        text.Text = caption;
        text.FontSize = 0.35f;
        return button;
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
