/*
 * Builds a one-time summary of a finished battle from the values passed to Show; nothing on it is
 * updated afterwards. Show turns the values into lines through the public text helpers, adds a row
 * of pips for the winning side and hands back the screen with its button. The caller watches
 * BackButton and calls Close, which destroys everything under Root.
 */
using System.Numerics;
using Client.Battle.Model;
using Engine.Core;
using Engine.Rendering;

/// <summary>The end of the battle: who won, how long it took, who is left on each side, and the button back to the title.</summary>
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

    /// <summary>
    /// A null winner takes the last arm, as does a side that is neither left nor right.
    /// </summary>
    public static string WinnerText(SideType? winner) => winner switch
    {
        SideType.Left => "Victory: the attackers win",
        SideType.Right => "Defeat: the defenders win",
        _ => "Nobody is left standing",
    };

    /// <summary>"Battle time: M:SS" of a battle that lasted that many game seconds.</summary>
    public static string DurationText(float seconds)
    {
        // Rounded before the split, so 59.6 becomes 60 and reads 1:00, not 0:60. Negative input
        // counts as 0, and minutes run on past an hour: 3700 reads 61:40.
        var whole = (int)MathF.Round(MathF.Max(0f, seconds));
        return "Battle time: " + (whole / 60).ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" + (whole % 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>"Survivors: attackers N, defenders M".</summary>
    public static string SurvivorsText(int attackers, int defenders) =>
        "Survivors: attackers " + attackers.ToString(System.Globalization.CultureInfo.InvariantCulture) + ", defenders " + defenders.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static ResultScreen Show(SideType? winner, float seconds, int attackers, int defenders)
    {
        var root = ScreenWidgets.Root("ResultScreen");
        ScreenWidgets.Backdrop(root, new Vector3(0f, 0.3f, 0f));
        ScreenWidgets.Line(root, "ResultTitle", "Battle over", new Vector3(0f, 1.9f, 0f), 0.8f, new Color(1f, 0.9f, 0.4f));
        ScreenWidgets.Line(root, "ResultWinner", WinnerText(winner), new Vector3(0f, 1.1f, 0f), 0.45f, Color.White);
        ScreenWidgets.Line(root, "ResultDuration", DurationText(seconds), new Vector3(0f, 0.45f, 0f), 0.32f, new Color(0.7f, 0.85f, 1f));
        ScreenWidgets.Line(root, "ResultSurvivors", SurvivorsText(attackers, defenders), new Vector3(0f, -0.1f, 0f), 0.32f, new Color(0.7f, 0.85f, 1f));
        // With no winner the count is 0, whatever the two survivor numbers are.
        Survivors(root, winner == SideType.Left ? attackers : winner == SideType.Right ? defenders : 0);
        var back = ScreenWidgets.Button(root, BackButtonName, "Back to title", new Vector3(0f, -1.2f, 0f));
        return new ResultScreen(root, back);
    }

    public void Close() => EngineObject.Destroy(Root);

    // One pip per survivor of the winning side (ten at most), in a counter row centred under the text.
    private static void Survivors(SceneObject root, int count)
    {
        var row = new SceneObject("SurvivorPips");
        row.SetActive(false);
        row.Transform.SetParent(root.Transform, false);
        // For n pips the centres run from 0.18 to 0.36n - 0.18, with their middle at 0.18n, so the
        // row moves left by that much. Three pips land at -0.36, 0 and 0.36.
        row.Transform.LocalPosition = new Vector3(-Math.Clamp(count, 0, 10) * 0.18f, -0.55f, 0f);
        var atlas = ScreenWidgets.Atlas(ScreenWidgets.ButtonAtlas);
        for (var i = 1; i <= 10; i++)
        {
            // All ten pips are made whatever the count, named 1 to 10; the cell list is then given
            // the count to show.
            var pip = new SceneObject(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            pip.Transform.SetParent(row.Transform, false);
            pip.Transform.LocalPosition = new Vector3(i * 0.36f - 0.18f, 0f, 0f);
            var sprite = pip.AddComponent<Engine.Ui.UiSprite>();
            sprite.atlas = atlas;
            sprite.spriteName = "dot";
            sprite.Size = new Vector2(0.3f, 0.3f);
            sprite.Color = new Color(1f, 0.9f, 0.4f);
        }

        var cells = row.AddComponent<Client.Story.CellListLimit20>();
        row.SetActive(true);
        cells.SetValue(count, 10);
    }
}
