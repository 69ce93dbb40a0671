/// <summary>
/// Counts quit-box requests in a static total and shows no box.
/// </summary>
public sealed class SceneMgr
{
    public static SceneMgr Instance { get; } = new();

    public static int QuitBoxes;

    public void GameQuitBox() => QuitBoxes++;
}
