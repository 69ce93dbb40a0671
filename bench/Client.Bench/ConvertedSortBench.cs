using BenchmarkDotNet.Attributes;
using Client.ScriptHost;

namespace Client.Bench;

/// <summary>
/// List.Sort of 10,000 ints through a comparison converted from a script callback, beside the same callback as a
/// direct comparison. Both copy the same unsorted items first. Goal: within 1.5x.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ConvertedSortBench
{
    public const int Items = 10_000;

    private readonly List<int> list = new(Items);
    private int[] source = null!;
    private Comparison<int> direct = null!;
    private Comparison<int> converted = null!;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(7);
        source = new int[Items];
        for (var i = 0; i < Items; i++)
        {
            source[i] = random.Next();
        }

        Func<int, int, int> script = static (a, b) => a < b ? -1 : a > b ? 1 : 0;
        direct = new Comparison<int>(script);
        var domain = new ScriptDomain();
        new ScriptRuntimeLaunch(domain).RegisterDelegateConvertors();
        new ScriptRuntimeLaunch(domain).RegisterDelegate();
        converted = (Comparison<int>)domain.Delegates.Convert(script, typeof(Comparison<int>));
    }

    [Benchmark(Baseline = true)]
    public int Direct() => Sort(direct);

    [Benchmark]
    public int Converted() => Sort(converted);

    private int Sort(Comparison<int> comparison)
    {
        list.Clear();
        list.AddRange(source);
        list.Sort(comparison);
        return list[0];
    }
}
