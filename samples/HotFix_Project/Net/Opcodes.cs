/// <summary>The packet types this script speaks with the game server.</summary>
public static class Opcodes
{
    /// <summary>The heartbeat; read by the client once per process.</summary>
    public static int REQUEST_CONNECT = 1;

    public static int LOGIN = 1001;
    public static int LOGIN_REPLY = 1002;
    public static int ECHO = 2001;
    public static int PUSH = 3001;
}
