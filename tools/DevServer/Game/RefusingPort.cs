using System.Net;
using System.Net.Sockets;

namespace DevServer.Game;

/// <summary>A bound socket that never listens, so connecting to its port is refused; the port stays reserved until disposed.</summary>
public sealed class RefusingPort : IDisposable
{
    private readonly Socket socket;

    internal RefusingPort(IPAddress address)
    {
        socket = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        socket.Bind(new IPEndPoint(address, 0));
        Port = ((IPEndPoint)socket.LocalEndPoint!).Port;
    }

    public int Port { get; }

    public void Dispose() => socket.Dispose();
}
