using System.Numerics;
using Engine.Core;
using Engine.Rendering;

/// <summary>The script's first screen: a title and the script's own text, in the top layer.</summary>
public sealed class FirstScreen
{
    public const string Title = "HotFix_Project";
    public const string Message = "The script assembly is running.";

    private readonly TextRenderer status;

    private FirstScreen(SceneObject root, TextRenderer status)
    {
        Root = root;
        this.status = status;
    }

    public SceneObject Root { get; }

    public static FirstScreen Show()
    {
        var root = new SceneObject("FirstScreen");
        Line(root, "ScriptTitle", Title, new Vector3(0f, 1.6f, 0f), 0.8f, new Color(1f, 0.9f, 0.4f));
        Line(root, "ScriptMessage", Message, new Vector3(0f, 0.8f, 0f), 0.4f, Color.White);
        var status = Line(root, "ScriptStatus", string.Empty, new Vector3(0f, 0.2f, 0f), 0.3f, new Color(0.7f, 0.85f, 1f));
        return new FirstScreen(root, status);
    }

    public void Tick(int frame) => status.Text = "frame " + frame;

    private static TextRenderer Line(SceneObject root, string name, string text, Vector3 position, float size, Color color)
    {
        var line = new SceneObject(name);
        line.Transform.SetParent(root.Transform);
        line.Transform.LocalPosition = position;
        var renderer = line.AddComponent<TextRenderer>();
        renderer.Text = text;
        renderer.FontSize = size;
        renderer.Color = color;
        renderer.SortingLayerName = SortingLayers.Fx;
        renderer.SortingOrder = 10;
        return renderer;
    }
}
