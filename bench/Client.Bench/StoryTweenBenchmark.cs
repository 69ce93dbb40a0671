/*
 * Times one headless frame per call, with a separate set-up for each benchmark so that the moves
 * are queued only when the tween host is measured. Both set-ups call Setup, which starts the host
 * and fills parallel arrays sharing one index per move, then step three frames before timing
 * begins.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Client.Story;
using Engine.Headless;
using Engine.Timing;

namespace Client.Bench;

/// <summary>
/// One headless frame with 1,000 moves running on the story tween host against the same frame with a plain loop
/// doing the same arithmetic and callback for 1,000 values (goal: within 2x, 0 bytes allocated per frame).
/// </summary>
[MemoryDiagnoser]
public class StoryTweenBenchmark
{
    /// <summary>
    /// At 1/30 a step, reaching this takes 3e8 steps, so the moves are still running in every timed
    /// frame.
    /// </summary>
    private const float Duration = 1e7f;
    private HeadlessHost? host;
    private Vector3[] values = [];
    private Action<Vector3>[] setters = [];
    private Vector3[] begins = [];
    private Vector3[] distances = [];
    private float started;

    [Params(1000)]
    public int Tweens { get; set; }

    [GlobalSetup(Target = nameof(TweenHost))]
    public void SetupTweens()
    {
        Setup();
        for (var i = 0; i < setters.Length; i++)
        {
            EnumRoutine.Instance.ToMove(begins[i], begins[i] + distances[i], Duration, 0f, setters[i], null);
        }

        host!.StepFrames(3);
    }

    [GlobalSetup(Target = nameof(PlainLoop))]
    public void SetupLoop()
    {
        Setup();
        started = Time.TimeSinceStart;
        host!.StepFrames(3);
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark(Baseline = true)]
    public void PlainLoop()
    {
        // Steps the host here too, so both results include the cost of the bare frame.
        host!.Step(1f / 30f);
        var interval = Time.TimeSinceStart - started;
        for (var i = 0; i < setters.Length; i++)
        {
            setters[i](begins[i] + (distances[i] * (interval / Duration)));
        }
    }

    [Benchmark]
    public void TweenHost() => host!.Step(1f / 30f);

    private void Setup()
    {
        host = HeadlessHost.Start();
        var n = BenchScale.Count(Tweens);
        values = new Vector3[n];
        setters = new Action<Vector3>[n];
        begins = new Vector3[n];
        distances = new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            // The loop has a single i for all its lambdas; captured directly, it would equal n
            // when a setter runs and index past the end of values.
            var slot = i;
            setters[i] = v => values[slot] = v;
            begins[i] = new Vector3(i, 0f, 0f);
            distances[i] = new Vector3(10f, i * 0.5f, 0f);
        }
    }
}
