using Client.Launch;

namespace Client.Bench.Launch;

/// <summary>A network unit that measures each SocketPack where it arrives, on the receive thread.</summary>
public sealed class BenchNetUnit
{
    internal ReceiveStats? Stats;

    public int netType = 1;

    public void AddEvent(int eventId, object data)
    {
        if (eventId == NetConst.SocketPack && Stats is { } stats)
        {
            var inner = (object[])((object[])data)[1];
            stats.Frame((byte[])inner[2]);
        }
    }
}
