/*
 * Checks how scripted pointer, key and scroll events become the per-frame state that game code
 * polls. Each test queues gestures on the script and then calls Frame, which moves them into the
 * state as one batch. Down, up and delta values belong to a single frame, so a further Frame with
 * nothing queued must clear them while held state stays.
 */
using System.Numerics;
using Engine.Input;

namespace Engine.Tests.Input;

public sealed class InputStateTests
{
    private readonly InputState state = new();
    private readonly ScriptedInput script = new();
    private readonly List<InputEvent> events = [];

    private void Frame()
    {
        // The list is reused, so it must be emptied first or the last frame's events would be
        // applied again.
        events.Clear();
        script.Poll(events);
        state.Apply(events.ToArray());
    }

    [Fact]
    public void ClickInsideOneFrameIsADownAndAnUp()
    {
        script.Click(new Vector2(10, 20));
        Frame();

        Assert.True(state.GetPointerDown(0));
        Assert.True(state.GetPointerUp(0));
        Assert.False(state.GetPointer(0));
        // One touch carries both edges here: its phase stays Began although the pointer is already
        // up, and it disappears in the next frame.
        Assert.Equal(TouchPhase.Began, state.GetTouch(0).Phase);

        Frame();
        Assert.False(state.GetPointerDown(0) || state.GetPointerUp(0));
        Assert.Equal(0, state.TouchCount);
    }

    [Fact]
    public void DragReportsPerFrameDeltaAndPhases()
    {
        script.PointerDown(new Vector2(100, 100));
        Frame();
        script.PointerMove(new Vector2(110, 95));
        script.PointerMove(new Vector2(130, 90));
        Frame();

        Touch moved = state.GetTouch(0);
        Assert.Equal(TouchPhase.Moved, moved.Phase);
        // Both moves add up within the frame: (130, 90) minus the (100, 100) of the frame before
        // is (30, -10).
        Assert.Equal(new Vector2(30, -10), moved.DeltaPosition);
        Assert.True(state.GetPointer(0));

        Frame();
        Assert.Equal(TouchPhase.Stationary, state.GetTouch(0).Phase);

        script.PointerUp();
        Frame();
        Assert.Equal(TouchPhase.Ended, state.GetTouch(0).Phase);
        Assert.Equal(new Vector2(130, 90), state.PointerPosition);
        // The ended touch is still listed at index 0 during this frame, so index 1 is the first
        // one out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => state.GetTouch(1));
    }

    [Fact]
    public void KeysHoldAcrossFramesAndRepeatedDownsCountOnce()
    {
        script.KeyDown(Key.Space);
        script.KeyDown(Key.Space);
        Frame();
        Assert.True(state.GetKeyDown(Key.Space) && state.GetKey(Key.Space));

        Frame();
        Assert.False(state.GetKeyDown(Key.Space));
        Assert.True(state.GetKey(Key.Space));

        script.KeyUp(Key.Space);
        script.Scroll(1.5f);
        Frame();
        Assert.True(state.GetKeyUp(Key.Space));
        Assert.False(state.GetKey(Key.Space));
        Assert.Equal(1.5f, state.ScrollDelta);
        // A key value outside the known range reads as not held instead of throwing.
        Assert.False(state.GetKey((Key)9999));
    }
}
