using Client.Launch;

namespace Client.Tests.Launch.Network;

public sealed record NetEvent(int Id, object Data, int ThreadId)
{
    /// <summary>The packet of a SocketPack event: netType, then type, second code and body.</summary>
    public (object NetType, int Type, int Code, byte[] Body) Pack
    {
        get
        {
            Assert.Equal(NetConst.SocketPack, Id);
            var outer = Assert.IsType<object[]>(Data);
            var inner = Assert.IsType<object[]>(outer[1]);
            return (outer[0], (int)inner[0], (int)inner[1], (byte[])inner[2]);
        }
    }
}
