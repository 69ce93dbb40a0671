using System.Collections.Concurrent;

namespace Client.Tests.Launch.Network;

/// <summary>A network unit as the script offers one: a "netType" tag and a thread-safe AddEvent that records.</summary>
public sealed class RecordingNetUnit
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);

    private readonly BlockingCollection<NetEvent> events = [];
    private readonly ConcurrentQueue<NetEvent> all = new();
    private volatile bool sealedOff;

    private int lateEvents;

    // A field, as the script's units carry it.
#pragma warning disable CA1051
    public object netType = "unit-7";
#pragma warning restore CA1051

    /// <summary>Events that came after <see cref="SealOff"/>.</summary>
    public int LateEvents => Volatile.Read(ref lateEvents);

    public void AddEvent(int eventId, object data)
    {
        var recorded = new NetEvent(eventId, data, Environment.CurrentManagedThreadId);
        if (sealedOff)
        {
            Interlocked.Increment(ref lateEvents);
        }

        all.Enqueue(recorded);
        events.Add(recorded);
    }

    /// <summary>From now on every event counts as late.</summary>
    public void SealOff() => sealedOff = true;

    public IReadOnlyList<NetEvent> All => [.. all];

    public int Count(int eventId) => all.Count(e => e.Id == eventId);

    /// <summary>The next event; fails the test when none comes within the bounded wait.</summary>
    public NetEvent Next()
    {
        Assert.True(events.TryTake(out var next, Wait), "no event in time");
        return next!;
    }

    /// <summary>The next event of that id, skipping others; fails when none comes in time.</summary>
    public NetEvent Next(int eventId)
    {
        while (true)
        {
            var next = Next();
            if (next.Id == eventId)
            {
                return next;
            }
        }
    }
}
