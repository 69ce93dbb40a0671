/*
 * Follows scripted input through a headless host to a component that reads the static PlayerInput.
 * Gestures are queued first and seen by Update when the next frame is stepped, so each gesture
 * gets its own StepFrames call. Watcher turns what it sees into one line per frame, and the test
 * compares the whole list.
 */
using System.Numerics;
using Engine.Core;
using Engine.Headless;
using Engine.Input;

namespace Engine.Tests.Input;

public sealed class PlayerInputTests
{
    [Fact]
    public void ScriptedGesturesReachUpdateInTheNextFrame()
    {
        using var host = HeadlessHost.Start();
        Watcher w = new SceneObject("w").AddComponent<Watcher>();

        host.Input.PointerDown(new Vector2(10, 10));
        host.Input.KeyPress(Key.Space);
        host.StepFrames(1);
        host.Input.PointerMove(new Vector2(25, 4));
        host.StepFrames(1);
        host.Input.PointerUp();
        host.StepFrames(1);

        // The drag line is the move from (10, 10) to (25, 4), which is (15, -6).
        Assert.Equal(["down@<10, 10> space", "drag<15, -6>", "up@<25, 4>"], w.Seen);
    }

    private sealed class Watcher : Component
    {
        public List<string> Seen { get; } = [];

        protected override void Update()
        {
            // Edges are tested before the held state, so the frame of the press is recorded as a
            // down and not as a drag.
            if (PlayerInput.GetPointerDown(0))
            {
                Seen.Add("down@" + PlayerInput.PointerPosition + (PlayerInput.GetKeyDown(Key.Space) ? " space" : ""));
            }
            else if (PlayerInput.GetPointerUp(0))
            {
                Seen.Add("up@" + PlayerInput.PointerPosition);
            }
            else if (PlayerInput.GetPointer(0) && PlayerInput.PointerDelta != Vector2.Zero)
            {
                Seen.Add("drag" + PlayerInput.PointerDelta);
            }
        }
    }
}
