/*
 * Listens to the runtime's events from its construction on and tallies allocation samples by type;
 * the figures count samples, not objects or bytes, so Top gives a rough ranking.
 */
using System.Diagnostics.Tracing;

namespace Client.Bench;

/// <summary>Counts the runtime's allocation samples (one per ~100 KB) by type name, to show what a tick allocates.</summary>
internal sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, int> samples = [];

    public IEnumerable<KeyValuePair<string, int>> Top(int n) => samples.OrderByDescending(p => p.Value).Take(n);

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        // Called for sources that already exist when the listener is created as well as for later
        // ones.
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(eventSource, EventLevel.Verbose, (EventKeywords)0x1);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        if (eventData.EventName == "GCAllocationTick_V4" && eventData.Payload is { } payload)
        {
            var name = payload[eventData.PayloadNames!.IndexOf("TypeName")]?.ToString() ?? "?";
            // Events can arrive on different threads.
            lock (samples)
            {
                samples[name] = samples.GetValueOrDefault(name) + 1;
            }
        }
    }
}
