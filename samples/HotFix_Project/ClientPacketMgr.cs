using Client.Launch;

/// <summary>Turns this script's packets into frame bodies.</summary>
public sealed class ClientPacketMgr
{
    private static readonly ClientPacketMgr Shared = new();

    public static ClientPacketMgr getInstance() => Shared;

    public MemoryStream ConvertClsToArr(BasePacket pkt, int pktType)
    {
        var stream = new MemoryStream();
        switch (pkt)
        {
            case LoginPacket login:
                // Messages go through this domain's own type model, never the serializer's global one.
                ScriptTypeModels.Current.Serialize(stream, login.request);
                break;
            default:
                // The heartbeat and plain packets carry no body.
                break;
        }

        return stream;
    }
}
