namespace DevServer.Game;

/// <summary>The packet types the sample script and the game server agree on.</summary>
public static class GameOpcodes
{
    public const int Heartbeat = 1;
    public const int Login = 1001;
    public const int LoginReply = 1002;
    public const int Echo = 2001;
    public const int Push = 3001;
    public const int DevCommand = 9999;
}
