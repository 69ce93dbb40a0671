namespace Client.Launch;

/// <summary>The heartbeat; its type is the script's <c>Opcodes.REQUEST_CONNECT</c>.</summary>
public sealed class HeatPacket : BasePacket
{
    public HeatPacket(int type)
    {
        pktType = type;
    }
}
