using Client.Launch;

namespace Client.ScriptHost;

/// <summary>Script packets sent by the socket transport.</summary>
public sealed class BasePacketAdapter : SelfPeerAdaptor<BasePacket>;
