/*
 * Follows messages from AppFacade to the views registered under their names. RecordingView keeps
 * what it receives, so tests can compare names, bodies and order. The facade is static and
 * outlives a test, so it is reset before and after each one. The headless host starts in a field
 * initializer, ahead of the constructor body, and is disposed after the last reset.
 */
using Client.Foundation;
using Engine.Core;
using Engine.Headless;
using Engine.Messaging;

namespace Client.Tests.Foundation;

public sealed class FacadeTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Start();

    public FacadeTests() => AppFacade.Reset();

    public void Dispose()
    {
        AppFacade.Reset();
        host.Dispose();
    }

    [Fact]
    public void InstanceIsOneFacadeAndStartUpGivesAnEmptyModelMap()
    {
        var facade = AppFacade.Instance;
        Assert.Same(facade, AppFacade.Instance);
        // The map stays null until StartUp creates it, so this check has to come first.
        Assert.Null(facade.m_modelMap);
        facade.StartUp();
        Assert.Empty(facade.m_modelMap!);
        Assert.True(facade.Controller.IsInitialized);
    }

    [Fact]
    public void ViewsReceiveTheMessagesTheyRegisteredFor()
    {
        AppFacade.Instance.StartUp();
        var spawner = new SceneObject("FxSpawnMgr").AddComponent<RecordingView>();
        var render = new SceneObject("mTestRenderImageV2").AddComponent<RecordingView>();
        spawner.RegisterMessage(spawner, [FixNotiConst.trigger_jinzhan_baodian_effect]);
        render.RegisterMessage(render, [FixNotiConst.hL]);
        // Empty and null name lists are accepted and leave the earlier hL registration as it was;
        // "effect" still arrives once.
        render.RegisterMessage(render, []);
        render.RegisterMessage(render, null);

        object[] body = ["spark", 1];
        AppFacade.Instance.SendMessageCommand(FixNotiConst.trigger_jinzhan_baodian_effect, body);
        AppFacade.Instance.SendMessageCommand(FixNotiConst.hL, "effect");
        using (var log = new LogCapture())
        {
            AppFacade.Instance.SendMessageCommand("no such message", null);
            AppFacade.Instance.SendMessageCommand(null!, body);
            // Neither send throws, and the two together log exactly one error.
            Assert.Single(log.Errors);
        }

        Assert.Equal([FixNotiConst.trigger_jinzhan_baodian_effect], spawner.Seen.Select(m => m.Name));
        // The body reaches the view as the same array, not as a copy.
        Assert.Same(body, spawner.Seen[0].Body);
        Assert.Equal(["effect"], render.Seen.Select(m => m.Body));

        render.RemoveMessage(render, [FixNotiConst.hL]);
        AppFacade.Instance.SendMessageCommand(FixNotiConst.hL, "again");
        Assert.Single(render.Seen);
    }

    [Fact]
    public void AKeptMessageKeepsItsBodyWhileTheNameIsSentAgain()
    {
        AppFacade.Instance.StartUp();
        var view = new SceneObject("FxSpawnMgr").AddComponent<RecordingView>();
        view.RegisterMessage(view, [FixNotiConst.hL]);
        object[] first = ["a"], second = ["b"];

        AppFacade.Instance.SendMessageCommand(FixNotiConst.hL, first);
        AppFacade.Instance.SendMessageCommand(FixNotiConst.hL, second);
        AppFacade.Instance.SendMessageCommand(FixNotiConst.hL, first);
        AppFacade.Instance.SendMessageCommand(FixNotiConst.hL, null);
        // Bodies are read only after all four sends. If the sends shared one message object that
        // was overwritten each time, all four entries would show null here.
        Assert.Equal(new object?[] { first, second, first, null }, view.Seen.Select(m => m.Body));
        Assert.All(view.Seen, m => Assert.Equal(FixNotiConst.hL, m.Name));

        // A sender that reuses its body array (the sparks do) sends without allocating once warm.
        view.Seen.Capacity = 16;
        // This fifth message takes any one-time allocation before measuring starts. The capacity
        // of 16 keeps the list from growing when the sixth is added.
        AppFacade.Instance.SendMessageCommand(FixNotiConst.hL, second);
        CastCacheWarmUp.RunIfCollected();
        // The counter covers the current thread only, so work on other threads does not disturb
        // the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        AppFacade.Instance.SendMessageCommand(FixNotiConst.hL, second);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(second, view.Seen[^1].Body);
    }

    [Fact]
    public void TheBaseViewIgnoresMessages()
    {
        var view = new SceneObject("v").AddComponent<View>();
        view.RegisterMessage(view, ["hL"]);
        AppFacade.Instance.SendMessageCommand("hL", null);
        // The send must pass without an exception and leave the view registered once.
        Assert.Equal(1, AppFacade.Instance.Controller.ViewCount("hL"));
    }

    private sealed class RecordingView : View
    {
        public List<IMessage> Seen { get; } = [];

        /// <summary>
        /// Keeps the message reference itself, so a later change to that object would show up in
        /// Seen.
        /// </summary>
        public override void OnMessage(IMessage message) => Seen.Add(message);
    }
}
