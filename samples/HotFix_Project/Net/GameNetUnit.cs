/// <summary>This script's network unit: the transport calls <see cref="AddEvent"/> from its own threads, so events
/// are queued under a lock and taken on the main thread.</summary>
public sealed class GameNetUnit
{
    private readonly object gate = new();
    private readonly Queue<KeyValuePair<int, object>> events = new();

    /// <summary>Tags this connection's events.</summary>
    public int netType = 1;

    public void AddEvent(int eventId, object data)
    {
        lock (gate)
        {
            events.Enqueue(new KeyValuePair<int, object>(eventId, data));
        }
    }

    /// <summary>The oldest event not taken yet; main thread.</summary>
    public bool TryTakeEvent(out int eventId, out object? data)
    {
        lock (gate)
        {
            if (events.TryDequeue(out var next))
            {
                eventId = next.Key;
                data = next.Value;
                return true;
            }
        }

        eventId = 0;
        data = null;
        return false;
    }
}
