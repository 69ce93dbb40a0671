/// <summary>The script's static helpers that the host reaches by name.</summary>
public static partial class GameTools
{
    /// <summary>A start text for the launch screens: none for id 0, else the id with its arguments.</summary>
    public static string? GetGameStartText(int id, string[] str) =>
        id == 0 ? null : "start " + id + ": " + string.Join(", ", str ?? []);
}
