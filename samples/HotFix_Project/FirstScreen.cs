using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;

/// <summary>The script's title screen: a title, the script's own text and the button that starts the battle.</summary>
public sealed class FirstScreen
{
    public const string Title = "HotFix_Project";
    public const string Message = "The script assembly is running.";
    public const string StartButtonName = "StartButton";
    public const string HeroButtonName = "HeroButton";

    private readonly TextRenderer status;

    private FirstScreen(SceneObject root, TextRenderer status, Button? start, Button? heroes)
    {
        Root = root;
        this.status = status;
        StartButton = start;
        HeroButton = heroes;
    }

    public SceneObject Root { get; }

    /// <summary>The start button, or none on a title without one.</summary>
    public Button? StartButton { get; }

    /// <summary>The button to the hero screen, beside the start button.</summary>
    public Button? HeroButton { get; }

    public static FirstScreen Show(bool withStart = false)
    {
        var root = ScreenWidgets.Root("FirstScreen");
        ScreenWidgets.Backdrop(root, new Vector3(0f, 0.3f, 0f));
        Line(root, "ScriptTitle", Title, new Vector3(0f, 1.9f, 0f), 0.8f, new Color(1f, 0.9f, 0.4f));
        Line(root, "ScriptMessage", Message, new Vector3(0f, 1.1f, 0f), 0.4f, Color.White);
        Line(root, "ScriptEdition", "edition: " + ScriptEdition.Name, new Vector3(0f, 0.45f, 0f), 0.3f, new Color(0.6f, 1f, 0.7f));
        var status = Line(root, "ScriptStatus", string.Empty, new Vector3(0f, -0.1f, 0f), 0.3f, new Color(0.7f, 0.85f, 1f));
        var start = withStart ? ScreenWidgets.Button(root, StartButtonName, "Start battle", new Vector3(-1.7f, -1.2f, 0f)) : null;
        var heroes = withStart ? ScreenWidgets.Button(root, HeroButtonName, "Heroes", new Vector3(1.7f, -1.2f, 0f)) : null;
        return new FirstScreen(root, status, start, heroes);
    }

    public void Close() => EngineObject.Destroy(Root);

    public void Tick(int frame) => status.Text = "frame " + frame;

    private static TextRenderer Line(SceneObject root, string name, string text, Vector3 position, float size, Color color) =>
        ScreenWidgets.Line(root, name, text, position, size, color);
}
