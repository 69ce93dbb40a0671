/*
 * Checks the static Messenger: listeners with zero, one or two arguments are stored under a string
 * key and called in the order they were added. The harder cases are changes made while a broadcast
 * runs, listeners that throw, and listeners whose argument types do not fit the key. Two tests
 * also measure that broadcasting, and adding and removing after a first round, allocate nothing on
 * the current thread. Listeners report into the calls list, which is new for each test.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Messaging;

namespace Engine.Tests.Messaging;

public sealed class MessengerTests : IDisposable
{
    private readonly List<string> calls = [];

    /// <summary>
    /// The listeners are shared by the whole process, so they are cleared both before and after a
    /// test; otherwise leftovers would change its calls and counts.
    /// </summary>
    public MessengerTests() => Messenger.Clear();

    public void Dispose() => Messenger.Clear();

    [Fact]
    public void EveryFormReachesItsListenersInAddOrder()
    {
        Messenger.AddListener("pause", () => calls.Add("a"));
        Messenger.AddListener("pause", () => calls.Add("b"));
        // The list travels as one argument; the listener picks items 0 and 2 out of it.
        Messenger.AddListener<ArrayList>("lihui", list => calls.Add("lihui " + list[0] + " " + list[2]));
        Messenger.AddListener<string[]>("zp", args => calls.Add("zp " + string.Join("/", args)));
        Messenger.AddListener<int>("heroStartFight", id => calls.Add("hero " + id));
        Messenger.AddListener<Vector2, string>("motherShipStartUseSkill", (p, skill) => calls.Add("ship " + p.X + "," + p.Y + " " + skill));

        Messenger.Broadcast("pause");
        Messenger.Broadcast("lihui", new ArrayList { 1001, 0, "skill" });
        Messenger.Broadcast("zp", new[] { "shake", "0.5" });
        Messenger.Broadcast("heroStartFight", 7);
        Messenger.Broadcast("motherShipStartUseSkill", new Vector2(2, 3), "strike");

        Assert.Equal(["a", "b", "lihui 1001 skill", "zp shake/0.5", "hero 7", "ship 2,3 strike"], calls);
    }

    [Fact]
    public void AddAndRemoveDuringABroadcastTakeEffectFromTheNextOne()
    {
        // Declared ahead of its lambda because the first listener captures it. It is assigned
        // before anything is broadcast.
        Action? second = null;
        Action late = () => calls.Add("late");
        Action first = () =>
        {
            calls.Add("first");
            Messenger.RemoveListener("pause", second!);
            Messenger.AddListener("pause", late);
        };
        second = () => calls.Add("second");
        Messenger.AddListener("pause", first);
        Messenger.AddListener("pause", second);

        Messenger.Broadcast("pause");
        // The removed listener still runs and the added one does not: a broadcast keeps to the
        // listeners it started with.
        Assert.Equal(["first", "second"], calls);

        calls.Clear();
        // Removed before broadcasting again, since it would otherwise add the late listener a
        // second time.
        Messenger.RemoveListener("pause", first);
        Messenger.Broadcast("pause");
        Assert.Equal(["late"], calls);
    }

    [Fact]
    public void AListenerThatRemovesItselfStillLetsTheOthersRun()
    {
        Action? self = null;
        self = () =>
        {
            calls.Add("self");
            Messenger.RemoveListener("resume", self!);
        };
        Messenger.AddListener("resume", self);
        Messenger.AddListener("resume", () => calls.Add("other"));

        Messenger.Broadcast("resume");
        Messenger.Broadcast("resume");

        // The first broadcast gives self and other, the second only other. Removing the entry that
        // is running must not make the loop skip its neighbour.
        Assert.Equal(["self", "other", "other"], calls);
    }

    [Fact]
    public void AThrowingListenerIsLoggedAndTheOthersStillRun()
    {
        using var log = new LogCapture();
        Messenger.AddListener("EndFight", () => calls.Add("before"));
        Messenger.AddListener("EndFight", () => throw new InvalidOperationException("boom"));
        Messenger.AddListener("EndFight", () => calls.Add("after"));

        Messenger.Broadcast("EndFight");

        Assert.Equal(["before", "after"], calls);
        // The exception is caught per listener and becomes one error line holding both the key and
        // the exception's message.
        Assert.Single(log.Errors);
        Assert.Contains("EndFight", log.Errors[0]);
        Assert.Contains("boom", log.Errors[0]);
    }

    [Fact]
    public void SameHandlerTwiceRunsTwiceAndOneRemoveLeavesOne()
    {
        Action handler = () => calls.Add("x");
        Messenger.AddListener("pause", handler);
        Messenger.AddListener("pause", handler);
        Messenger.Broadcast("pause");
        Messenger.RemoveListener("pause", handler);
        Messenger.Broadcast("pause");

        // Two runs from the first broadcast and one from the second, because a remove takes away
        // one registration and not both.
        Assert.Equal(3, calls.Count);
        Assert.Equal(1, Messenger.ListenerCount("pause"));
    }

    [Fact]
    public void MismatchedFormsAreOneErrorLineAndNothingIsCalled()
    {
        using var log = new LogCapture();
        Messenger.AddListener("pause", () => calls.Add("pause"));

        // The first listener fixed the key's form to no arguments. This add is refused with an
        // error naming Int32, and the broadcast with an int below is refused with a second one.
        Messenger.AddListener<int>("pause", _ => calls.Add("int listener"));
        Messenger.Broadcast("pause", 5);

        Assert.Empty(calls);
        Assert.Equal(2, log.Errors.Count);
        Assert.Contains("Int32", log.Errors[0]);
        Assert.Equal(1, Messenger.ListenerCount("pause"));
    }

    [Fact]
    public void UnknownKeysAndHandlersChangeNothing()
    {
        using var log = new LogCapture();
        Messenger.Broadcast("nobody listens");
        Messenger.Broadcast("nobody listens", new[] { "a" });
        Messenger.RemoveListener("nobody listens", () => { });
        Messenger.AddListener("pause", () => calls.Add("kept"));
        // A separate lambda is a different delegate even under the same key, so nothing matches
        // and the listener added above stays.
        Messenger.RemoveListener("pause", () => calls.Add("other lambda"));
        Messenger.Broadcast("pause");

        Assert.Equal(["kept"], calls);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void BroadcastAllocatesNothing()
    {
        var count = 0;
        for (var i = 0; i < 100; i++)
        {
            Messenger.AddListener("pause", () => count++);
            Messenger.AddListener<int>("heroStartFight", id => count += id);
            Messenger.AddListener<string[]>("zp", _ => count++);
        }

        // Made outside the measured loop, as a new array in each round would count as an
        // allocation.
        var args = new[] { "shake", "1" };
        // One unmeasured round of the three forms comes first, to keep one-time allocations out of
        // the result.
        Messenger.Broadcast("pause");
        Messenger.Broadcast("heroStartFight", 1);
        Messenger.Broadcast("zp", args);

        // Called before the first reading, so anything it allocates on this thread is not counted.
        CastCacheWarmUp.RunIfCollected();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            Messenger.Broadcast("pause");
            Messenger.Broadcast("heroStartFight", 1);
            Messenger.Broadcast("zp", args);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Each round adds 100 from each of the three forms (the int listeners add their argument,
        // 1), so 300. The unmeasured round and the 100 measured ones make 101 rounds, 30,300 in
        // total.
        Assert.Equal(101 * 300, count);
    }

    // A listener removed during a broadcast still hears the broadcasts that began before (the outer one hears b and
    // c), a broadcast nested inside sees the removal at once, nobody after a removed one is skipped, the order holds.
    [Fact]
    public void RemovalsDuringABroadcastKeepItsListenersAndReachNestedOnes()
    {
        Action? b = null, c = null;
        var nested = false;
        Action a = () =>
        {
            calls.Add("a");
            // The flag lets only the first call remove b and broadcast again; without it the
            // nested broadcast would recurse without end.
            if (!nested)
            {
                nested = true;
                Messenger.RemoveListener("pause", b!);
                Messenger.Broadcast("pause");
            }
        };
        b = () => calls.Add("b");
        c = () =>
        {
            calls.Add("c");
            Messenger.RemoveListener("pause", c!);
        };
        Messenger.AddListener("pause", a);
        Messenger.AddListener("pause", b);
        Messenger.AddListener("pause", c);
        Messenger.AddListener("pause", () => calls.Add("d"));

        Messenger.Broadcast("pause");
        // The outer broadcast calls a, which removes b and starts the nested one: a, c, d. There c
        // removes itself. The outer one then goes on with its own listeners b, c and d, and the
        // second removal of c does nothing.
        Assert.Equal(["a", "a", "c", "d", "b", "c", "d"], calls);
        Assert.Equal(2, Messenger.ListenerCount("pause"));

        calls.Clear();
        Messenger.Broadcast("pause");
        Assert.Equal(["a", "d"], calls);
    }

    // Listeners that come and go every tick (a cast's finish, a cut-in) cost nothing once the key's set has grown.
    [Fact]
    public void AddingAndRemovingAllocateNothingOnceTheSetHasGrown()
    {
        // The delegates exist before the measurement, so only the messenger's own work can
        // allocate.
        Action<int>[] handlers = [_ => { }, _ => { }, _ => { }];
        foreach (var h in handlers)
        {
            Messenger.AddListener("heroStartFight", h);
        }

        // Adding all three and removing them again grows the key's storage to the size needed and
        // leaves it empty for the measured rounds.
        foreach (var h in handlers)
        {
            Messenger.RemoveListener("heroStartFight", h);
        }

        CastCacheWarmUp.RunIfCollected();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            foreach (var h in handlers)
            {
                Messenger.AddListener("heroStartFight", h);
            }

            Messenger.Broadcast("heroStartFight", i);
            // Removed in the order middle, first, last, so that removal is not only tried from one
            // end.
            Messenger.RemoveListener("heroStartFight", handlers[1]);
            Messenger.RemoveListener("heroStartFight", handlers[0]);
            Messenger.RemoveListener("heroStartFight", handlers[2]);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, Messenger.ListenerCount("heroStartFight"));
    }
}
