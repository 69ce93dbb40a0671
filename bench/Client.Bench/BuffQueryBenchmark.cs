using BenchmarkDotNet.Attributes;
using Client.Battle.Model;
using Client.Battle.Skills;
using Engine.Core;
using Engine.Headless;

namespace Client.Bench;

/// <summary>
/// The buff queries of one second of hits: 300 units with 3 buffs each, 1,000 hits a second and 10 queries per hit
/// (the intake's ids), as the plain scan of the global list against the per-owner index side by side (goal: the
/// index at least 10x faster and 0 bytes per query).
/// </summary>
[MemoryDiagnoser]
public class BuffQueryBenchmark
{
    private const int Hits = 1000;
    private static readonly BuffType[] Asked =
    [
        BuffType.sheguang, BuffType.at, BuffType.dixian, BuffType.reduce_hurt, BuffType.reduce_hurt_1,
        BuffType.mianyi_1, BuffType.mianyi_2, BuffType.mianyi_3, BuffType.hudun, BuffType.masui,
    ];

    private static readonly BuffType[] Carried = [BuffType.atk_up1, BuffType.reduce_hurt, BuffType.fanzhi, BuffType.zengfu, BuffType.masui];

    private HeadlessHost? host;
    private BuffMgr buffs = null!;
    private NormalControl[] units = [];

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.Start();
        Log.WriteToConsole = false;
        buffs = new BuffMgr();
        BuffMgr.Instance = buffs;
        units = new NormalControl[BenchScale.Smoke ? 30 : 300];
        for (var i = 0; i < units.Length; i++)
        {
            units[i] = new SceneObject("unit " + i).AddComponent<NormalControl>();
        }

        // Three buffs per unit, added round the units as skills would, so one unit's buffs lie far apart in the list.
        for (var round = 0; round < 3; round++)
        {
            for (var i = 0; i < units.Length; i++)
            {
                buffs.AddBuff(units[i], new SkillBuffEffectParamters { buffType = Carried[(i + round) % Carried.Length], continueTime = 600, paramters = [0.1f] });
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Hits * 10)]
    public int ListScan()
    {
        var found = 0;
        var list = buffs.buffUnits;
        for (var hit = 0; hit < Hits; hit++)
        {
            var owner = units[hit * 7 % units.Length];
            foreach (var id in Asked)
            {
                for (var i = 0; i < list.Count; i++)
                {
                    if (list[i].owner == owner && list[i].buff.buffType == id)
                    {
                        found++;
                        break;
                    }
                }
            }
        }

        return found;
    }

    [Benchmark(OperationsPerInvoke = Hits * 10)]
    public int OwnerIndex()
    {
        var found = 0;
        for (var hit = 0; hit < Hits; hit++)
        {
            var owner = units[hit * 7 % units.Length];
            foreach (var id in Asked)
            {
                if (buffs.DetectSingleBuff(owner, id, out _))
                {
                    found++;
                }
            }
        }

        return found;
    }
}
