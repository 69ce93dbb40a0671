/*
 * Switches a hundred controls off and on in bursts, keeping a list of the expected order
 * alongside, then broadcasts the pause event and compares the names heard. Listening notes its
 * name when PauseGame is called.
 */
using Client.Battle.Model;
using Client.Foundation;
using Engine.Core;
using Engine.Headless;
using Engine.Messaging;

namespace Client.Tests.Battle.Model;

public sealed class ControlHubTests
{
    // Controls leave and come back in bursts (pooled projectiles): an event still reaches exactly the enabled ones,
    // in the order they were enabled, and the last one out takes the listener with it.
    [Fact]
    public void EventsReachTheEnabledControlsInEnableOrderThroughManyLeavesAndReturns()
    {
        using var host = HeadlessHost.Start();
        var heard = new List<string>();
        // Taken before the controls exist, so the later comparison allows for listeners that
        // aren't theirs.
        var others = Messenger.ListenerCount(FixNotiConst.pause);
        var controls = Enumerable.Range(0, 100).Select(i => new SceneObject("c" + i).AddComponent<Listening>()).ToList();
        controls.ForEach(c => c.Heard = heard);
        var expected = new List<Listening>(controls);
        for (var i = 0; i < 100; i += 3)
        {
            controls[i].Enabled = false;
            expected.Remove(controls[i]);
        }

        for (var i = 0; i < 30; i += 6)
        {
            controls[i].Enabled = true;
            // Added at the end, because a control that returns loses its old place. After the next
            // loop 38 controls remain: c2, c5 and so on to c98, then c0, c6, c12, c18 and c24.
            expected.Add(controls[i]);
        }

        for (var i = 1; i < 100; i += 3)
        {
            controls[i].Enabled = false;
            expected.Remove(controls[i]);
        }

        Messenger.Broadcast(FixNotiConst.pause);
        Assert.Equal(expected.Select(c => c.Name), heard);

        foreach (var c in controls)
        {
            c.Enabled = false;
        }

        Assert.Equal(others, Messenger.ListenerCount(FixNotiConst.pause));
        // With the shared listener gone, one control coming back must register it again.
        controls[7].Enabled = true;
        heard.Clear();
        Messenger.Broadcast(FixNotiConst.pause);
        Assert.Equal(["c7"], heard);
    }

    private sealed class Listening : BaseControl
    {
        public List<string> Heard { get; set; } = [];

        public override void PauseGame() => Heard.Add(Name);
    }
}
