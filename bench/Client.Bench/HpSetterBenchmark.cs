using BenchmarkDotNet.Attributes;
using Client.Battle.Model;
using Engine.Core;
using Engine.Headless;

namespace Client.Bench;

/// <summary>
/// 100,000 writes of a unit's HP through the HP setter (entry change signal, unit signal and side totals on) against
/// the same values written to a plain field with a change callback (goal: within 5x, 0 bytes per write).
/// </summary>
[MemoryDiagnoser]
public class HpSetterBenchmark
{
    private const int Writes = 100_000;
    private HeadlessHost? host;
    private FightData? data;
    private Property<float>? hp;
    private PlainHp plain = new();
    private int changes;

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.Start();
        Log.WriteToConsole = false;

        // A fighter on a live army with side totals, as a battle has it; damage only, so every write changes HP.
        data = new FightData();
        data.AddProp(BaseFightProp.side_Type, SideType.Left);
        data.AddProp(FightProp.hp, (float)Writes + 1);
        data.AddProp(FightProp.hpLimit, (float)Writes + 1);
        data.AddProp(FightProp.huiFuAdd, 0f);
        hp = data.GetProp<float>(FightProp.hp)!;
        hp.changeSignal = OnChange;

        var army = new SceneObject("0:2").AddComponent<ArmyControlV2>();
        var unit = new SceneObject("0:2:1001:hero").AddComponent<NormalControl>();
        unit.armyControlV2 = army;
        unit.fightData = data;
        unit.OnCurHpChagneSignal = OnUnitHp;
        data.owner = unit;

        var hub = new SceneObject("mDataPool").AddComponent<mDataPool>();
        hub.battleBothHpModel = new BattleBothHpModel();
        mDataPool.Instance = hub;
        hub.battleBothHpModel.AddPlay(true, unit, Writes + 1, Writes + 1);
        plain = new PlainHp { Changed = OnChange };
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        mDataPool.Instance = null;
        host?.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Writes)]
    public float PlainFieldWrites()
    {
        plain.Hp = Writes + 1;
        for (var i = 0; i < Writes; i++)
        {
            plain.Set(Writes - i);
        }

        return plain.Hp + changes;
    }

    [Benchmark(OperationsPerInvoke = Writes)]
    public float HpSetterWrites()
    {
        var record = data!;
        hp!._value = Writes + 1;
        for (var i = 0; i < Writes; i++)
        {
            record.dqxl = Writes - i;
        }

        return record.dqxl + changes;
    }

    private void OnChange(float old, float now) => changes++;

    private void OnUnitHp(float now, float limit) => changes++;

    // The reference: one float field and its change callback, nothing else.
    private sealed class PlainHp
    {
        public float Hp;
        public Action<float, float>? Changed;

        public void Set(float value)
        {
            if (value == Hp)
            {
                return;
            }

            var old = Hp;
            Hp = value;
            Changed?.Invoke(old, value);
        }
    }
}
