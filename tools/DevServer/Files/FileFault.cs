namespace DevServer.Files;

/// <summary>A fault the update file server puts into its GET answers, to try a client against a bad server.</summary>
public enum FileFault
{
    None,

    /// <summary>The connection is reset part-way through the body.</summary>
    Reset,

    /// <summary>Status 500 and no body.</summary>
    Status500,

    /// <summary>Part of the body, then nothing more while the connection stays open.</summary>
    Stall,

    /// <summary>The file, then more bytes than it has (the answer's length counts them), as if the list's size were wrong.</summary>
    Longer,
}
