using System.Diagnostics.Tracing;

namespace Client.Bench;

/// <summary>Records the methods the runtime compiles (name, thread, time), to tell which slow ticks were compiling.</summary>
internal sealed class JitSampler : EventListener
{
    private readonly List<(DateTime At, string Method, long Thread)> loads = [];

    /// <summary>The methods compiled between two moments (UTC).</summary>
    public List<(DateTime At, string Method, long Thread)> Between(DateTime from, DateTime to)
    {
        lock (loads)
        {
            return loads.FindAll(l => l.At >= from && l.At <= to);
        }
    }

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime")
        {
            // The JIT keyword: a method-load event for every method compiled.
            EnableEvents(eventSource, EventLevel.Verbose, (EventKeywords)0x10);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        if (eventData.EventName is { } name && name.StartsWith("MethodLoadVerbose", StringComparison.Ordinal) && eventData.Payload is { } payload)
        {
            var names = eventData.PayloadNames!;
            var method = payload[names.IndexOf("MethodNamespace")] + "::" + payload[names.IndexOf("MethodName")];
            lock (loads)
            {
                loads.Add((eventData.TimeStamp.ToUniversalTime(), method, eventData.OSThreadId));
            }
        }
    }
}
