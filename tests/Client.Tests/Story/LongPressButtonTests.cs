using Client.Story;
using Engine.Core;

namespace Client.Tests.Story;

public sealed class LongPressButtonTests : IDisposable
{
    private readonly UiFixture ui = new();

    public void Dispose() => ui.Dispose();

    // Held for 2 s on the 1/30 s clock: the first repeat comes within [0.1, 1.1] s of the press, then one every
    // 0.1 s or so; the release zeroes both timers and no repeat follows.
    [Theory]
    [InlineData(0)] // pressed at once: the idle timer has not run yet
    [InlineData(20)] // the idle timer ran 0.67 s before the press
    [InlineData(29)] // ... and just short of its 1 s reset
    public void HeldRepeatsEveryLimitFirstWithinTheIdleWindowAndReleaseClears(int idleFrames)
    {
        var button = UiFixture.Button("Plus", default);
        var press = button.SceneObject.AddComponent<LongPressButton>();
        var repeats = new List<int>();
        var clicks = 0;
        var frame = 0;
        press.onPressStartTirggerSignal = _ => repeats.Add(frame);
        press.onClickStartTriggerSignal = _ => clicks++;
        ui.Host.StepFrames(1 + idleFrames);

        ui.Host.Input.PointerDown(ui.ScreenOf(button.SceneObject));
        for (frame = 1; frame <= 60; frame++)
        {
            ui.Host.StepFrames(1);
            Assert.True(press.isOnPress);
        }

        Assert.InRange(repeats[0] / 30f, 0.1f, 1.1f + 0.05f);
        for (var i = 1; i < repeats.Count; i++)
        {
            // A repeat needs the timer past 0.1 s: three or four frames of 1/30 s, as the float sum lands.
            Assert.InRange(repeats[i] - repeats[i - 1], 3, 4);
        }

        Assert.True(repeats.Count >= 8, repeats.Count + " repeats");
        ui.Host.Input.PointerUp();
        ui.Host.StepFrames(1);
        Assert.False(press.isOnPress);
        Assert.Equal(0f, press.timer);
        Assert.Equal(1, clicks);
        var before = repeats.Count;
        ui.Host.StepFrames(60);
        Assert.Equal(before, repeats.Count);
    }

    [Fact]
    public void SettingIsOnPressFalseZeroesTimersAndAShortTapOnlyClicks()
    {
        var button = UiFixture.Button("Plus", default);
        var press = button.SceneObject.AddComponent<LongPressButton>();
        var repeats = 0;
        var clicks = 0;
        press.onPressStartTirggerSignal = _ => repeats++;
        press.onClickStartTriggerSignal = _ => clicks++;
        ui.Click(button.SceneObject);
        ui.Host.StepFrames(45);
        Assert.Equal((0, 1), (repeats, clicks));

        press.isOnPress = true;
        ui.Host.StepFrames(40);
        Assert.True(press.idDownTimer > 0f);
        press.isOnPress = false;
        Assert.Equal((0f, 0f), (press.timer, press.idDownTimer));
    }
}
