/*
 * Checks that recycled skill, banish and effect objects carry nothing over from their last use and
 * are not handed out too early. The field tests spoil an object through reflection with Dirty,
 * recast or clear it, and let Differences compare it with a newly built one. The battle tests run
 * a seeded sample battle and follow objects through SkillManager by identity and by its idle
 * count. There, Prepared puts the manager on a frame counter owned by the test, and Pass advances
 * that counter and runs one update, while stepping the host moves clips and projectiles.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using Client.Battle.Model;
using Client.Battle.Presentation;
using Client.Battle.Skills;
using Client.Foundation;

namespace Client.Tests.Battle.Skills;

/// <summary>
/// Skill objects reused from cast to cast: a reused one is, field by field, what a new one would be, and none goes
/// back while something can still call into it (a projectile in flight, a clip, a ship's pending hits).
/// </summary>
public sealed class SkillReuseTests
{
    // What an object keeps on purpose from cast to cast: callbacks bound to itself, its proxy and summon manager,
    // and lists or texts it refills from the new cast's rows. The holder count is never non-zero at a reuse.
    private static readonly HashSet<string> Kept =
    [
        "holders", "lihuiHandler", "lihuiArgs", "onClipEnd", "onBulletAttack", "onPreEvent", "onPreEnd", "onEndEnd",
        "ownProxy", "effectCommands", "presentationCommands", "splitFrom", "spareMgr", "built", "builtFor", "normalResult",
        "banishNamesOf", "banishNames",
    ];

    /// <summary>
    /// Gives the kinds one common signature, so the spoiled object and the fresh one are made the
    /// same way. Kinds whose constructor takes no text discard the last argument. A kind added here
    /// is tested once a row of the theory below names it too.
    /// </summary>
    private static readonly Dictionary<string, Func<BaseControl?, PropertyMgr?, SkillDataV2, string, ISkill>> Kinds = new()
    {
        ["anim"] = (u, d, s, p) => new anim_Skill(u, d, s, p),
        ["anim_bullet"] = (u, d, s, p) => new anim_bullet_Skill(u, d, s, p),
        ["anim_lizipao"] = (u, d, s, p) => new anim_lizipao_Skill(u, d, s, p),
        ["wudi_zhan"] = (u, d, s, p) => new wudi_zhan_Skill(u, d, s, p),
        ["fangzhu"] = (u, d, s, p) => new fangzhu_Skill(u, d, s, p),
        ["passsive_anim"] = (u, d, s, _) => new passsive_anim_Skill(u, d, s),
        ["passvie"] = (u, d, s, _) => new passvie_Skill(u, d, s),
        ["mothership"] = (u, d, s, _) => new mothership_SKill(u, d, s, null),
        ["zhaohuan"] = (u, d, s, _) => new zhaohuan_Skill(u, d, s, null),
        ["none"] = (u, d, s, _) => new NoneSkill(u, d, s),
    };

    /// <summary>
    /// The old and new casts differ in hero, record and, where the kind reads one, text, so a value
    /// that Recast forgets to replace shows up against the fresh object.
    /// </summary>
    [Theory]
    //          kind             the last cast's text     the new cast's text
    [InlineData("anim", "-", "-")]
    [InlineData("anim_bullet", "21", "22")]
    [InlineData("anim_lizipao", "-", "-")]
    [InlineData("wudi_zhan", "0.5:1:2:0.1:old_arc", "0.2:0:3:0.3:slash_arc")]
    [InlineData("fangzhu", "a:b:c", "banish_start:banish_loop:banish_return")]
    [InlineData("passsive_anim", "", "")]
    [InlineData("passvie", "", "")]
    [InlineData("mothership", "", "")]
    [InlineData("zhaohuan", "", "")]
    [InlineData("none", "", "")]
    public void AReusedSkillIsFieldByFieldANewOne(string kind, string lastText, string newText)
    {
        using var battle = new BattleFixture();
        // Comes before the heroes are made, since Hero goes through ArmyManager.Current.
        BattleRig.Driver();
        var (oldHero, newHero) = (Hero("old", 1005), Hero("new", 1002));
        // The two ship kinds need a ship record and the others a hero record. Old and new use
        // different skills of the same sort.
        SkillDataV2 oldRecord = kind is "mothership" or "zhaohuan" ? new MotherShipSkillDataV2(1, 10201, 1) : new HeroSkillDataV2(1, 10053, 1);
        SkillDataV2 newRecord = kind is "mothership" or "zhaohuan" ? new MotherShipSkillDataV2(1, 10301, 1) : new HeroSkillDataV2(1, 10051, 1);
        var make = Kinds[kind];

        var reused = make(oldHero, oldHero.fightData, oldRecord, lastText);
        // Spoils the fields after construction and before the recast, so even fields that the
        // first constructor left at their defaults have to be reset by Recast.
        Dirty(reused, oldHero);
        reused.Recast(newHero, newHero.fightData, newRecord, newText);
        if (reused is mothership_SKill ship)
        {
            ship.vo = null;   // the cast sets the view row after the recast
        }

        var fresh = make(newHero, newHero.fightData, newRecord, newText);

        // Each difference is a text with the field and both values, so a failure names what Recast
        // left behind.
        Assert.Empty(Differences(fresh, reused));

        // The banish names are a cache of the text, kept across casts: the new cast's text must win.
        if (fresh is HeroSkill freshHero)
        {
            // Both cache fields are in Kept, so Differences skips them. Comparing the computed
            // names covers them: after the text "a:b:c", the object must answer with the three
            // banish names of the new text.
            Assert.Equal(freshHero.BanishNames(), ((HeroSkill)reused).BanishNames());
        }
    }

    /// <summary>
    /// An entry has no recast. Clear alone must bring it back to the state its constructor gives.
    /// </summary>
    [Fact]
    public void AReusedBanishEntryIsFieldByFieldANewOne()
    {
        using var battle = new BattleFixture();
        BattleRig.Driver();
        var entry = new SkillManager.FangZhuEffectEntry();
        Dirty(entry, Hero("old", 1005));

        entry.Clear();

        Assert.Empty(Differences(new SkillManager.FangZhuEffectEntry(), entry));
    }

    [Fact]
    public void AProjectileInFlightKeepsItsSkillSoItsHitLandsForItsOwnCast()
    {
        using var run = new SampleBattleRun(seed: 3);
        run.Attacker.Driver = null;
        var pools = BattlePools.Prepare(CurLevelResPool.Instance, run.Driver);
        var skills = Prepared(run, out var frame);
        var (shooter, other) = (Hero(run, 1005), Hero(run, 1004));
        // The baseline is read after the preparation and before any cast. One less than this means
        // that one object is still held.
        var idle = skills.IdleCount<anim_bullet_Skill>();

        var first = Assert.IsType<anim_bullet_Skill>(skills.HeroUseActiveSkill(shooter, shooter.heroData.skills.First(k => k.viewId == 10051)));
        // Fires the projectile at once through the command, without waiting for the clip to reach
        // its event.
        first.InvokeSkillCommand(AnimatorMgr.ParseCached("hurt:0:1"));
        Assert.True(pools.arrowPool[22].GetActiveCount() > 0, string.Join(" | ", run.Fixture.Log.Errors) + " finished " + first.IsFinish + " goals " + first.goals.Count + " sockets " + shooter.GetSkillSockets(1).Count);

        // The clip ends with the projectile still out: the skill ends but is not handed to the next cast.
        first.Cancel(ISkill.FinishCause.normal);
        Pass(skills, frame);
        Assert.DoesNotContain(first, skills.curUseSkills);
        // The skill has left the list of running skills, yet the idle count is still one short:
        // the projectile holds it.
        Assert.Equal(idle - 1, skills.IdleCount<anim_bullet_Skill>());
        var second = skills.HeroUseActiveSkill(other, other.heroData.skills.First(k => k.viewId == 10041));
        Assert.NotSame(first, second);
        second.Cancel(ISkill.FinishCause.force);   // its end also lifts its cut-in's pause
        Pass(skills, frame);
        // The second cast is over and has given back what it took, so the count is short by the
        // first skill alone.
        Assert.Equal(idle - 1, skills.IdleCount<anim_bullet_Skill>());

        // It lands for the first cast, and the skill goes back once its hit has run.
        Assert.True(run.StepUntil(() => pools.arrowPool[22].GetActiveCount() == 0, 30 * 5));
        // The landed hit waits as an entry until the manager runs it, and the entry refers to its
        // skill. That is why the skill may not go idle on landing, but only after the passes
        // below.
        var hit = Assert.Single(skills.curSkillEffectEntry, e => ReferenceEquals(e.curSkill, first));
        Assert.Same(shooter, hit.curSkill!.invoker);
        Pass(skills, frame);
        Pass(skills, frame);
        Assert.Equal(idle, skills.IdleCount<anim_bullet_Skill>());
    }

    [Fact]
    public void AStoppedSlashNeverLandsAndItsChargeClipCannotReachTheObjectsNextCast()
    {
        using var run = new SampleBattleRun(seed: 3);
        run.Attacker.Driver = null;
        var skills = Prepared(run, out var frame);
        // Both casts use this one record, taken from hero 1001, so the caster is what tells them
        // apart.
        var record = Hero(run, 1001).heroData.skills.First(k => k.viewId == 10011);
        var (first, then) = (Hero(run, 1003), Hero(run, 1002));   // Right heroes: no cut-in pauses the field

        var stopped = Assert.IsType<wudi_zhan_Skill>(skills.HeroUseActiveSkill(first, record));
        run.Fixture.Host.Step(0.3f);
        stopped.Cancel(ISkill.FinishCause.force);
        Pass(skills, frame);

        // Reused at once by another hero, while the first hero's charge (0.8 s) still has 0.5 s to go.
        var next = skills.HeroUseActiveSkill(then, record);
        // The identity check carries the test: with two different objects, the first charge could
        // not reach the second cast anyway.
        Assert.Same(stopped, next);
        // On the host's clock this moves from 0.3 s to 0.9 s. The first charge would have ended at
        // 0.8 s, while the second, begun at 0.3 s, runs until 1.1 s, so a hit or an effect seen
        // now could come only from the stopped cast.
        run.Fixture.Host.Step(0.6f);
        Assert.DoesNotContain(skills.curSkillEffectEntry, e => ReferenceEquals(e.curSkill, next));
        Assert.Null(((wudi_zhan_Skill)next).effect);

        // The second hero's own charge ends: its slash lands.
        run.Fixture.Host.Step(0.3f);
        // At 1.2 s the second charge is over, and its slash has left three hit entries.
        Assert.Equal(3, skills.curSkillEffectEntry.Count(e => ReferenceEquals(e.curSkill, next)));
        Assert.Same(then, next.invoker);
    }

    [Fact]
    public void AShipSkillCastsThroughItsOwnProxyAgainOnceItsHitsAreDone()
    {
        using var run = new SampleBattleRun(seed: 3);
        run.Attacker.Driver = null;
        var skills = Prepared(run, out var frame);
        var ship = run.Driver.motherShips[0];
        // Picks the skill by the type in its view row, because the skill's own record doesn't tell
        // a plain ship skill from a summon here.
        var record = ship.motherShipData!.skills.First(k => ConfigShipSkillViewPoolV2.Instance!.GetDataByID(k.viewId)!.type == "normal");
        var idle = skills.IdleCount<mothership_SKill>();

        var cast = skills.MotherShipUseSkill(ship, record, new Vector3(30, 10, 0));
        var proxy = Assert.IsType<MotherShipProxyControl>(cast.invoker);
        Assert.True(proxy.SceneObject.ActiveSelf);
        // The proxy stands at the cast point but hangs below the ship in the scene tree.
        Assert.Equal((new Vector3(30, 10, 0), ship.Transform), (proxy.Transform.Position, proxy.Transform.Parent));
        // A mark left by the first cast. The last check expects 0, so the next cast has to reset
        // it.
        proxy.killNum = 3;

        // The proxy stays in the battle while the skill or one of its hits is pending, and is parked after.
        for (var i = 0; i < 400 && skills.IdleCount<mothership_SKill>() < idle; i++)
        {
            // Worked out before each pass. A proxy may be parked only when neither the running
            // skills nor the waiting hits refer to the cast; the limit of 400 ends the loop if the
            // skill never returns, and the idle check after it then fails.
            var pending = skills.curUseSkills.Contains(cast) || skills.curSkillEffectEntry.Any(e => ReferenceEquals(e.curSkill, cast));
            Assert.True(!pending || proxy.SceneObject.ActiveSelf, "parked with hits pending at pass " + i);
            Pass(skills, frame);
        }

        Assert.Equal(idle, skills.IdleCount<mothership_SKill>());
        Assert.False(proxy.SceneObject.ActiveSelf);

        var again = skills.MotherShipUseSkill(ship, record, new Vector3(12, 4, 0));
        // The skill and its proxy come back as a pair, with the proxy active again at the new
        // point, no kills counted and the finished flag cleared.
        Assert.Same(cast, again);
        Assert.Same(proxy, again.invoker);
        Assert.Equal((true, 0, new Vector3(12, 4, 0), false), (proxy.SceneObject.ActiveSelf, proxy.killNum, proxy.Transform.Position, again.IsFinish));
    }

    /// <summary>
    /// The skill is built directly and only runs one command, so the effect manager's recycling is
    /// tested apart from SkillManager's.
    /// </summary>
    [Fact]
    public void AParticleCannonShowsOneCopyPerMuzzleAndTheNextShowTakesTheSameCopiesBack()
    {
        using var run = new SampleBattleRun(seed: 3);
        run.Attacker.Driver = null;
        var hero = Hero(run, 1006);
        var skill = new ISkill(hero, hero.fightData, new HeroSkillDataV2(1, 10061, 1));
        var muzzles = hero.getSkillSockets(1).Select(m => m.Position).ToList();
        var effects = SkillEffectMgr.Instance;

        // Shows the effect once and checks it. Assert.Single needs the previous show to have left
        // the list, and the position check compares in order: copy number i sits at muzzle number
        // i.
        SkillLiZiPaoEffect Show()
        {
            skill.InvokeSkillCommand(AnimatorMgr.ParseCached("tsfx:lizipao:0:particle_lance"));
            var shown = Assert.Single(effects.effects.OfType<SkillLiZiPaoEffect>());
            Assert.Equal(muzzles, shown.fxList.Select(c => c.Transform.Position));
            Assert.All(shown.fxList, c => Assert.True(c.ActiveSelf));
            return shown;
        }

        var first = Show();
        // A separate list, so the copies can still be checked after the effect has ended, whatever
        // it does with its own list.
        var copies = first.fxList.ToList();
        Assert.NotEmpty(copies);
        for (var i = 0; i < 30 * 10 && effects.effects.Contains(first); i++)
        {
            run.Fixture.Host.StepFrames(1);
            // Called by hand after each host frame; the loop ends when the manager drops the
            // effect, or after 300 frames.
            effects.Update();
        }

        Assert.DoesNotContain(first, effects.effects);
        // Both halves must be false: the copies are switched off but still exist, otherwise the
        // next show could not take them back.
        Assert.All(copies, c => Assert.False(c.ActiveSelf || Engine.Core.EngineObject.IsNone(c)));

        var second = Show();
        Assert.Same(first, second);
        Assert.Equal(copies, second.fxList);
        Assert.Empty(run.Fixture.Log.Errors);
    }

    // The battle's skill objects made as the builder makes them, with a frame counter the test moves.
    private static SkillManager Prepared(SampleBattleRun run, out int[] frame)
    {
        var skills = SkillManager.Instance;
        // An array of one element is shared by the lambda and the caller, so a write to frame[0]
        // changes what the manager reads. The local variable is needed because a lambda can't
        // capture an out parameter.
        var counter = new[] { 1 };
        skills.FrameCount = () => counter[0];
        skills.PrepareSkills(run.Driver.normalList, run.Driver.motherShips);
        frame = counter;
        return skills;
    }

    private static void Pass(SkillManager skills, int[] frame)
    {
        // Moves to the next multiple of 3 and, after the update, one past it: from 1 the update
        // runs at 3 and leaves 4, and the next runs at 6. A counter already on a multiple jumps by
        // a full 3, so no two passes run on the same frame.
        frame[0] += 3 - (frame[0] % 3);
        skills.Update();
        frame[0]++;
    }

    /// <summary>
    /// Takes the first hero with this id in the battle's unit list and throws if there is none.
    /// </summary>
    private static HeroControl Hero(SampleBattleRun run, int heroId) =>
        run.Driver.normalList.OfType<HeroControl>().First(h => h.heroData.heroId == heroId);

    // Every field a cast can leave behind, set to something a new object never has.
    private static void Dirty(object skill, NormalControl someone)
    {
        foreach (var field in Fields(skill.GetType()))
        {
            var type = field.FieldType;
            // The arms are tried in order: first by the value held now, then by the declared type,
            // which also covers null fields. An int of 0 becomes 7 and a missing text becomes
            // "stale". Objects of other classes are made without running a constructor, as only
            // their identity matters. What no arm covers keeps its value.
            object? stale = field.GetValue(skill) switch
            {
                bool b => !b,
                int i => i + 7,
                float f => f + 7f,
                Vector3 v => v + Vector3.One,
                ISkill.FinishCause => ISkill.FinishCause.force,
                SkillManager.FangZhuEffectEntry.State => SkillManager.FangZhuEffectEntry.State.huiShou,
                _ when type == typeof(string) => "stale",
                _ when type == typeof(List<NormalControl>) => new List<NormalControl> { someone },
                _ when type == typeof(List<AnimatorMgr.CommandInfo>) => new List<AnimatorMgr.CommandInfo> { new() { command = "stale" } },
                _ when typeof(Delegate).IsAssignableFrom(type) => (Action<ISkill>)(_ => { }),
                _ when typeof(BaseControl).IsAssignableFrom(type) => someone,
                _ when !type.IsValueType && !type.IsAbstract => System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type),
                var same => same,
            };
            // Readonly fields are left alone, and so is a field whose type can't hold the chosen
            // value, such as a delegate that isn't an Action<ISkill>. Null is written to reference
            // fields only.
            if (!field.IsInitOnly && (stale is null ? !type.IsValueType : type.IsInstanceOfType(stale)))
            {
                field.SetValue(skill, stale);
            }
        }
    }

    private static IEnumerable<string> Differences(object fresh, object reused)
    {
        foreach (var field in Fields(fresh.GetType()))
        {
            var (a, b) = (field.GetValue(fresh), field.GetValue(reused));
            // Lists come first, since two skills own separate lists and the contents are what
            // counts. Value types and texts compare by value. Any other reference must be the very
            // same object, so something each skill builds for itself is reported unless Kept names
            // it. A list against null is a difference.
            var same = (a, b) switch
            {
                (IList x, IList y) => x.Cast<object>().SequenceEqual(y.Cast<object>()),
                (null, null) => true,
                _ => field.FieldType.IsValueType || a is string ? Equals(a, b) : ReferenceEquals(a, b),
            };
            if (!same)
            {
                yield return field.DeclaringType!.Name + "." + field.Name + ": new " + (a ?? "none") + ", reused " + (b ?? "none");
            }
        }
    }

    private static IEnumerable<FieldInfo> Fields(Type type)
    {
        // Climbs the base classes one by one, because GetFields on the derived type leaves out
        // private fields of its bases. DeclaredOnly keeps a field from being returned again at a
        // lower level.
        for (var t = type; t != typeof(object); t = t.BaseType!)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Matches the bare name at every level, so an entry in Kept hides a field of that
                // name in whichever class declares it.
                if (!Kept.Contains(field.Name))
                {
                    yield return field;
                }
            }
        }
    }

    private static HeroControl Hero(string name, int heroId)
    {
        var army = ArmyManager.Current!.sides[0].SpawnArmyControlV2(0, 0);
        var hero = BattleRig.Unit<HeroControl>(name, Vector3.Zero);
        // The fight data is in place before the hero joins the army, as in the other fixtures that
        // add units.
        hero.fightData = new HeroData(SideType.Left, heroId);
        army.AddFighter(hero);
        return hero;
    }
}
