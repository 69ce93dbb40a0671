using Engine.Core;

/// <summary>The script's first screen: its scene objects, made and kept by the script.</summary>
public sealed class FirstScreen
{
    public const string Title = "Battle Client";
    public const string Message = "The script assembly is running.";

    private FirstScreen(SceneObject root)
    {
        Root = root;
    }

    public SceneObject Root { get; }

    public static FirstScreen Show()
    {
        var root = new SceneObject("FirstScreen");
        var title = new SceneObject("Title");
        title.Transform.SetParent(root.Transform);
        var message = new SceneObject("Message");
        message.Transform.SetParent(root.Transform);
        return new FirstScreen(root);
    }

    public void Tick(int frame)
    {
        _ = frame;
    }
}
