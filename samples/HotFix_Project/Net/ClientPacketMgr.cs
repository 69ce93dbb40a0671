using Client.Launch;

/// <summary>Turns this script's packets into frame bodies.</summary>
public sealed class ClientPacketMgr
{
    private static ClientPacketMgr? instance;

    public static ClientPacketMgr getInstance() => instance ??= new ClientPacketMgr();

    public MemoryStream ConvertClsToArr(BasePacket pkt, int pktType)
    {
        var stream = new MemoryStream();
        switch (pkt)
        {
            case LoginPacket login:
                ProtoBuf.Serializer.Serialize(stream, login.request);
                break;
            default:
                // The heartbeat and plain packets carry no body.
                break;
        }

        return stream;
    }
}
