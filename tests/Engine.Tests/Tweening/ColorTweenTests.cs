using Engine.Core;
using Engine.Headless;
using Engine.Rendering;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public sealed class ColorTweenTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Start();

    public void Dispose() => host.Dispose();

    // A fade started on a prepared (idle) tween ends on the same frame as one on a new component, calls back once,
    // and the object keeps its one tween for the next fade; a killed fade never calls back.
    [Fact]
    public void APreparedTweenFadesLikeANewOneAndStaysForTheNext()
    {
        SceneObject fresh = new("fresh"), prepared = new("prepared");
        ColorTween.Prepare(prepared);
        host.StepFrames(1);
        Color a = Color.White, b = Color.White;
        int doneA = 0, doneB = 0;
        var fadeA = ColorTween.To(fresh, () => a, c => a = c, Color.Clear, 0.1f, () => doneA = Engine.Timing.Time.FrameCount);
        var fadeB = ColorTween.To(prepared, () => b, c => b = c, Color.Clear, 0.1f, () => doneB = Engine.Timing.Time.FrameCount);
        Assert.Single(prepared.GetComponents<ColorTween>());

        host.StepFrames(10);
        Assert.True(doneA > 0);
        Assert.Equal(doneA, doneB);
        Assert.Equal((Color.Clear, Color.Clear), (a, b));
        Assert.False(fadeB.IsPlaying);

        var again = ColorTween.To(prepared, () => b, c => b = c, Color.White, 0.1f, () => doneB = -1);
        Assert.Same(fadeB, again);
        again.Kill();
        host.StepFrames(10);
        Assert.Equal(Color.Clear, b);
        Assert.NotEqual(-1, doneB);
        Assert.Same(fadeA, fresh.GetComponent<ColorTween>());
    }
}
