/*
 * Checks the skeletal figures that stand in for the heroes' frame pictures, and the
 * HeroAnimatorMgr that plays clips on them. BattleContent supplies the figures while a test runs,
 * and UnitAnimationRig.Attach joins a hero, the frame clips and the figure of the given id. The
 * tests then set clips on the driver, step the battle host and look at strikes, callbacks, track
 * entries and draws.
 */
using Client.Battle.Model;
using Client.Battle.Presentation;
using Engine.Rendering;
using Engine.Skeleton;

namespace Client.Tests.Battle.Presentation;

/// <summary>The heroes' skeletal figures of the content build, and the hero driver playing on them.</summary>
public sealed class HeroFigureTests : IDisposable
{
    private static readonly int[] Heroes = [1001, 1002, 1003, 1004, 1005, 1006];
    private readonly BattleFixture battle = new();

    /// <summary>
    /// Content must be served before a test asks for a skeleton; Dispose releases it before the
    /// battle fixture goes.
    /// </summary>
    public HeroFigureTests() => BattleContent.Serve();

    public void Dispose()
    {
        BattleContent.Release();
        battle.Dispose();
    }

    [Fact]
    public void EveryHeroHasItsOwnFigureWithTheClipsAndStrikesOfTheClipPlayer()
    {
        var frames = UnitClipLibrary.Hero(true);
        var pictures = new HashSet<string>(StringComparer.Ordinal);
        foreach (var id in Heroes)
        {
            var data = HeroSkeletonLibrary.Get(id);
            Assert.NotNull(data);
            foreach (var name in new[] { "stand", "run", "charge", "dead", "win", "skill1", "jinZhan_normalAttack", "jinZhan_normalAttackattack2", "yuanCheng_normalAttackattack1" })
            {
                var clip = data.FindClip(name);
                Assert.True(clip is not null, $"hero {id} has no clip {name}");

                // Same lengths and strikes as the frames, so a battle plays the same with figures or without.
                Assert.True(frames.TryGet(name, out var frame) || name.StartsWith("skill", StringComparison.Ordinal), name);
                // Null only for names starting with "skill", as the assertion above lets no other
                // name be missing from the frames.
                if (frame is not null)
                {
                    Assert.Equal(frame.Length, clip.Duration, 4);
                    // Times are rounded to 4 places because the tuples are compared exactly, and
                    // the order of the events counts too.
                    Assert.Equal(frame.Events.Select(e => (MathF.Round(e.Time, 4), e.Text)), clip.Events.Select(e => (MathF.Round(e.Time, 4), e.Text)));
                }
            }

            // The head's raw pixels serve as the hero's fingerprint: the set reaches the number of
            // heroes only if no two heads are alike.
            var head = data.FindAttachment(data.FindSlot("head"), "head")!.Sprite.Texture;
            pictures.Add(Convert.ToHexString(head.RawPixels));
        }

        Assert.Equal(Heroes.Length, pictures.Count);
        Assert.Empty(battle.Log.Errors);
    }

    [Fact]
    public void AnOwnClipsEndNeverFiresForItsEntryReusedByALaterClip()
    {
        var hero = BattleRig.Unit<HeroControl>("0:0:1001:Hero", System.Numerics.Vector3.Zero);
        var driver = (HeroAnimatorMgr)UnitAnimationRig.Attach(hero, UnitClipLibrary.Hero(true), 1001);
        var ended = 0;
        driver.SetOwnClip("skill1", null, () => ended++);
        // Holds the skill's track entry so the test can tell later whether the same object is
        // playing another clip.
        var own = driver.skeletonAnimation!.State!.GetCurrent(0)!;

        // Replaced by a plain clip name, which leaves the own clip's callbacks attached; after a step the figure may
        // reuse the skill's entry for the next clip.
        driver.clipName = "stand";
        battle.Host.Step(1f);
        driver.clipName = "win";
        // Proves the reuse really happened; without it the final count of 0 would say nothing
        // about callbacks left on a reused entry.
        Assert.Same(own, driver.skeletonAnimation.State.GetCurrent(0));
        // Gives "win" time to run on the reused entry, where a leftover end callback could fire.
        battle.Host.Step(3f);
        Assert.Equal(0, ended);
    }

