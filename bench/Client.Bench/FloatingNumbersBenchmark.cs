using System.Numerics;
using BenchmarkDotNet.Attributes;
using Client.Battle.Presentation;
using Engine.Core;
using Engine.Headless;
using Engine.Rendering;

namespace Client.Bench;

/// <summary>
/// One frame's mesh build of 200 floating numbers (three glyphs each, profiles and atlas from the built-in
/// content): queue, pack every glyph's vertex-frame quad, rebuild the batch mesh in place, close the batch
/// (goal: under 0.5 ms, 0 bytes once warm). Beside it, the bare arithmetic of writing the same quads' corners
/// into an array, and the pooled renderer (one draw call per number) on the same numbers.
/// </summary>
[MemoryDiagnoser]
public class FloatingNumbersBenchmark
{
    private const int Numbers = 200;
    private readonly Vector3[] corners = new Vector3[Numbers * 3 * 4];
    private HeadlessHost? host;
    private readonly string[] texts = new string[Numbers];
    private readonly mPopEntry_Meta_Info profile = new();
    private mPopEntryManagerV2? manager;
    private mPopEntryManager? pooled;

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.Start();
        Log.WriteToConsole = false;
        Engine.Resources.Resources.Provider = new Engine.Resources.FolderResourceProvider(Path.Combine(AppContext.BaseDirectory, "BuiltIn"));
        mPopEntryManagerV2.Reset();
        manager = mPopEntryManagerV2.Instance;
        BuildBatch();
        BuildBatch();
        pooled = mPopEntryManager.Instance;
        for (var n = 0; n < Numbers; n++)
        {
            texts[n] = "-" + (100 + n).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        PooledEntries();
        PooledEntries();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        mPopEntryManagerV2.Reset();
        host?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public int BareQuadCorners()
    {
        for (var n = 0; n < Numbers; n++)
        {
            for (var g = 0; g < 3; g++)
            {
                var centre = new Vector3(n * 0.5f + (g * 2.5f), 6f, 0f);
                var i = ((n * 3) + g) * 4;
                corners[i] = centre + new Vector3(-1.5f, -1.5f, 0f);
                corners[i + 1] = centre + new Vector3(-1.5f, 1.5f, 0f);
                corners[i + 2] = centre + new Vector3(1.5f, 1.5f, 0f);
                corners[i + 3] = centre + new Vector3(1.5f, -1.5f, 0f);
            }
        }

        return corners.Length;
    }

    [Benchmark]
    public int BatchOf200Numbers() => BuildBatch();

    /// <summary>The pooled renderer (unused by the battle) on the same 200 numbers: a draw call and mesh each.</summary>
    [Benchmark]
    public int PooledRendererOf200Numbers() => PooledEntries();

    private int PooledEntries()
    {
        var numbers = pooled!;
        for (var n = 0; n < Numbers; n++)
        {
            numbers.AddEntry(PopEntryType.beNormalAttacked, profile, new Vector3(n * 0.5f, 0f, 0f), texts[n]);
        }

        var entries = numbers.mList.Count;
        numbers.CloseAll();
        return entries;
    }

    private int BuildBatch()
    {
        var numbers = manager!;
        for (var n = 0; n < Numbers; n++)
        {
            numbers.AddEntry(new Vector3(n * 0.5f, 0f, 0f), (n & 1) == 0, (n % 7) == 0 ? PopEntryType.beNormalBaoJiAttacked : PopEntryType.beNormalAttacked, 100 + n);
        }

        numbers.collectPopValue();
        var vertices = numbers.mList[^1].drawcall!.BuiltMesh!.VertexCount;
        numbers.CloseAll();
        numbers.ClearEntries();
        return vertices;
    }
}
