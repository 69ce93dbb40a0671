/*
 * Puts small effect components on a headless engine and checks when and how they end, flip, move
 * or replay their objects. xUnit creates a new instance of the class for each test case, so each
 * case starts its own host in the field initialiser and stops it in Dispose. A test builds scene
 * objects, adds and sets up components, advances the host by frames of 1/30 s or by a given number
 * of seconds, and then reads the objects' state back. Nothing moves between steps, so an assertion
 * placed straight after a call checks what that call did by itself.
 */
using System.Numerics;
using Client.Battle.Presentation;
using Client.Battle.Skills;
using Engine.Animation;
using Engine.Core;
using Engine.Headless;
using Engine.Rendering;

namespace Client.Tests.Battle.Presentation;

public sealed class LifetimeComponentTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Start();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The burst emits for 0.1 s and a particle lives 0.1 s, so the last one is gone after about
    /// 0.2 s, or six frames of 1/30 s. The frame counts in the tests below are chosen around that
    /// moment.
    /// </summary>
    private static ParticleSystem Burst(SceneObject on)
    {
        var system = on.AddComponent<ParticleSystem>();
        system.Loop = false;
        system.Duration = 0.1f;
        system.StartLifetime = 0.1f;
        return system;
    }

    // How an ended effect goes: to its owner's signal (and nothing else), destroyed, or only deactivated.
    [Theory]
    [InlineData("signal", true, "signalled alive active")]
    [InlineData("none", true, "destroyed")]
    [InlineData("none", false, "alive inactive")]
    public void AutoDestroyEndsOncePlayedOutTheWayItIsSetUp(string signal, bool needDestroy, string expected)
    {
        var root = new SceneObject("burst");
        var end = root.AddComponent<CFX_AutoDestroy>();
        end.needDestroy = needDestroy;
        var signalled = false;
        // Without a signal the field stays unset, and needDestroy alone decides between destroying
        // and deactivating.
        if (signal == "signal")
        {
            end.destroySignal = _ => signalled = true;
        }

        Burst(root);
        // Three frames are 0.1 s, when late particles are still alive; the 20 frames that follow
        // go far past the 0.2 s.
        host.StepFrames(3);
        Assert.False(end.IsParticlesOver());
        host.StepFrames(20);

        // IsAlive is asked first, so the flags of a destroyed object do not enter the text. In the
        // signal case needDestroy is true, and "alive active" shows that the signal replaces the
        // destruction.
        var state = !root.IsAlive ? "destroyed" : $"{(signalled ? "signalled " : "")}alive {(root.ActiveSelf ? "active" : "inactive")}";
        Assert.Equal(expected, state);
    }

    // At 1/30 s a frame the check runs every second frame (0.033 is not over 0.05, 0.067 is); a clip that has not
    // played through once holds the end, a looping one is over after its first pass.
    [Fact]
    public void AutoDestroyChecksEverySecondFrameAndWaitsForItsClips()
    {
        var root = new SceneObject("empty");
        var end = root.AddComponent<CFX_AutoDestroy>();
        // With neither particles nor clips on the object, a check finds the effect over and
        // signals, so counting signals counts checks. The signal also keeps the object alive for
        // the next one: 0 after one frame, 1 after two, 3 after six.
        var checks = 0;
        end.destroySignal = _ => checks++;
        host.StepFrames(1);
        Assert.Equal(0, checks);
        host.StepFrames(1);
        Assert.Equal(1, checks);
        host.StepFrames(4);
        Assert.Equal(3, checks);

        var clipped = new SceneObject("clipped");
        var player = clipped.AddComponent<ClipPlayer>();
        // A pass takes 0.5 s, or 15 frames: after 10 frames (0.33 s) it still holds the end, after
        // 18 (0.6 s) it no longer does.
        player.Clips = new ClipSet("fx").Add(new SpriteClip("glow", 0.5f));
        player.Play("glow", true);
        var v2 = clipped.AddComponent<CFX_AutoDestroy_V2>();
        host.StepFrames(10);
        Assert.False(v2.needDestroy);
        Assert.False(v2.IsAnimationsOver());
        host.StepFrames(8);
        Assert.True(v2.needDestroy);
    }

    // The second detector only reports, keeps reporting, and starts over when it is enabled again.
    [Fact]
    public void PlayOutDetectorReportsWithoutDestroyingAndResetsOnEnable()
    {
        var root = new SceneObject("screen");
        var detector = root.AddComponent<CFX_AutoDestroy_V2>();
        var system = Burst(root);
        // Four frames are 0.13 s, inside the burst's 0.2 s; fourteen are 0.47 s, well after it.
        host.StepFrames(4);
        Assert.False(detector.needDestroy);
        host.StepFrames(10);
        Assert.True(detector.needDestroy);
        Assert.True(root.IsAlive && root.ActiveSelf);

        // The particles are restarted before the object is activated. In the other order the
        // detector could wake up beside a burst that is already over and report it at once.
        root.SetActive(false);
        system.Play();
        root.SetActive(true);
        // No frame has run since the activation, so the activation itself must have cleared the
        // flag.
        Assert.False(detector.needDestroy);
        host.StepFrames(2);
        Assert.False(detector.needDestroy);
        host.StepFrames(12);
        Assert.True(detector.needDestroy);
    }

    /// <summary>
    /// The wait keeps its default length, which the expected texts place above 0.75 s and at or
    /// below 1 s. Steps of 0.25 s add up without rounding in a float, so the fourth frame lands on
    /// exactly 1 s.
    /// </summary>
    [Theory]
    [InlineData(true, "3:alive 4:destroyed")]
    [InlineData(false, "3:active 4:inactive")]
    public void TimerEndsTheObjectOnTheFrameItsTimeIsReached(bool neenDestroy, string expected)
    {
        var root = new SceneObject("timed");
        var timer = root.AddComponent<CFx_DestroyByTimer>();
        timer.neenDestroy = neenDestroy;
        var seen = new List<string>();
        for (var frame = 1; frame <= 4; frame++)
        {
            host.Step(0.25f);
            if (frame >= 3)
            {
                // A destroyed object is told apart first; the destroying case then reports only
                // "alive", the other one the active flag.
                seen.Add($"{frame}:{(!root.IsAlive ? "destroyed" : neenDestroy ? "alive" : root.ActiveSelf ? "active" : "inactive")}");
            }
        }

        Assert.Equal(expected, string.Join(" ", seen));
        if (!neenDestroy)
        {
            // Every activation starts a new wait; the script may move the clock on.
            root.SetActive(true);
            Assert.Equal(0f, timer.curTimer);
            // One step takes the clock from 0.9 to 1.15 s and past the limit. From 0 the same step
            // would leave the object active.
            timer.curTimer = 0.9f;
            host.Step(0.25f);
            Assert.False(root.ActiveSelf);
        }
    }

    // Three textures at 0.33 s: 0 for [0, 0.33), then 1, then 2, and 0 again at 1.0; the scroll follows game time.
    [Fact]
    public void TextureFlipAndScrollFollowGameTime()
    {
        var textures = new[] { new Texture2D(1, 1), new Texture2D(1, 1), new Texture2D(1, 1) };
        var flip = new SceneObject("flip");
        var renderer = flip.AddComponent<MeshRenderer>();
        flip.AddComponent<CFx_ChangeMainTex>().textures = textures;
        var scroll = flip.AddComponent<Offset>();
        scroll.scrollSpeedy = -1f;
        var shown = new List<int>();
        for (var i = 0; i < 6; i++)
        {
            host.Step(0.2f);
            // The expected index comes from the engine's own clock. From 0, the steps 0.2 to 1.2 s
            // give 0, 1, 1, 2, 0, 0, so all three textures and the wrap at 0.99 s are met.
            var expected = (int)MathF.Floor(Engine.Timing.Time.TimeSinceStart / 0.33f) % 3;
            Assert.Equal(expected, Array.IndexOf(textures, renderer.Material.MainTexture));
            shown.Add(expected);
        }

        // Only the vertical speed was set, so 0.5 is the component's default horizontal speed.
        Assert.Equal(Engine.Timing.Time.TimeSinceStart * new Vector2(0.5f, -1f), renderer.Material.MainTextureOffset);
        Assert.Contains(0, shown);
        Assert.Contains(1, shown);
        Assert.Contains(2, shown);
    }

    // Start height 2, travel 0.5 and no random extra: it turns at 1.5 and 2.5 and never leaves them far behind.
    [Fact]
    public void BobbingTurnsAtItsTwoHeightsFromTheBattlesPresentationGenerator()
    {
        SkillManager.Instance.SetSeed(5);
        var bob = new SceneObject("bob");
        bob.Transform.Position = new Vector3(0, 2, 0);
        var motion = bob.AddComponent<AniTranPosY>();
        motion.BianShu = 0f;
        motion.PinLv = 3f;
        float low = 2f, high = 2f;
        // The 120 frames make 4 s, time enough to reach both turning heights.
        for (var i = 0; i < 120; i++)
        {
            host.StepFrames(1);
            low = MathF.Min(low, bob.Transform.Position.Y);
            high = MathF.Max(high, bob.Transform.Position.Y);
        }

        Assert.Equal((1.5f, 2.5f), (motion.zuiXiaoPosY, motion.zuiDaPosY));
        // The ranges allow an overshoot of 0.1, as a turn comes only once the height has been
        // passed. Their inner ends, 1.5 and 2.5, also fail a motion that stops short.
        Assert.InRange(low, 1.4f, 1.5f);
        Assert.InRange(high, 2.5f, 2.6f);

        // The outcome generator is not touched: its next roll is the same as a fresh one's.
        var roll = SkillManager.Instance.Range(0, 1_000_000);
        // Seeding again restarts the sequence, so the two rolls agree only if the bobbing drew
        // nothing from it in between.
        SkillManager.Instance.SetSeed(5);
        Assert.Equal(SkillManager.Instance.Range(0, 1_000_000), roll);
    }

    [Fact]
    public void ShipRocksWithinItsTiltsAndUnscaledPartsRunThroughAPause()
    {
        var ship = new SceneObject("ship");
        var rock = ship.AddComponent<ShipBobble>();
        var most = Vector3.Zero;
        for (var i = 0; i < 200; i++)
        {
            host.StepFrames(1);
            var e = ship.Transform.LocalEulerAngles;
            // Keeps the largest tilt seen on each axis, whichever way it leaned.
            most = Vector3.Max(most, new Vector3(MathF.Abs(Wrap(e.X)), MathF.Abs(Wrap(e.Y)), MathF.Abs(Wrap(e.Z))));
        }

        Assert.InRange(rock.mOffset.X, 0f, 10f);
        // The lower bounds fail a ship that barely rocks, the upper ones a ship that leans too
        // far; around Y it must stay practically still.
        Assert.True(most.X is > 0.3f and <= 0.76f && most.Y < 0.01f && most.Z is > 0.5f and <= 1.51f, most.ToString());

        var fx = new SceneObject("paused fx");
        var player = fx.AddComponent<ClipPlayer>();
        player.Clips = new ClipSet("fx").Add(new SpriteClip("glow", 1f));
        player.Play("glow", false);
        fx.AddComponent<AnimatorUnsacle>().anim = player;
        var system = Burst(fx);
        // Burst made the system a one-shot of 0.1 s, which would be over during the pause. Looping
        // for 5 s keeps its clock running past the value asserted below.
        system.Loop = true;
        system.Duration = 5f;
        fx.AddComponent<ParticleUnscale>().particle = system;
        // The time scale is static and outlives this test, so the finally block puts it back even
        // when a step throws.
        Engine.Timing.Time.TimeScale = 0f;
        try
        {
            host.StepFrames(6);
        }
        finally
        {
            Engine.Timing.Time.TimeScale = 1f;
        }

        // Six frames are 0.2 s of unscaled time, while scaled time stood still; a part driven by
        // game time would still read 0.
        Assert.True(player.CurrentTime > 0.1f);
        Assert.True(system.Time > 0.1f);
    }

    // A pooled effect taken out again replays its tweens from the start; put away, they go back to it.
    [Fact]
    public void ReusedEffectReplaysItsTweens()
    {
        var fx = new SceneObject("pooled");
        var move = fx.AddComponent<Engine.Ui.TweenPosition>();
        move.to = new Vector3(10, 0, 0);
        move.duration = 1f;
        fx.AddComponent<CFX_TweenReuse>().tween2.Add(move);
        // Two seconds, twice the tween's length, so it rests at its end.
        host.StepFrames(60);
        Assert.Equal(10f, fx.Transform.LocalPosition.X, 3);

        fx.SetActive(false);
        // Read without a step in between: deactivating the object is what puts the tween back.
        Assert.Equal(0f, fx.Transform.LocalPosition.X);
        fx.SetActive(true);
        // Half a second is half the way, about 5 of 10. A tween that did not replay would stand at
        // 0 or 10.
        host.StepFrames(15);
        Assert.InRange(fx.Transform.LocalPosition.X, 4f, 6f);
    }

    /// <summary>
    /// Turns an angle from 0 to 360 into one from -180 to 180, so a small backward tilt read as
    /// 359.5 counts as -0.5 and not as a huge one.
    /// </summary>
    private static float Wrap(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
