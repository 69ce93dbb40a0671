namespace Client.Launch;

/// <summary>What the socket transport needs of the script: its network unit, its packet converter and the heartbeat type.</summary>
/// <remarks>Main thread only. The network unit is bound once, on the main thread, so the transport's threads only call
/// the bound members and never touch the script host's lookups.</remarks>
public interface INetScriptBridge
{
    /// <summary>Binds the members "netType" and "AddEvent" of a network unit.</summary>
    INetUnit Bind(object netUnit);

    /// <summary>The script's <c>ClientPacketMgr.ConvertClsToArr(BasePacket, System.Int32)</c>; a memory stream when it works.</summary>
    object? ConvertClsToArr(BasePacket pkt, int pktType);

    /// <summary>The script's static <c>Opcodes.REQUEST_CONNECT</c>.</summary>
    int ReadHeartbeatType();
}
