namespace Client.Launch;

/// <summary>Ids of the events the socket transport hands to the script's network unit.</summary>
public static class NetConst
{
    public static int Connect = 1000000;
    public static int ConnectError = 1000001;
    public static int NetError = 1000002;
    public static int SocketPack = 1000003;

    /// <summary>Same value as <see cref="SocketPack"/>; kept for the script, unused here.</summary>
    public static int RequestNetResponse = 1000003;
}
