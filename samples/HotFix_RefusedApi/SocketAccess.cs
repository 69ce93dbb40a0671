/*
 * Opens a TCP connection to loopback port 1, then disposes the client.
 */
namespace Refused.SocketAccess;

public static class Dialer
{
    public static void Dial()
    {
        using var client = new System.Net.Sockets.TcpClient();
        client.Connect("127.0.0.1", 1);
    }
}
