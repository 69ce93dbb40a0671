/*
 * Tests what happens when a hero's or soldier's current health is written through dqxl: clamping,
 * heal factors, blocks, hooks, signals, side totals and death. The main theory runs each case
 * through Write twice, once with a unit that records its hooks and once with a plain one, and
 * expects equal outcomes. The remaining tests cover repeated deaths, records without a live unit
 * or army, and which side's totals are refreshed. The fixture supplies the tables, units and
 * totals that the setter reaches through the record's owner.
 */
using Client.Battle.Model;
using Client.Battle.Skills;
using Client.Foundation;

namespace Client.Tests.Battle.Model;

/// <summary>The HP setter's rules, on hero 1001 of the sample tables (HP limit 4800).</summary>
public sealed class HpSetterTests : IDisposable
{
    private readonly BattleFixture battle = new();

    public void Dispose() => battle.Dispose();

    /// <summary>
    /// A heal is first cut to the limit, then its gain is multiplied by 1 + huiFuAdd + youliang,
    /// never less than 0. So 4700 to 4790 gains 90 × 1.5 = 135 and ends at 4835, above the limit,
    /// as there is no second cut.
    /// </summary>
    [Theory]
    //          start  write  huiFuAdd youliang fushi  exiled byOther  stored  hooks                                        dead
    [InlineData(4000f, 9999f, 0f, 0f, false, false, false, 4800f, "add(4000,4800) change(4000,4800)", false)]      // clamped to the limit
    [InlineData(100f, -50f, 0f, 0f, false, false, false, 0f, "reduce(100,0) change(100,0)", true)]                  // clamped to 0, death
    [InlineData(4000f, 3000f, 0f, 0f, false, false, false, 3000f, "reduce(4000,3000) change(4000,3000)", false)]
    [InlineData(4000f, 4400f, 0.5f, 0f, false, false, false, 4600f, "add(4000,4600) change(4000,4600)", false)]     // 400 × 1.5
    [InlineData(4700f, 4790f, 0.5f, 0f, false, false, false, 4835f, "add(4700,4835) change(4700,4835)", false)]     // boosted above the limit
    [InlineData(4000f, 4200f, 0.5f, 0.5f, false, false, false, 4400f, "add(4000,4400) change(4000,4400)", false)]   // 200 × (0.5 + 0.5 + 1)
    [InlineData(4000f, 4400f, -1.5f, 0f, false, false, false, 4000f, "add(4000,4000) change(4000,4000)", false)]    // factor below 0 counts as 0
    [InlineData(4000f, 4400f, 0f, 0f, true, false, false, 4000f, "", false)]                                         // heal block: nothing at all
    [InlineData(4000f, 3000f, 0f, 0f, true, false, false, 3000f, "reduce(4000,3000) change(4000,3000)", false)]     // the block stops heals only
    [InlineData(4000f, 100f, 0f, 0f, false, true, false, 4000f, "", false)]                                          // exiled army: nothing at all
    [InlineData(4000f, 4000f, 0f, 0f, false, false, false, 4000f, "change(4000,4000)", false)]                       // same value
    [InlineData(100f, 0f, 0f, 0f, false, false, true, 0f, "reduce(100,0) change(100,0)", false)]                     // death left to the script
    public void WriteFollowsTheRules(float start, float write, float huiFuAdd, float youliang, bool fushi, bool exiled, bool deadByOther,
        float stored, string hooks, bool dead)
    {
        var probe = Write<ProbeUnit>(start, write, huiFuAdd, youliang, fushi, exiled, deadByOther);

        Assert.Equal(stored, probe.Stored, 0.001f);
        Assert.Equal(hooks, string.Join(' ', ((ProbeUnit)probe.Unit).Hooks));
        Assert.Equal(dead, probe.Dead);
        // The entry's own signal fires only on a real change, while the reports and the unit's
        // signal below also fire when the same value is written again.
        Assert.Equal(stored != start ? 1 : 0, probe.EntrySignals);
        var nothing = hooks.Length == 0;
        Assert.Equal(nothing ? 0 : 1, probe.Reports.Count);
        Assert.Equal(nothing ? 0 : 1, probe.HpSignals.Count);
        if (!nothing)
        {
            // Side totals move by the delta from their start at 1.0; the unit signal carries the base limit.
            Assert.Equal(1f + start + (stored - start), probe.Reports[0].Cur, 0.001f);
            Assert.Equal(1f + 4800f, probe.Reports[0].All, 0.001f);
            Assert.Equal((stored, 4800f), probe.HpSignals[0]);
            Assert.Equal(stored, probe.RecordHp, 0.001f);
        }

        // A unit with the empty hooks takes the setter's short way for blows: the same outcome.
        var plain = Write<NormalControl>(start, write, huiFuAdd, youliang, fushi, exiled, deadByOther);
        // The units are bound to differ, so the probe's is swapped for the plain one before the
        // records are compared. Every other field must match.
        Assert.Equal(probe with { Unit = plain.Unit }, plain);
    }

