namespace Client.Launch;

/// <summary>
/// State shared between the package decoder thread and the main thread's record walk. The main thread reads the
/// input position and <see cref="IsFinish"/>; it touches <see cref="output"/> only once <see cref="IsFinish"/> is true.
/// </summary>
public sealed class ZipDecompressAsyncData
{
    private readonly object gate = new();
    private bool m_isFinish;
    private long inputPosition;
    private volatile bool interrupted;

    /// <summary>Which coder decodes: the system library or the managed one.</summary>
    public string coder { get; internal set; } = "";

    /// <summary>The package file, open for reading.</summary>
    public FileStream? input { get; internal set; }

    /// <summary>The unpacked content: a temporary file, deleted when closed.</summary>
    public FileStream? output { get; internal set; }

    /// <summary>Unpacked length from the header (-1: unknown).</summary>
    public long fileLength { get; internal set; }

    public Thread? thread { get; internal set; }

    /// <summary>True once decoding has ended, well or not (see <see cref="Error"/>).</summary>
    public bool IsFinish
    {
        get
        {
            lock (gate)
            {
                return m_isFinish;
            }
        }

        internal set
        {
            lock (gate)
            {
                m_isFinish = value;
            }
        }
    }

    /// <summary>Why decoding or the record walk failed; null while all is well.</summary>
    public string? Error { get; internal set; }

    /// <summary>Input bytes consumed by the decoder so far.</summary>
    public long InputPosition => Interlocked.Read(ref inputPosition);

    internal bool IsInterrupted => interrupted;

    /// <summary>Asks the decoder thread to stop at its next chunk (the pipeline's host was destroyed).</summary>
    public void Interrupt() => interrupted = true;

    internal void SetInputPosition(long value) => Interlocked.Exchange(ref inputPosition, value);
}
