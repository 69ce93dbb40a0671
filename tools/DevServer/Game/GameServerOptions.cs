namespace DevServer.Game;

/// <summary>Packet types the game server answers, and the fault every new session starts with.</summary>
public sealed class GameServerOptions
{
    /// <summary>The heartbeat's type; answered with a heartbeat carrying the server time.</summary>
    public int HeartbeatType { get; init; } = GameOpcodes.Heartbeat;

    /// <summary>The login request's type; answered with <see cref="GameOpcodes.LoginReply"/>.</summary>
    public int LoginType { get; init; } = GameOpcodes.Login;

    /// <summary>A frame of this type carries a text command for the session (see <see cref="GameSession.Command"/>).</summary>
    public int CommandType { get; init; } = GameOpcodes.DevCommand;

    /// <summary>Applied to each session as soon as it is accepted.</summary>
    public GameFault FaultOnConnect { get; init; }
}