    [Fact]
    public void TheDriverStrikesAndCompletesOnTheFigureWhichDrawsInThePicturesPlace()
    {
        var hero = BattleRig.Unit<HeroControl>("0:0:1001:Hero", System.Numerics.Vector3.Zero);
        var picture = hero.graphic!.Find("renderer")!.SceneObject.GetComponent<SpriteRenderer>()!;
        // An order of its own, by which the figure's draws are recognised below.
        picture.SortingOrder = 42;
        var driver = (HeroAnimatorMgr)UnitAnimationRig.Attach(hero, UnitClipLibrary.Hero(true), 1001);
        var strikes = 0;
        hero.attackFunction = _ => strikes++;
        var done = 0;

        Assert.NotNull(driver.skeletonAnimation);
        // The picture loses its sprite once a figure is attached, so the hero is not drawn twice.
        Assert.Null(picture.Sprite);
        driver.SetAnimationClip(AnimationClipNameEnum.normalAttack, (_, _, _) => done++, ["jinZhan_normalAttack"]);
        // Just past the strike but before the clip's end: one strike, no completion yet.
        battle.Host.Step(UnitClipLibrary.StrikeTime + 0.06f);
        Assert.Equal((1, 0), (strikes, done));
        // The figure takes over the picture's sorting order and draws seven sprites with it.
        Assert.Equal(7, battle.Host.Draws.AsSpan().ToArray().Count(d => d.Kind == DrawKind.Sprite && d.Order == 42));

        battle.Host.Step(0.3f);
        Assert.Equal((1, 1), (strikes, done));

        // A replaced clip stays silent, and a paused figure holds.
        driver.SetAnimationClip(AnimationClipNameEnum.normalAttack, (_, _, _) => done++, ["jinZhan_normalAttackattack1"]);
        battle.Host.Step(0.1f);
        // Replaces the attack 0.1 s in; neither its strike nor its completion may arrive
        // afterwards, so both counts stay at 1.
        driver.SetAnimationClip(AnimationClipNameEnum.stand, (_, _, _) => done++, null);
        driver.Pause();
        battle.Host.Step(1f);
        Assert.Equal((1, 1, "stand"), (strikes, done, driver.clipName));
        // Paused before any step, the new clip is still at time 0 after a whole second.
        Assert.Equal(0f, driver.skeletonAnimation.State!.GetCurrent(0)!.TrackTime);
    }

    // Through the pause the casting hero draws with its replacement materials, which carry its own texture and are
    // not darkened by the scene light; afterwards, or once they are destroyed, it draws as before.
    [Fact]
    public void AHeroLitThroughAPauseDrawsWithItsReplacementMaterials()
    {
        var hero = BattleRig.Unit<HeroControl>("0:0:1002:Hero", System.Numerics.Vector3.Zero);
        // The layer name lets Figure find the hero's sprites among all the draws.
        hero.graphic!.Find("renderer")!.SceneObject.GetComponent<SpriteRenderer>()!.SortingLayerName = "Army";
        var driver = (HeroAnimatorMgr)UnitAnimationRig.Attach(hero, UnitClipLibrary.Hero(true), 1002);
        var figure = driver.skeletonAnimation!;
        hero.InitRepMaterials();
        var dark = new Color(0.3f, 0.3f, 0.3f, 1f);
        new Engine.Core.SceneObject("Light").AddComponent<AmbientLight>().Color = dark;

        // Steps one frame first, because a change of material or light shows only in newly made
        // draws.
        List<DrawCommand> Figure()
        {
            battle.Host.StepFrames(1);
            return [.. battle.Host.Draws.AsSpan().ToArray().Where(d => d.Kind == DrawKind.Sprite && d.LayerName == "Army")];
        }

        var before = Figure();
        Assert.NotEmpty(before);
        // The scene light's 0.3 darkens the tint, and no material replaces the default one.
        Assert.All(before, d => Assert.Equal((0.3f, (Material?)null), (d.Tint.R, d.Material)));

        hero.WhenPauseNeedLight(true);
        var lit = Figure();
        var replacement = Assert.Single(hero.repMaterials!);
        Assert.Equal(HeroControl.HighlightShader, replacement.Shader.Name);
        Assert.Same(figure.SkeletonData!.Textures[0], replacement.MainTexture);
        // The red tint of 1 shows that the light of 0.3 is not applied to the replacement.
        Assert.All(lit, d => Assert.Equal((1f, (Material?)replacement), (d.Tint.R, d.Material)));

        hero.WhenPauseNeedLight(false);
        Assert.All(Figure(), d => Assert.Equal(0.3f, d.Tint.R));
        hero.WhenPauseNeedLight(true);
        // Destroyed while still lit: the figure must fall back to its ordinary drawing rather than
        // keep a dead material.
        hero.ClearRepMateirals();
        Assert.All(Figure(), d => Assert.Equal((0.3f, (Material?)null), (d.Tint.R, d.Material)));
    }
}
