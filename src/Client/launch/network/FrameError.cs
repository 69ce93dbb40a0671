namespace Client.Launch;

/// <summary>Why a received byte stream can no longer be decoded.</summary>
public enum FrameError
{
    None,

    /// <summary>A length field of 0 to 7, or negative other than -1.</summary>
    BadLength,

    /// <summary>A length field larger than the receive buffer: the frame could never be held.</summary>
    TooLong,
}
