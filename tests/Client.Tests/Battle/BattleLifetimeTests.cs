/*
 * Plays battles from one fixed seed and compares their state hashes, to show that neither earlier
 * battles, failed builds nor art choices alter the outcome. The helpers also take weak references
 * to a battle's objects while it is alive, and AssertCollected then forces collections to show
 * that nothing still holds them. The helpers hand back only hashes and weak references, because a
 * strong one in a test would keep the battle alive.
 */
using System.Runtime.CompilerServices;
using Client.Battle.Behaviour;
using Client.Battle.Model;
using Client.Battle.Presentation;
using Client.Battle.Skills;
using Engine.Core;
using Engine.Headless;

namespace Client.Tests.Battle;

/// <summary>A battle's session from build to close: the same seed gives the same fight whatever ran before, and a closed battle is gone.</summary>
public sealed class BattleLifetimeTests : IDisposable
{
    private const int Seed = 7;
    private readonly BattleFixture battle = new();

    public void Dispose() => battle.Dispose();

    [Fact]
    public void BattleCloseBattleAgainGiveTheSameStateAndLeaveNothingReachable()
    {
        var (first, firstGone) = PlayAndClose(null);

        // What a previous battle and the script may leave behind: a used generator, a stray flow, record and pool.
        for (var i = 0; i < 100; i++)
        {
            // Moves the current generator on by a hundred draws; if that position carried over
            // into the next battle, the last hash would differ from the first.
            SkillManager.Instance.Range(0, 10);
        }

        CurLevelStateManagerV2.Instance = new CurLevelStateManagerV2();
        GlobalShareFightData.Instance = new GlobalShareFightData();
        CurLevelResPool.Instance.Init();

        // Closed early, so its hash must differ from the full fight's. That shows the hash follows
        // the battle's state, which gives the equality of the other two its meaning.
        var (middle, middleGone) = PlayAndClose(200);
        var (again, againGone) = PlayAndClose(null);

        Assert.Equal(first, again);
        Assert.NotEqual(first, middle);
        AssertCollected(firstGone);
        AssertCollected(middleGone);
        AssertCollected(againGone);
    }

    [Fact]
    public void ABuildThatFailsLeavesNoBattleAndChangesNoLaterOne()
    {
        var (before, _) = PlayAndClose(null);

        var failed = FailedBuild();
        Assert.False(BattleSession.Exists, "a failed build left its session current");
        Assert.Null(ArmyManager.Current);
        AssertCollected(failed);

        var (after, _) = PlayAndClose(null);
        Assert.Equal(before, after);
    }

    [Fact]
    public void AnArtChoiceThatDrawsNeverMovesTheOutcome()
    {
        var plain = FightRun.Play(Seed).StateHash();

        // The heroes' death clip becomes a random pick among one name: the same art, one more draw per death.
        var changed = new List<Solider_Meta_Info.AnimationClipInfo>();
        try
        {
            var drawn = FightRun.Play(Seed, tamper: r =>
            {
                foreach (var hero in r.Units.OfType<HeroControl>())
                {
                    foreach (var info in hero.solider_Meta_Info!.animationInfos)
                    {
                        // Requiring Single also keeps the list free of repeats: if two heroes
                        // share an info, the first visit changes its type and the second no longer
                        // matches.
                        if (info.curAnimationName == AnimationClipNameEnum.dead && info.curAnimationClipType == Solider_Meta_Info.CurAnimationClipType.Single)
                        {
                            info.curAnimationClipType = Solider_Meta_Info.CurAnimationClipType.Mutiply_Random;
                            info.paramters = string.Empty;
                            changed.Add(info);
                        }
                    }
                }
            }).StateHash();

            // Without a changed clip both runs would be identical and the comparison below would
            // pass without testing anything.
            Assert.NotEmpty(changed);
            Assert.Equal(plain, drawn);
        }
        finally
        {
            // In a finally block because the infos may be reached again by later battles, which
            // would otherwise start with the random clip type.
            foreach (var info in changed)
            {
                info.curAnimationClipType = Solider_Meta_Info.CurAnimationClipType.Single;
            }
        }
    }

    private static void AssertCollected(WeakReference[] refs)
    {
        // One pass may not be enough: an object with a finalizer survives the collection that
        // finds it, and it and what it holds can go only in a later one.
        for (var i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        Assert.All(refs, r => Assert.False(r.IsAlive, r.Target + " is still reachable after the battle closed"));
    }

    // Kept apart (and not inlined) so no local of the test holds the battle.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (string Hash, WeakReference[] Gone) PlayAndClose(int? closeAt)
    {
        WeakReference[] gone = [];
        // The references are taken in the callback, while the session is still current; after Play
        // returns there is none to read. A null closeAt becomes int.MaxValue, which lets the fight
        // run to its end.
        var run = FightRun.Play(Seed, closeAt: closeAt ?? int.MaxValue, tamper: r => gone = Owned(r.Driver, r.Units[^1]));
        Assert.False(BattleSession.Exists, "the closed battle's session is still current");
        return (run.Hash!, gone);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference[] FailedBuild()
    {
        using var host = HeadlessHost.Start();
        BattleContent.Serve();
        var setup = new GlobalShareFightData();
        setup.InitFightData(BattleFixture.SampleRecord());
        // The missing right army makes Build throw only after it has created scene objects, as the
        // lookups below confirm, so there is something to clean up.
        setup.rightArmyData = null!;
        Assert.ThrowsAny<NullReferenceException>(() => BattleSceneBuilder.Build(setup, Seed));

        // Destroyed objects leave the scene at the end of the frame; until then the scene still finds them.
        List<object?> objects = [setup, SceneObject.FindObjectOfType<ArmyManager>(), SceneObject.FindObjectOfType<mDataPool>(), SceneObject.FindObjectOfType<mMapModel>()];
        // A null here would mean the build stopped before making that object, and the later
        // collection check would prove nothing about it.
        Assert.All(objects, Assert.NotNull);
        var owned = objects.Select(o => new WeakReference(o)).ToArray();
        host.StepFrames(2);
        BattleContent.Release();
        return owned;
    }

    private static WeakReference[] Owned(ArmyManager? driver, NormalControl? unit)
    {
        var session = BattleSession.Current;
        List<object?> objects = [session, session.Buffs, session.ResPool, session.Shared, session.Flow, session.SideTotals, driver, unit, mMapModel.Current, mDataPool.Instance];
        // Nulls are left out because a weak reference to null is never alive and would pass the
        // check unnoticed.
        return [.. objects.Where(o => o is not null).Select(o => new WeakReference(o))];
    }
}
