using System.Numerics;
using Client.Foundation;
using Client.Launch;
using DevServer.Game;
using Engine.Core;
using Engine.Headless;
using Engine.Rendering;

namespace App.Tests;

/// <summary>
/// The default run (channel "none") against the App's own local services: after the hand-over the sample script
/// links to the local game server, logs in and keeps the heartbeat, and its title says so; a stopped game server
/// brings up the network box once, and the link comes back when the server does.
/// </summary>
public sealed class GameLinkTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);

    // The script's pause between two tries.
    private const int RetrySeconds = 2;

    [Fact]
    public void TheScriptKeepsItsLinkShowsTheBoxWhileTheServerIsDownAndRelinks()
    {
        using var run = InProcessLaunch.Begin();
        var services = run.Start.Services!;
        run.StepUntil(() => LinkLine(run.Host) is { } line && line.EndsWith("heartbeats 2", StringComparison.Ordinal));

        Assert.StartsWith("server Local: online as captain guest", LinkLine(run.Host), StringComparison.Ordinal);
        var session = services.Game!.Sessions.Single();
        var frames = Frames(session, 3);
        Assert.Equal([GameOpcodes.Login, GameOpcodes.Heartbeat, GameOpcodes.Heartbeat], frames.Select(f => (int)f.PacketType));
        Assert.Equal("guest", ProtoBuf.Serializer.Deserialize<LoginRequest>(frames[0].Body.AsSpan()).account);
        Assert.Empty(Boxes());

        services.StopGame();
        run.StepUntil(() => LinkLine(run.Host) == "server Local: link lost, retrying");

        // Further tries fail while the server is down: still the one box, with the launch's network text and one button.
        run.Host.StepFrames(30 * 3 * RetrySeconds);
        run.StepUntil(() => InProcessLaunch.ScriptLink("State")!.ToString() == "Lost");
        var box = Assert.Single(Boxes());
        Assert.Equal(LanguageMgr.Get("warnText_NetworkDiscnt"), box.txtContent!.text);
        Assert.False(box.btnClose!.SceneObject.ActiveSelf);
        Assert.True(box.btnOk!.SceneObject.ActiveSelf);

        services.StartGame();
        run.StepUntil(() => LinkLine(run.Host) is { } line && line.StartsWith("server Local: online", StringComparison.Ordinal));
        run.Host.StepFrames(2);

        Assert.Empty(Boxes());
        Assert.Equal(2, InProcessLaunch.ScriptLink("Logins"));
        Assert.Equal(GameOpcodes.Login, Frames(services.Game!.Sessions.Single(), 1)[0].PacketType);
        Assert.DoesNotContain(Log.Captured, e => e.Level == LogLevel.Error);
    }

    // A server list that is empty or no JSON is a link not made: the box stays up, the same one, while the script asks
    // again, and goes once a list with the server comes.
    [Theory]
    [InlineData("{\"server\":[]}")]
    [InlineData("<html>busy</html>")]
    public void AnUnusableServerListIsAskedForAgain(string answer)
    {
        using var run = InProcessLaunch.Begin();
        var services = run.Start.Services!;
        var list = services.Master.ServerList;
        services.Master.ServerList = answer;
        run.StepUntil(() => Boxes().Length == 1);
        var box = Boxes()[0];
        run.Host.StepFrames(30 * 2 * RetrySeconds);
        Assert.Same(box, Assert.Single(Boxes()));
        Assert.Empty(services.Game!.Sessions);

        services.Master.ServerList = list;
        run.StepUntil(() => Equals(InProcessLaunch.ScriptLink("Logins"), 1));
        run.Host.StepFrames(2);
        Assert.Empty(Boxes());
    }

    // A server that stops reading leaves the connection open but answers no heartbeat: after three unanswered
    // beats the script counts the link as lost and links again (a new session, which answers).
    [Fact]
    public void UnansweredHeartbeatsCountAsALostLink()
    {
        using var run = InProcessLaunch.Begin();
        var services = run.Start.Services!;
        run.StepUntil(() => Equals(InProcessLaunch.ScriptLink("Logins"), 1));
        services.Game!.Sessions.Single().Fault(GameFault.SlowPeer);

        run.StepUntil(() => Boxes().Length == 1);
        Assert.False(services.Game.Sessions[0].IsClosed);
        var sent = (int)InProcessLaunch.ScriptLink("HeartbeatsSent")!;
        Assert.InRange(sent, 3, 4);

        run.StepUntil(() => Equals(InProcessLaunch.ScriptLink("Logins"), 2));
        run.Host.StepFrames(2);
        Assert.Empty(Boxes());
        Assert.Equal(2, services.Game.Sessions.Count);
    }

    // With a publisher channel whose SDK fails the login, the channel's box comes up over the title, the script stays
    // unlinked, and the box's one button quits.
    [Fact]
    public void AFailedChannelLoginShowsTheBoxWhoseButtonQuits()
    {
        using var run = InProcessLaunch.Begin(channel: (int)PLATFORM_TYPE.VUQAndroid, loginFails: true);
        try
        {
            run.StepUntil(() => Boxes().Length > 0);
            run.Host.StepFrames(2);

            var box = Assert.Single(Boxes());
            Assert.Equal(AndroidPublisherChannel.LoginFailedText, box.txtContent!.text);
            Assert.Equal("server: not logged in", LinkLine(run.Host));
            Assert.Empty(run.Start.Services!.Game!.Sessions);
            Assert.False(Application.QuitRequested);

            var button = Camera.Main!.WorldToScreenPoint(box.btnOk!.Transform.Position);
            run.Host.Input.Click(new Vector2(button.X, button.Y));
            run.Host.StepFrames(2);

            Assert.True(Application.QuitRequested);
            Assert.Empty(Boxes());
        }
        finally
        {
            Application.ResetRunState();
        }
    }

    private static HotShowBox[] Boxes() => SceneObject.FindObjectsOfType<HotShowBox>();

    // The title's link line as drawn, or none while the title is not up.
    private static string? LinkLine(HeadlessHost host)
    {
        foreach (var draw in host.Draws)
        {
            if (draw.ObjectName == "ScriptLink" && draw.Text is { Length: > 0 } text)
            {
                return text;
            }
        }

        return null;
    }

    private static ReceivedFrame[] Frames(GameSession session, int count)
    {
        var frames = new ReceivedFrame[count];
        for (var i = 0; i < count; i++)
        {
            frames[i] = session.NextFrame(Wait) ?? throw new TimeoutException("the game server got no frame " + i);
        }

        return frames;
    }
}
