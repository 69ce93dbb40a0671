namespace DevServer.Game;

/// <summary>What a session does to its client on purpose, to show how the client copes.</summary>
public enum GameFault
{
    None,

    /// <summary>Closes the connection in order (FIN).</summary>
    Close,

    /// <summary>Resets the connection (RST).</summary>
    Reset,

    /// <summary>Sends a length field of 30000: more than the client's receive buffer.</summary>
    Oversized,

    /// <summary>Sends a negative length field other than -1.</summary>
    Negative,

    /// <summary>Sends a length field of 3: shorter than the header.</summary>
    Truncated,

    /// <summary>Sends bytes that are no frame.</summary>
    Garbage,

    /// <summary>Sends the first half of a frame, then closes.</summary>
    StopMidFrame,

    /// <summary>Stops reading, so the client's sends back up until they fail.</summary>
    SlowPeer,
}
