/*
 * Checks the health bar over a hero: it starts clear, shows at each change of health, fades over
 * three seconds and is switched off at death. Hero builds the owner and bar; the test then raises
 * the owner's signals by hand and steps the host to let the fade run.
 */
using System.Numerics;
using Client.Battle.Model;
using Client.Battle.Presentation;
using Engine.Core;
using Engine.Headless;
using Engine.Rendering;

namespace Client.Tests.Battle.Presentation;

public sealed class HeadBarTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Start();

    public void Dispose() => host.Dispose();

    // A hero whose bar ("topHUD_bg" with the fill "text") wakes hidden; the owner's signals drive it.
    private static (NormalControl Owner, Hero_HeadHUD Bar, SpriteRenderer Fill) Hero()
    {
        var owner = new SceneObject("hero").AddComponent<NormalControl>();
        var bar = new SceneObject("topHUD_bg");
        // Kept inactive while it is built, so that the owner, the fill and its renderer are in
        // place when the bar wakes.
        bar.SetActive(false);
        bar.Transform.SetParent(owner.Transform, false);
        bar.AddComponent<SpriteRenderer>();
        var fill = new SceneObject("text");
        fill.Transform.SetParent(bar.Transform, false);
        var fillRenderer = fill.AddComponent<SpriteRenderer>();
        var hud = bar.AddComponent<Hero_HeadHUD>();
        hud.owner = owner;
        bar.SetActive(true);
        return (owner, hud, fillRenderer);
    }

    [Fact]
    public void BarShowsOnEachHpChangeFadesOverThreeSecondsAndGoesAtDeath()
    {
        var (owner, bar, fill) = Hero();
        host.StepFrames(30);
        Assert.All(bar.hud_renders, r => Assert.Equal(0f, r.Color.A));
        Assert.Equal(2, bar.hud_renders.Length);

        owner.OnCurHpChagneSignal!(50f, 100f);
        Assert.Equal(1f, fill.Color.A);
        // The fill's x scale is current over maximum health: 50 / 100 = 0.5.
        Assert.Equal(new Vector3(0.5f, 1f, 1f), fill.Transform.LocalScale);
        host.StepFrames(30);
        // One of three seconds has passed: 1 - 1/3 is about 0.67.
        Assert.InRange(fill.Color.A, 0.6f, 0.7f);

        // A second change restarts the fade from opaque; three seconds later the bar is clear again.
        owner.OnCurHpChagneSignal!(100f, 100f);
        Assert.Equal((1f, 1f), (fill.Color.A, fill.Transform.LocalScale.X));
        // Three seconds are 90 frames; one more carries the fade past its end.
        host.StepFrames(91);
        Assert.Equal(0f, fill.Color.A);
        Assert.False(bar.IsFading);

        owner.OnCurHpChagneSignal!(0f, 100f);
        owner.destroySignal_withoutArg!();
        Assert.False(bar.SceneObject.ActiveSelf);
        Assert.Equal(0f, fill.Transform.LocalScale.X);
    }
}
