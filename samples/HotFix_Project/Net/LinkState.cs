/// <summary>Where the script's link to its game server stands.</summary>
public enum LinkState
{
    /// <summary>Not logged in to the channel yet, or logged out.</summary>
    Idle,

    /// <summary>The settings give no server-list address: the script plays without a server.</summary>
    Offline,

    /// <summary>Asking the server-list service for the servers.</summary>
    FetchingList,

    /// <summary>Connecting to the chosen server.</summary>
    Linking,

    /// <summary>Connected; the login request is out.</summary>
    LoggingIn,

    /// <summary>Logged in; the heartbeat runs.</summary>
    Online,

    /// <summary>The server refused the login.</summary>
    Refused,

    /// <summary>The list, the connection or the heartbeat failed; the next try waits.</summary>
    Lost,
}
