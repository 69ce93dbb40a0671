/*
 * Drives an EventManager, which maps integer ids to handlers, through adding, calling, removing
 * and clearing. Handlers append text to the shared calls list, so a test sees both which of them
 * ran and in what order. xUnit makes a new instance of the class for each test, so the manager and
 * the list start out empty.
 */
using Client.Foundation;

namespace Client.Tests.Foundation;

public sealed class EventManagerTests
{
    private const int ConnectError = 1000001;
    private readonly EventManager events = new();
    private readonly List<string> calls = [];

    [Fact]
    public void HandlersOfAnIdRunInOrderWithTheArgument()
    {
        Action<object> one = o => calls.Add("one " + o);
        events.AddListener(5, one);
        events.AddListener(5, o => calls.Add("two " + o));
        events.AddListener(5, one);
        events.AddListener(6, o => calls.Add("six"));

        events.CallEvent(5, "x");
        Assert.Equal(["one x", "two x", "one x"], calls);

        calls.Clear();
        // The handler was added first and third, and removal takes its last occurrence, leaving
        // one, two. Taking the first would leave two, one.
        events.RemoveListener(5, one);
        events.CallEvent(5, "y");
        Assert.Equal(["one y", "two y"], calls);
    }

    [Fact]
    public void AFailingHandlerIsLoggedAndTheNextStillRuns()
    {
        using var log = new LogCapture();
        // The throwing handler is added first, so the second entry only appears if the exception
        // stays inside CallEvent.
        events.AddListener(5, _ => throw new InvalidOperationException("boom"));
        events.AddListener(5, o => calls.Add("after " + o));

        events.CallEvent(5, "x");

        Assert.Equal(["after x"], calls);
        Assert.Single(log.Errors, e => e.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void UnknownIdsCallNothingAndLogNothing()
    {
        using var log = new LogCapture();
        events.CallEvent(42, null!);
        // For an unknown id this variant returns quietly, while RemoveListener throws.
        events.RemoveListenerForLogin(42, _ => { });
        Assert.Empty(calls);
        Assert.Empty(log.Errors);
        Assert.Empty(log.Infos);
    }

    [Fact]
    public void RemovingFromAnUnknownOrEmptiedIdFailsWithTheMessengerTexts()
    {
        Action<object> handler = _ => { };
        events.AddListener(7, handler);
        events.RemoveListener(7, handler);
        // Removing the last handler also removes the key, so the second removal below meets an
        // unknown id.
        Assert.False(events.eventTable.ContainsKey(7));

        var unknown = Assert.Throws<Exception>(() => events.RemoveListener(7, handler));
        Assert.Equal("Attempting to remove listener for type \"7\" but Messenger doesn't know about this event type.", unknown.Message);
        events.RemoveListenerForLogin(7, handler);

        // A null entry is set by hand because normal removal deletes the key. CallEvent then
        // throws with just the id as its message, and the key stays.
        events.eventTable[8] = null;
        var empty = Assert.Throws<Exception>(() => events.RemoveListener(8, handler));
        Assert.Equal("Attempting to remove listener with for event type \"8\" but current listener is null.", empty.Message);
        Assert.Equal("8", Assert.Throws<Exception>(() => events.CallEvent(8, null!)).Message);
        Assert.True(events.eventTable.ContainsKey(8));
    }

    [Fact]
    public void TheConnectionFailureIdGetsTraceLines()
    {
        using var log = new LogCapture();
        events.AddListener(ConnectError, o => calls.Add("failed"));
        events.CallEvent(ConnectError, null!);

        // The text is compared exactly, leading space included; "False" appears because a handler
        // is registered.
        Assert.Equal([" eventTable[NotiConst.ConnectError] == null  False", "p_eventtype ........................."], log.Infos);
        Assert.Equal(["failed"], calls);
    }

    [Fact]
    public void RemoveAllEmptiesTheTable()
    {
        events.AddListener(1, _ => calls.Add("1"));
        events.RemoveAllListener();
        events.CallEvent(1, null!);
        Assert.Empty(events.eventTable);
        Assert.Empty(calls);
    }
}
