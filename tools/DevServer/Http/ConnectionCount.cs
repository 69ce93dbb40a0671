using Microsoft.AspNetCore.Connections;

namespace DevServer.Http;

/// <summary>Counts a host's open client connections, from accept to close (a soak test checks none are left behind).</summary>
internal sealed class ConnectionCount
{
    private int open;

    public int Open => Volatile.Read(ref open);

    public ConnectionDelegate Middleware(ConnectionDelegate next) => async connection =>
    {
        Interlocked.Increment(ref open);
        try
        {
            await next(connection).ConfigureAwait(false);
        }
        finally
        {
            Interlocked.Decrement(ref open);
        }
    };
}
