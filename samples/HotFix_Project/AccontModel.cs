/// <summary>
/// Keeps the login server id, "1" until changed, in one shared instance.
/// </summary>
public sealed class AccontModel
{
    public static AccontModel Instance { get; } = new();

    public string loginServerId = "1";
}
