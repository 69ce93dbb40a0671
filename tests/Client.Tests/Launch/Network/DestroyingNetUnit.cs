using Client.Launch;

namespace Client.Tests.Launch.Network;

/// <summary>A network unit that reacts inside AddEvent: relinks once on its first Connect (when given a port), and
/// destroys the connection on its first SocketPack.</summary>
public sealed class DestroyingNetUnit
{
    private readonly List<int> ids = [];
    private bool relinked;

    // A field, as the script's units carry it.
#pragma warning disable CA1051
    public object netType = 1;
#pragma warning restore CA1051

    public SelfNetwork? Network { get; set; }

    public int RelinkPort { get; set; }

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
