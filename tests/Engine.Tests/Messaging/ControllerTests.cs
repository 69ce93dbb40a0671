/*
 * Checks how the controller routes a message by name, either to a registered command class or to
 * the views that listed that name. A command hides the views for its name until it is removed. The
 * nested views record what reaches them, throw, or change the registrations in the middle of a
 * delivery, which the controller has to withstand.
 */
using Engine.Messaging;

namespace Engine.Tests.Messaging;

public sealed class ControllerTests
{
    private readonly Controller controller = new();

    [Fact]
    public void ViewsGetTheirNamesOnlyAndACommandTakesPrecedence()
    {
        var hits = new RecordingView("hits");
        var both = new RecordingView("both");
        controller.RegisterViewCommand(hits, ["hL"]);
        controller.RegisterViewCommand(both, ["hL", "trigger_jinzhan_baodian_effect"]);
        controller.RegisterViewCommand(both, ["hL"]);   // a second registration adds nothing

        controller.ExecuteCommand(new Message("hL", 1));
        controller.ExecuteCommand(new Message("trigger_jinzhan_baodian_effect", 2));
        // A name without a command or a view is ignored without an exception.
        controller.ExecuteCommand(new Message("unknown", 3));

        Assert.Equal(["hits hL 1"], hits.Seen);
        Assert.Equal(["both hL 1", "both trigger_jinzhan_baodian_effect 2"], both.Seen);

        // The counter is static because the controller is given a type and not an instance, so it
        // is reset before use.
        CountingCommand.Executed = 0;
        controller.RegisterCommand("hL", typeof(CountingCommand));
        controller.ExecuteCommand(new Message("hL", 4));
        Assert.Equal(1, CountingCommand.Executed);
        // Message 4 went to the command alone, so the view's list has not grown.
        Assert.Equal(["hits hL 1"], hits.Seen);

        controller.RemoveCommand("hL");
        controller.RemoveViewCommand(hits, ["hL"]);
        controller.ExecuteCommand(new Message("hL", 5));
        Assert.Equal(["hits hL 1"], hits.Seen);
        Assert.Equal("both hL 5", both.Seen[^1]);
    }

    [Fact]
    public void AViewMayRemoveViewsWhileAMessageIsDeliveredAndAThrowingViewIsLogged()
    {
        using var log = new LogCapture();
        var second = new RecordingView("second");
        var thrower = new ThrowingView();
        // The callback removes the second view during the first delivery. That delivery still
        // reaches it, the next one does not, and the repeated removal in the second delivery finds
        // nothing to do.
        var first = new RecordingView("first", v => controller.RemoveViewCommand(second, ["hL"]));
        controller.RegisterViewCommand(first, ["hL"]);
        controller.RegisterViewCommand(thrower, ["hL"]);
        controller.RegisterViewCommand(second, ["hL"]);

        controller.ExecuteCommand(new Message("hL", null));
        controller.ExecuteCommand(new Message("hL", null));

        Assert.Equal(2, first.Seen.Count);
        Assert.Single(second.Seen);
        // One error for each of the two deliveries; the throw did not keep the second view from
        // its single message.
        Assert.Equal(2, log.Errors.Count);
    }

    [Fact]
    public void OnlyCommandClassesRegister() =>
        Assert.Throws<ArgumentException>(() => controller.RegisterCommand("x", typeof(string)));

    private sealed class RecordingView(string name, Action<RecordingView>? onMessage = null) : IView
    {
        public List<string> Seen { get; } = [];

        public void OnMessage(IMessage message)
        {
            Seen.Add(name + " " + message.Name + " " + message.Body);
            onMessage?.Invoke(this);
        }
    }

    private sealed class ThrowingView : IView
    {
        public void OnMessage(IMessage message) => throw new InvalidOperationException("view failed");
    }

    private sealed class CountingCommand : ICommand
    {
        /// <summary>
        /// Public and static so that the test can read it without holding the instance that ran.
        /// </summary>
        public static int Executed;

        public void Execute(IMessage message) => Executed++;
    }
}
