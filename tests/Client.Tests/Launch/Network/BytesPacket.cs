using Client.Launch;

namespace Client.Tests.Launch.Network;

/// <summary>A script packet whose body is given as bytes.</summary>
public sealed class BytesPacket : BasePacket
{
    public BytesPacket(int type, byte[] body)
    {
        pktType = type;
        Body = body;
    }

    public byte[] Body { get; }
}
