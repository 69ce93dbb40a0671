/*
 * Checks that SignalList behaves like a C# multicast delegate when handlers change the list or
 * raise again from inside a raise. Run plays one scenario against an ISignal and returns the call
 * log. The theory compares the log from a delegate field with the one from the list, so the
 * delegate supplies the expected order and no case spells it out. A separate fact covers the point
 * where Raise and a delegate differ, a handler that throws.
 */
using Client.Battle.Model;

namespace Client.Tests.Battle.Model;

public sealed class SignalListTests
{
    // Each case runs the same handlers against a multicast delegate field and against the list; both must call the
    // same handlers in the same order over two raises.
    [Theory]
    [InlineData("removes itself")]
    [InlineData("removes a later one")]
    [InlineData("removes an earlier one")]
    [InlineData("adds one")]
    [InlineData("raises again")]
    [InlineData("is added twice and removed once")]
    public void CallsTheSameHandlersAsAMulticastField(string scenario)
    {
        // Equal logs mean equal order as well as equal handlers. For "removes itself" both give a1
        // b1 c1 | b3 c3: a still runs in the raise that removes it.
        Assert.Equal(Run(scenario, new MulticastSignal()), Run(scenario, new ListSignal()));
    }

    [Fact]
    public void RaiseLogsAThrowingHandlerAndRunsTheRestWhileInvokeStopsAtIt()
    {
        var calls = new List<string>();
        var signal = new SignalList<int>();
        signal.Add(_ => calls.Add("a"));
        signal.Add(_ => throw new InvalidOperationException("boom"));
        signal.Add(_ => calls.Add("c"));

        // Raise catches the exception from the second handler and goes on to c; Invoke below lets
        // it out, so c is not reached.
        signal.Raise(1, "test signal");
        Assert.Equal(["a", "c"], calls);

        calls.Clear();
        Assert.Throws<InvalidOperationException>(() => signal.Invoke(1));
        Assert.Equal(["a"], calls);
    }

    private static List<string> Run(string scenario, ISignal signal)
    {
        var calls = new List<string>();
        // The locals start as null because the lambdas refer to each other and to themselves; they
        // are all assigned before the first raise.
        Action<int>? a = null, b = null, c = null, late = null;
        late = _ => calls.Add("late");
        a = n =>
        {
            calls.Add("a" + n);
            switch (scenario)
            {
                case "removes itself":
                    signal.Remove(a!);
                    break;
                case "removes a later one":
                    signal.Remove(c!);
                    break;
                case "adds one":
                    // The handler added here waits for the next raise, so the log is a1 b1 c1 | a3
                    // b3 c3 late. The second raise adds it once more, which no longer shows.
                    signal.Add(late);
                    break;
                // The guard on n stops endless recursion. The inner raise finishes before the
                // outer goes on: a1 a2 b2 c2 b1 c1.
                case "raises again" when n == 1:
                    signal.Raise(2);
                    break;
            }
        };
        b = n => calls.Add("b" + n);
        c = n =>
        {
            calls.Add("c" + n);
            if (scenario == "removes an earlier one")
            {
                signal.Remove(a!);
            }
        };

        signal.Add(a);
        signal.Add(b);
        signal.Add(c);
        if (scenario == "is added twice and removed once")
        {
            signal.Add(a);
            // Delegate removal takes the last match, so a b c a becomes a b c and not b c a.
            signal.Remove(a);
        }

        signal.Raise(1);
        calls.Add("|");
        signal.Raise(3);
        return calls;
    }

    private interface ISignal
    {
        void Add(Action<int> handler);

        void Remove(Action<int> handler);

        void Raise(int arg);
    }

    private sealed class MulticastSignal : ISignal
    {
        private Action<int>? field;

        public void Add(Action<int> handler) => field += handler;

        public void Remove(Action<int> handler) => field -= handler;

        /// <summary>
        /// Delegates are immutable, so a raise keeps to the handlers present when it began,
        /// whatever they do to the field.
        /// </summary>
        public void Raise(int arg) => field?.Invoke(arg);
    }

    private sealed class ListSignal : ISignal
    {
        private readonly SignalList<int> list = new();

        public void Add(Action<int> handler) => list.Add(handler);

        public void Remove(Action<int> handler) => list.Remove(handler);

        public void Raise(int arg) => list.Raise(arg, "test signal");
    }
}