    private static Outcome Write<T>(float start, float write, float huiFuAdd, float youliang, bool fushi, bool exiled, bool deadByOther)
        where T : NormalControl
    {
        var hero = new HeroData(SideType.Left, 1001);
        var unit = BattleFixture.Unit<T>(hero, SideType.Left);
        // Sets the starting health behind the setter's back, so no clamping, heal factor or death
        // rule touches it.
        hero.GetProp<float>(FightProp.hp)!._value = start;
        hero.curHuiFuAdd = huiFuAdd;
        var totals = BattleFixture.Totals();
        totals.AddPlay(true, unit, hero.hpLimit, start);

        // A first write of the same value, so that the setter has met the unit and its side record before.
        hero.dqxl = start;
        (unit as ProbeUnit)?.Hooks.Clear();

        // The blocks and buffs come after the warm-up write, so they act on the measured write
        // alone.
        unit.armyControlV2!.isFangZhu = exiled;
        unit.isdeadByOther = deadByOther;
        if (youliang != 0f)
        {
            BuffMgr.Instance.AddBuff(unit, new SkillBuffEffectParamters { buffType = BuffType.youliang, paramters = [youliang] });
        }

        if (fushi)
        {
            DebuffMgr.Instance.AddDeBuff(unit, new SkillDebuffEffectParamters { deBuffType = DeBuffType.fushi, paramters = [0f] }, null);
        }

        var reports = new List<(float Cur, float All)>();
        // Listeners are attached last, so each list holds only what the measured write sends out.
        totals.frenshLeftSignal = (cur, all) => reports.Add((cur, all));
        var entrySignals = 0;
        hero.GetProp<float>(FightProp.hp)!.changeSignal = (_, _) => entrySignals++;
        var hpSignals = new List<(float Hp, float Limit)>();
        unit.OnCurHpChagneSignal = (hp, limit) => hpSignals.Add((hp, limit));
        // Remembered so that the check below can allow just two results: the unit is dead or its
        // state has not moved.
        var before = unit.curStateID;

        hero.dqxl = write;

        Assert.Equal(4800f, hero.hpLimit);
        var dead = unit.curStateID == NormalControlStateID.deadState;
        Assert.True(dead || unit.curStateID == before);
        return new Outcome(unit, hero.dqxl, dead, entrySignals, new(reports), new(hpSignals), totals.leftPlayers[0].curHp);
    }

    [Fact]
    public void EveryWriteAtZeroRestartsDeathAndTellsTheScriptForHeroes()
    {
        var hero = new HeroData(SideType.Right, 1001);
        var unit = BattleFixture.Unit(hero, SideType.Right);
        var soldier = new FightData(0, hero);
        var soldierUnit = BattleFixture.Unit(soldier, SideType.Right, "army:0");

        // The second write finds the hero already dead at 0 and still counts: the script is told
        // twice. The soldier dies as well, but adds no entry to the fallen list.
        hero.dqxl = 0f;
        hero.dqxl = 0f;
        soldier.dqxl = -1f;

        Assert.Equal(NormalControlStateID.deadState, unit.curStateID);
        Assert.Equal(NormalControlStateID.deadState, soldierUnit.curStateID);
        Assert.Equal(["1001:Right", "1001:Right"], Fallen());
    }

    [Fact]
    public void RecordWithoutLiveOwnerOrArmyChangesNothing()
    {
        var loose = new HeroData(SideType.Left, 1001);
        // No unit owns this record, so the write is dropped and the full 4800 stays.
        loose.dqxl = 10f;
        Assert.Equal(4800f, loose.dqxl);

        var hero = new HeroData(SideType.Left, 1001);
        var unit = BattleFixture.Unit(hero, SideType.Left);
        // Here the unit lives on and only its army is destroyed, which is enough for the setter to
        // drop the write before any hook runs.
        Engine.Core.EngineObject.DestroyImmediate(unit.armyControlV2!);
        hero.dqxl = 10f;
        Assert.Equal(4800f, hero.dqxl);
        Assert.Empty(unit.Hooks);
    }

    [Fact]
    public void SideComesFromTheArmyAndOnlyThatSideIsRefreshed()
    {
        var hero = new HeroData(SideType.Left, 1001);
        // The record says Left but the unit stands in a right-hand army, so the test can tell
        // which of the two the setter follows.
        var unit = BattleFixture.Unit(hero, SideType.Right);
        var totals = BattleFixture.Totals();
        var left = 0;
        totals.frenshLeftSignal = (_, _) => left++;
        var before = unit.curStateID;

        hero.dqxl = 4000f;

        Assert.Equal(0, left);
        // No player was added to these totals, so the right side still starts at 1 and moves by
        // 4000 - 4800 = -800, while the left side's signal stays silent.
        Assert.Equal(1f - 800f, totals.rightCurHp);
        Assert.Equal(before, unit.curStateID);
    }

    private sealed record Outcome(NormalControl Unit, float Stored, bool Dead, int EntrySignals, Listed<(float Cur, float All)> Reports,
        Listed<(float Hp, float Limit)> HpSignals, float RecordHp);

    // A list compared by its items, so that two outcomes compare whole.
    private sealed class Listed<T>(List<T> items) : List<T>(items), IEquatable<Listed<T>>
    {
        /// <summary>
        /// Order counts as well as content: the same reports in another sequence make two outcomes
        /// unequal.
        /// </summary>
        public bool Equals(Listed<T>? other) => other is not null && this.SequenceEqual(other);

        public override bool Equals(object? obj) => Equals(obj as Listed<T>);

        /// <summary>
        /// Equal lists have equal counts, so this keeps the rule that equal objects share a hash
        /// code. Lists of the same length merely collide.
        /// </summary>
        public override int GetHashCode() => Count;
    }

    /// <summary>
    /// Reads the script panel's list of fallen heroes. Its items are tuples, taken by position
    /// through ITuple so that their element types need not be named; an entry reads like
    /// 1001:Right.
    /// </summary>
    private static List<string> Fallen() =>
        ((System.Collections.IEnumerable)ScriptRuntimeManager.Invoke("FightControlPanel", [new("fallen", InvokeType.Field)])!)
            .Cast<System.Runtime.CompilerServices.ITuple>().Select(t => t[0] + ":" + t[1]).ToList();
}
