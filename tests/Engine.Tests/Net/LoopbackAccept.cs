using System.Net.Sockets;

namespace Engine.Tests.Net;

/// <summary>The accept loop of the test servers: each connection is served on the pool until the listener stops.</summary>
internal static class LoopbackAccept
{
    public static async Task RunAsync(TcpListener listener, Func<TcpClient, Task> serve, CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            _ = Task.Run(() => serve(client), CancellationToken.None);
        }
    }
}
