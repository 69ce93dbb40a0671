/*
 * Tests skeleton playback on a three-bone fixture whose poses can be worked out by hand. Clips are
 * either applied straight to a skeleton or played through a SkeletonState, where SetAnimation puts
 * an entry on a track, Update moves time and raises callbacks, and Apply writes the blended pose.
 * The tests cover bone positions, events and completions, reuse of entries, mixing, and
 * allocation.
 */
using System.Numerics;
using Engine.Core;
using Engine.Headless;
using Engine.Rendering;
using Engine.Skeleton;

namespace Engine.Tests.Skeleton;

public sealed class SkeletonStateTests
{
    /// <summary>
    /// Clips return after others have played, so the allocation test replaces entries repeatedly
    /// instead of starting each clip once.
    /// </summary>
    private static readonly string[] MixOrder = ["swing", "lift", "swing", "hide", "lift"];

    // root -> arm (1 unit right of root) -> hand (1 unit along the arm). "swing" turns the arm 0 -> 90 degrees over
    // 1 s with an event at 0.5 s; "lift" raises the root by 2 over 1 s; "hide" empties the hand's slot at 0.5 s.
    private static SkeletonData Data()
    {
        // Bones refer to their parent by index, with -1 for the root, and slots and timelines use
        // the same bone indices: 0 root, 1 arm, 2 hand.
        var data = new SkeletonData("fixture",
            [new BoneData("root", -1, 0f, 0f, 0f), new BoneData("arm", 0, 1f, 0f, 0f), new BoneData("hand", 1, 1f, 0f, 0f)],
            [new SlotData("hand", 2, "fist", Color.White)]);
        data.AddAttachment(0, new SpriteAttachment("fist", Sprite.Create(new Texture2D(2, 2), 2f), 0f, 0f));
        data.AddClip(new SkeletonClip("swing", 1f, [new BoneTimeline(1, rotate: [(0f, 0f), (1f, 90f)])], events: [new SkeletonEvent(0.5f, "hit", "normalAttack")]));
        data.AddClip(new SkeletonClip("lift", 1f, [new BoneTimeline(0, translate: [(0f, 0f, 0f), (1f, 0f, 2f)])]));
        data.AddClip(new SkeletonClip("hide", 1f, slots: [new AttachmentTimeline(0, [(0.5f, null)])]));
        return data;
    }

