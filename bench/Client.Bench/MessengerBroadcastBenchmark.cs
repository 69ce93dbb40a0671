using BenchmarkDotNet.Attributes;
using Engine.Messaging;

namespace Client.Bench;

/// <summary>
/// A "pause" broadcast to 500 listeners through the messenger against a plain loop over the same delegates in a
/// list (goal: within 2x of the loop, 0 bytes allocated per broadcast).
/// </summary>
[MemoryDiagnoser]
public class MessengerBroadcastBenchmark
{
    private readonly List<Action> plain = [];
    private Listener[] listeners = [];

    [Params(500)]
    public int Listeners { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Messenger.Clear();
        listeners = new Listener[Listeners];
        for (var i = 0; i < Listeners; i++)
        {
            listeners[i] = new Listener();
            Action handler = listeners[i].OnPause;
            Messenger.AddListener("pause", handler);
            plain.Add(handler);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => Messenger.Clear();

    [Benchmark(Baseline = true)]
    public void DelegateListLoop()
    {
        foreach (var handler in plain)
        {
            handler();
        }
    }

    [Benchmark]
    public void MessengerBroadcast() => Messenger.Broadcast("pause");

    private sealed class Listener
    {
        public int Paused;

        public void OnPause() => Paused++;
    }
}
