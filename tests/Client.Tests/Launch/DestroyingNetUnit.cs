using Client.Launch;

namespace Client.Tests.Launch;

/// <summary>A network unit that reacts inside AddEvent: relinks once on its first Connect (when given a port), and
/// destroys the connection on its first SocketPack.</summary>
public sealed class DestroyingNetUnit
{
    private readonly List<int> ids = [];
    private bool relinked;

    public object netType = 1;

    public SelfNetwork? Network;

    public int RelinkPort;

    public ManualResetEventSlim Connected { get; } = new();

    public ManualResetEventSlim Packed { get; } = new();

    public int[] Ids
    {
        get
        {
            lock (ids)
            {
                return [.. ids];
            }
        }
    }

    public void AddEvent(int eventId, object data)
    {
        lock (ids)
        {
            ids.Add(eventId);
        }

        if (eventId == NetConst.Connect && RelinkPort != 0 && !relinked)
        {
            relinked = true;
            Network!.LinkServer("127.0.0.1", RelinkPort);
            return;
        }

        if (eventId == NetConst.Connect)
        {
            Connected.Set();
        }

        if (eventId == NetConst.SocketPack)
        {
            Packed.Set();
            if (RelinkPort == 0)
            {
                Network!.Destroy();
            }
        }
    }
}