    /// <summary>
    /// The hand sits at (1 + cos a, sin a) for arm angle a. At 0.5 s a is 45 degrees, giving
    /// (1.7071, 0.7071); at 1 s it is 90 degrees, giving (1, 1).
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 0f)]
    [InlineData(0.5f, 1.7071068f, 0.7071068f)]
    [InlineData(1f, 1f, 1f)]
    public void ThePoseAtATimeFollowsTheKeysDownTheBones(float time, float handX, float handY)
    {
        var data = Data();
        var skeleton = new Engine.Skeleton.Skeleton(data);
        data.FindClip("swing")!.Apply(skeleton, time, 1f);
        // Apply sets the bones' local poses; the world transforms read below must be computed from
        // them first.
        skeleton.UpdateWorld();

        var hand = Vector2.Transform(Vector2.Zero, skeleton.WorldOf(2));
        Assert.Equal(handX, hand.X, 4);
        Assert.Equal(handY, hand.Y, 4);
    }

    [Fact]
    public void EventsAndCompletionsFireOncePerPassAndAReplacedClipStaysQuiet()
    {
        var state = new SkeletonState(Data());
        var heard = new List<string>();
        state.EventRaised = (entry, e) => heard.Add(entry.Name + ":" + e.Text + "@" + entry.CompletedLoops);
        state.Completed = entry => heard.Add(entry.Name + " done " + entry.CompletedLoops);

        state.SetAnimation(0, "swing", loop: true);
        // The steps reach 0.4, 0.6 and 1.6 s. The event at 0.5 falls in the second; the third
        // crosses the end at 1.0 and then the event at 1.5, by which time one loop is counted.
        state.Update(0.4f);
        state.Update(0.2f);
        state.Update(1.0f); // passes the end and the next event in one step
        Assert.Equal(["swing:normalAttack@0", "swing done 1", "swing:normalAttack@1"], heard);

        heard.Clear();
        // The handler replaces the clip while Update is still working on it. The 2 s step would
        // also cross the end of swing, but the replaced entry must not report completion, so the
        // next callback heard is from lift.
        state.EventRaised = (entry, e) =>
        {
            heard.Add(e.Text);
            state.SetAnimation(0, "lift", loop: false);
        };
        state.SetAnimation(0, "swing", loop: false);
        state.Update(2f);
        state.Update(2f);
        Assert.Equal(["normalAttack", "lift done 1"], heard);
        Assert.True(state.GetCurrent(0)!.IsComplete);
    }

    [Fact]
    public void AnEntryOffItsTrackComesBackOnlyAfterAStepAsAFreshPlayOfAnotherGeneration()
    {
        var state = new SkeletonState(Data());
        var first = state.SetAnimation(0, "swing", loop: false)!;
        // Entries are reused objects, so a reference alone can't identify a play; the generation
        // taken here tells this play from later ones on the same object.
        var kept = first.Generation;
        // Values away from their defaults, so the later check can show that reuse resets them.
        first.TimeScale = 0.5f;
        first.Alpha = 0.25f;
        state.Update(0.6f);                        // past the event
        var done = new List<string>();
        // The suffix appears just when the callback's entry is both the first object and still the
        // first play, so a stale match would show in the recorded name.
        state.Completed = entry => done.Add(entry.Name + (ReferenceEquals(entry, first) && entry.IsPlay(kept) ? " (first)" : ""));

        // Replaced and started again within one step: never the same object.
        state.SetAnimation(0, "lift", loop: false);
        var again = state.SetAnimation(0, "swing", loop: false)!;
        Assert.NotSame(first, again);
        Assert.False(first.IsPlay(kept));

        state.Update(0.1f);                        // the two that left may play again
        // Two starts are needed because two entries left the track; exactly one of them must be
        // the first object, and it proves to be the second start, the one now current.
        var plays = new[] { state.SetAnimation(0, "hide", loop: false)!, state.SetAnimation(0, "hide", loop: false)! };
        var fresh = Assert.Single(plays, e => ReferenceEquals(e, first));
        Assert.Same(fresh, state.GetCurrent(0));
        Assert.Equal((1f, 1f, 0f, 0, false, 0, 0f), (fresh.TimeScale, fresh.Alpha, fresh.TrackTime, fresh.CompletedLoops, fresh.IsComplete, fresh.NextEvent, fresh.MixTime));
        Assert.Null(fresh.MixingFrom);

        // Its end is the new play's, not the first one's.
        state.Update(1.5f);
        // Plain "hide" without the suffix: same object, but the kept generation no longer matches.
        Assert.Equal(["hide"], done);
    }

    // A figure's first mixes happen mid-fight: a fresh state plays, fades and replaces clips on its reserve alone.
    [Fact]
    public void AFreshStateMixesClipsWithoutMakingEntries()
    {
        var data = Data();
        // A full run beforehand takes the one-time costs of first execution out of the
        // measurement.
        Play(new SkeletonState(data));
        // The smallest of three runs is compared, so a stray allocation in one run doesn't fail
        // the test.
        var least = long.MaxValue;
        for (var i = 0; i < 3; i++)
        {
            // The state is built before the counter is read: its constructor may allocate its
            // reserve, but playing must not.
            var state = new SkeletonState(data);
            CastCacheWarmUp.RunIfCollected();
            var before = GC.GetAllocatedBytesForCurrentThread();
            Play(state);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, least);

        static void Play(SkeletonState state)
        {
            // The mix lasts 0.2 s and each round steps 0.1 s, so clips are replaced while a fade
            // is still running.
            state.DefaultMix = 0.2f;
            foreach (var name in MixOrder)
            {
                state.SetAnimation(0, name, loop: false);
                state.SetAnimation(0, name, loop: true);
                state.Update(0.1f);
            }
        }
    }

    [Fact]
    public void TrackAndStateTimeScalesMultiply()
    {
        var state = new SkeletonState(Data());
        var entry = state.SetAnimation(0, "swing", loop: false)!;
        entry.TimeScale = 0.5f;
        state.TimeScale = 2f;
        // Entry time moves by 0.25 * 2 * 0.5 = 0.25 s; with the state's scale at zero it then
        // stays there.
        state.Update(0.25f);
        Assert.Equal(0.25f, entry.AnimationTime, 5);

        state.TimeScale = 0f;
        state.Update(1f);
        Assert.Equal(0.25f, entry.AnimationTime, 5);
    }

    [Fact]
    public void AlphaAndMixBlendOverWhatIsBelow()
    {
        var data = Data();
        var skeleton = new Engine.Skeleton.Skeleton(data);
        var state = new SkeletonState(data);
        state.SetAnimation(0, "lift", loop: false);
        state.SetAnimation(1, "swing", loop: false)!.Alpha = 0.5f;
        state.Update(1f);
        state.Apply(skeleton);
        // Track 1 lays half of swing's 90 degrees over track 0, which moves the root alone and so
        // keeps its full 2 units.
        Assert.Equal((2f, 45f), (skeleton.PoseOf(0).Y, skeleton.PoseOf(1).Rotation));

        // A clip started with a mix fades in over the one it replaces: a quarter of the way after a quarter of the mix.
        state.ClearTracks();
        state.DefaultMix = 0.4f;
        state.SetAnimation(0, "lift", loop: false);
        state.Update(1f);
        state.SetAnimation(0, "swing", loop: false);
        // A step of 0.1 s into a 0.4 s mix gives swing a weight of 0.25. Its own rotation there is
        // 9 degrees, so 2.25 shows, while lift keeps 0.75 of its 2 units.
        state.Update(0.1f);
        state.Apply(skeleton);
        Assert.Equal(2f * 0.75f, skeleton.PoseOf(0).Y, 4);
        Assert.Equal(9f * 0.25f, skeleton.PoseOf(1).Rotation, 4);

        // Now 0.5 s in, the mix is over: swing counts fully at 45 degrees, and the root is back at
        // 0 because Apply doesn't build on the pose it wrote before.
        state.Update(0.4f);
        state.Apply(skeleton);
        Assert.Equal((0f, 45f), (skeleton.PoseOf(0).Y, skeleton.PoseOf(1).Rotation));
        Assert.Null(state.GetCurrent(0)!.MixingFrom);
    }

    [Fact]
    public void AttachmentKeysHideSlotsAndAMissingClipCompletesEmptyLoggedOnce()
    {
        using var host = HeadlessHost.Start();
        var data = Data();
        var skeleton = new Engine.Skeleton.Skeleton(data);
        var state = new SkeletonState(data);
        state.SetAnimation(0, "hide", loop: false);
        state.Update(0.6f);
        state.Apply(skeleton);
        Assert.Null(skeleton.AttachmentOf(0));

        var done = 0;
        state.Completed = _ => done++;
        state.SetAnimation(0, "nothing", loop: false);
        state.SetAnimation(1, "nothing", loop: false);
        // A clip name that doesn't exist still completes on the next update, once per track, so
        // code waiting for completion isn't left hanging; the warning comes once for the name.
        state.Update(0.01f);
        Assert.Equal(2, done);
        Assert.Single(Log.Captured, e => e.Level == LogLevel.Warning && e.Message.Contains("\"nothing\"", StringComparison.Ordinal));
    }
}
