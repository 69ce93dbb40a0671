/*
 * Writes a byte array to the request stream in slices and, after each write completes, hands the
 * callback the running total, which WebRequest stores for its upload progress.
 */
using System.Net;

namespace Engine.Net;

/// <summary>A request body that reports how many bytes were written to the connection.</summary>
internal sealed class ProgressContent : HttpContent
{
    private const int Chunk = 16384;
    private readonly byte[] body;
    private readonly Action<long> progress;

    public ProgressContent(byte[] body, Action<long> progress)
    {
        this.body = body;
        this.progress = progress;
    }

    protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context) =>
        SerializeToStreamAsync(stream, context, CancellationToken.None);

    protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context, CancellationToken cancellationToken)
    {
        for (var at = 0; at < body.Length; at += Chunk)
        {
            var n = Math.Min(Chunk, body.Length - at);
            await stream.WriteAsync(body.AsMemory(at, n), cancellationToken).ConfigureAwait(false);
            // A total, not an increment: 40000 bytes report 16384, 32768, then 40000; an empty
            // body reports nothing.
            progress(at + n);
        }
    }

    protected override bool TryComputeLength(out long length)
    {
        // Knowing the length up front lets HttpClient announce a Content-Length instead of sending
        // the body chunked.
        length = body.Length;
        return true;
    }
}
