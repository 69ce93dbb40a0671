using System.Numerics;
using Client.Battle.Model;
using Engine.Core;
using Engine.Rendering;

/// <summary>The end of the battle: who won, and the button back to the title.</summary>
public sealed class ResultScreen
{
    public const string BackButtonName = "BackButton";

    private ResultScreen(SceneObject root, Engine.Ui.Button back)
    {
        Root = root;
        BackButton = back;
    }

    public SceneObject Root { get; }

    public Engine.Ui.Button BackButton { get; }

    public static string WinnerText(SideType? winner) => winner switch
    {
        SideType.Left => "Victory: the attackers win",
        SideType.Right => "Defeat: the defenders win",
        _ => "Nobody is left standing",
    };

    public static ResultScreen Show(SideType? winner)
    {
        var root = new SceneObject("ResultScreen");
        if (Camera.Main is { } camera)
        {
            var at = camera.Transform.Position;
            root.Transform.Position = new Vector3(at.X, at.Y, 0f);
        }

        ScreenWidgets.Line(root, "ResultTitle", "Battle over", new Vector3(0f, 1.6f, 0f), 0.8f, new Color(1f, 0.9f, 0.4f));
        ScreenWidgets.Line(root, "ResultWinner", WinnerText(winner), new Vector3(0f, 0.7f, 0f), 0.45f, Color.White);
        var back = ScreenWidgets.Button(root, BackButtonName, "Back to title", new Vector3(0f, -0.6f, 0f));
        return new ResultScreen(root, back);
    }

    public void Close() => EngineObject.Destroy(Root);
}
