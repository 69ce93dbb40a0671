using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;

/// <summary>The script's title screen: a title, the script's own text, the game server link and the buttons.</summary>
public sealed class FirstScreen
{
    public const string Title = "HotFix_Project";
    public const string Message = "The script assembly is running.";
    public const string StartButtonName = "StartButton";
    public const string HeroButtonName = "HeroButton";
    public const string StoryButtonName = "StoryButton";

    public const string LinkLineName = "ScriptLink";

    private readonly TextRenderer status;
    private readonly TextRenderer link;

    private FirstScreen(SceneObject root, TextRenderer status, TextRenderer link, Button? start, Button? heroes)
    {
        Root = root;
        this.status = status;
        this.link = link;
        StartButton = start;
        HeroButton = heroes;
    }

    public SceneObject Root { get; }

    /// <summary>The start button, or none on a title without one.</summary>
    public Button? StartButton { get; }

    /// <summary>The button to the hero screen, beside the start button.</summary>
    public Button? HeroButton { get; }

    /// <summary>The button that plays the story, or none on a title without one.</summary>
    public Button? StoryButton { get; private set; }

    public static FirstScreen Show(bool withStart = false)
    {
        var root = ScreenWidgets.Root("FirstScreen");
        ScreenWidgets.Backdrop(root, new Vector3(0f, 0.3f, 0f));
        Line(root, "ScriptTitle", Title, new Vector3(0f, 1.9f, 0f), 0.8f, new Color(1f, 0.9f, 0.4f));
        Line(root, "ScriptMessage", Message, new Vector3(0f, 1.1f, 0f), 0.4f, Color.White);
        Line(root, "ScriptEdition", "edition: " + ScriptEdition.Name, new Vector3(0f, 0.45f, 0f), 0.3f, new Color(0.6f, 1f, 0.7f));
        var status = Line(root, "ScriptStatus", string.Empty, new Vector3(0f, -0.05f, 0f), 0.3f, new Color(0.7f, 0.85f, 1f));
        var link = Line(root, LinkLineName, string.Empty, new Vector3(0f, -0.5f, 0f), 0.28f, new Color(0.85f, 0.85f, 0.85f));
        // The three buttons in one row on the panel.
        var start = withStart ? RowButton(root, StartButtonName, "Start battle", -2.8f) : null;
        var heroes = withStart ? RowButton(root, HeroButtonName, "Heroes", 0f) : null;
        var title = new FirstScreen(root, status, link, start, heroes);
        title.StoryButton = withStart ? RowButton(root, StoryButtonName, "Story", 2.8f) : null;
        return title;
    }

    public void Close() => EngineObject.Destroy(Root);

    public void Tick(int frame)
    {
        status.Text = "frame " + frame;
        link.Text = GameMain.Instance?.link.StatusText ?? string.Empty;
    }

    private static Button RowButton(SceneObject root, string name, string caption, float x) =>
        ScreenWidgets.Button(root, name, caption, new Vector3(x, -1.2f, 0f), new Vector2(2.6f, 0.78f), 0.35f, ScreenWidgets.PanelAtlas, "button");

    private static TextRenderer Line(SceneObject root, string name, string text, Vector3 position, float size, Color color) =>
        ScreenWidgets.Line(root, name, text, position, size, color);
}
