/*
 * Checks what a hero's cast puts on screen: the portrait cut-in for each side, and the highlight
 * that draws a hero bright over the darkened scene. The constructor serves the content, builds the
 * camera rig that carries both managers, and steps a frame so they have started. Tests send a
 * broadcast or a facade command, step frames at 30 a second, and read the managers, the draws and
 * the offscreen pictures. Hero builds the figure a highlight works on, and two tests also require
 * that work prepared at load allocates nothing when the cast comes.
 */
using System.Collections;
using Client.Battle.Model;
using Client.Battle.Presentation;
using Client.Foundation;
using Client.Story;
using Engine.Core;
using Engine.Messaging;
using Engine.Rendering;
using Engine.Timing;
using Engine.Ui;

namespace Client.Tests.Battle.Presentation;

public sealed class CutInTests : IDisposable
{
    private readonly BattleFixture fixture = new();
    /// <summary>
    /// Hero ids from the finish messages in the order they came, filled by the listener the
    /// constructor adds. An empty list means that no cut-in has answered yet.
    /// </summary>
    private readonly List<int> finished = [];

    public CutInTests()
    {
        BattleContent.Serve();
        BattleCameraRig.Build();
        fixture.Host.StepFrames(1);
        Messenger.AddListener<ArrayList>(FixNotiConst.lihuiFinish, list => finished.Add((int)list[0]!));
    }

    public void Dispose()
    {
        // The time scale is static and one test sets it to 0; left like that, game time would
        // stand still in the tests that follow.
        Time.TimeScale = 1f;
        fixture.Dispose();
    }

    [Fact]
    public void TheCutInShowsOnRealTimeWhileTheBattleIsStoppedAndAnswersOnce()
    {
        // Stopped before the request, so the whole cut-in has to run without any game time
        // passing.
        Time.TimeScale = 0f;
        Messenger.Broadcast(FixNotiConst.pause);
        // The request carries the hero id, the side and the skill name in that order; the finish
        // message brings the id back in its first slot.
        Messenger.Broadcast(FixNotiConst.lihui, new ArrayList { 1001, SideType.Left, "Blazing Arc" });
        var manager = AppFacade.Instance.GetManager<LiHuiSpawnMgr>(CameraControl.LiHuiSpawnName)!;
        var cutIn = manager.liHui!;
        var control = cutIn.GetComponent<LiHuiControl>()!;
        Assert.True(cutIn.ActiveInHierarchy);
        Assert.Equal(ConfigHeroPool.Instance!.GetConfigHeroVo(1001)!.name, control.heroNameLabel!.Text);
        Assert.Equal("Blazing Arc", control.skillNameLabel!.Text);
        Assert.NotNull(UILiHuiManager.Instance.showUnit);
        // The portrait hangs under the "LiHui" child of the cut-in, so hiding the cut-in takes the
        // portrait off screen with it.
        Assert.Same(cutIn.Transform.Find("LiHui"), UILiHuiManager.Instance.showUnit!.liHui!.Transform.Parent);

        // A second request while it shows changes nothing.
        Messenger.Broadcast(FixNotiConst.lihui, new ArrayList { 1002, SideType.Left, "Other" });
        Assert.Equal("Blazing Arc", control.skillNameLabel.Text);

        // Game time stands still; the template's 3 s of real time end it.
        var gameTime = Time.TimeSinceStart;
        // 88 frames are 2.93 s, just short of the 3 s; three more make 3.03 s.
        fixture.Host.StepFrames(88);
        Assert.Empty(finished);
        fixture.Host.StepFrames(3);
        Assert.Equal([1001], finished);
        Assert.Equal(gameTime, Time.TimeSinceStart);
        Assert.False(cutIn.ActiveInHierarchy);
        Assert.Null(UILiHuiManager.Instance.showUnit);
        // Four more seconds are longer than a whole cut-in, so a repeated answer, or the ignored
        // request for 1002 being played late, would show up here.
        fixture.Host.StepFrames(120);
        Assert.Equal([1001], finished);
    }

    // A Left hero's portrait is made at load and kept: each cast shows that copy, placed afresh, and hides it after.
    [Fact]
    public void ACastShowsThePortraitKeptSinceLoad()
    {
        var manager = AppFacade.Instance.GetManager<LiHuiSpawnMgr>(CameraControl.LiHuiSpawnName)!;
        var hero = new SceneObject("hero").AddComponent<HeroControl>();
        hero.heroData = new HeroData(SideType.Left, 1001);
        // Only heroData is set on this hero, with side and id, and that is enough for its portrait
        // to be made ahead of the cast.
        manager.Preload([hero]);
        var cast = new ArrayList { 1001, SideType.Left, "Blazing Arc" };
        Messenger.Broadcast(FixNotiConst.lihui, cast);
        var portrait = UILiHuiManager.Instance.showUnit!.liHui!;
        // Four seconds take the 3 s cut-in past its end. The portrait must then be inactive but
        // not destroyed, because the next cast shows the same object.
        fixture.Host.StepFrames(4 * 30);
        Assert.Equal([1001], finished);
        Assert.False(portrait.ActiveSelf);
        Assert.False(EngineObject.IsNone(portrait));

        // Moved out of place on purpose: the second cast has to put it back where the template
        // unit stands.
        portrait.Transform.LocalPosition = new System.Numerics.Vector3(99f, 99f, 0f);
        // Called before the count starts, so whatever it allocates itself is left out of the
        // measurement.
        CastCacheWarmUp.RunIfCollected();
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The same cast list is sent again because building a new one here would allocate and
        // spoil the count. The broadcast shows the portrait before it returns, so the difference
        // covers the whole showing.
        Messenger.Broadcast(FixNotiConst.lihui, cast);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Same(portrait, UILiHuiManager.Instance.showUnit!.liHui);
        Assert.True(portrait.ActiveInHierarchy);
        Assert.Equal(UILiHuiManager.Instance.showUnit.resTemplateUnit!.Transform.LocalPosition, portrait.Transform.LocalPosition);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void EachSideHasItsOwnCutInAndABadSideStillAnswers()
    {
        var manager = AppFacade.Instance.GetManager<LiHuiSpawnMgr>(CameraControl.LiHuiSpawnName)!;
        Messenger.Broadcast(FixNotiConst.lihui, new ArrayList { 1004, SideType.Right, "Volley" });
        // A request for the right side uses a second object with its own template, kept apart from
        // the left one.
        Assert.True(manager.liHuiEnemy!.ActiveInHierarchy);
        Assert.NotSame(manager.liHui, manager.liHuiEnemy);
        Assert.Equal("liHui2(Clone)", manager.liHuiEnemy.Name);

        // The value 7 is neither Left nor Right. The answer comes within the broadcast, with no
        // frame stepped, so whoever waits for the cut-in can go on; 1004 is still showing and so
        // is not in the list.
        Messenger.Broadcast(FixNotiConst.lihui, new ArrayList { 1003, (SideType)7, "Lost" });
        Assert.Equal([1003], finished);
        Assert.Single(fixture.Log.Errors, e => e == LiHuiSpawnMgr.BadSide);
    }

    [Fact]
    public void DestroyedWhileShowingItSaysNothing()
    {
        var manager = AppFacade.Instance.GetManager<LiHuiSpawnMgr>(CameraControl.LiHuiSpawnName)!;
        Messenger.Broadcast(FixNotiConst.lihui, new ArrayList { 1001, SideType.Left, "Blazing Arc" });
        BattleCameraRig.Close();
        // Six seconds are twice the length of a cut-in, so an answer still pending after the rig
        // closed would have come by now.
        fixture.Host.StepFrames(6 * 30);
        Assert.Empty(finished);
        // The C# reference is still held, so IsNone is what tells that the engine object is gone.
        Assert.True(EngineObject.IsNone(manager));
    }

    [Fact]
    public void AHighlightRendersTheHeroUnlitOffScreenAndCompositesItForItsDelay()
    {
        var (hero, graphic, picture) = Hero(new System.Numerics.Vector3(63f, 24f, 0f));
        // Keeps the array itself, so that the check after rendering can ask for the very same one
        // and not just equal materials.
        var own = picture.SharedMaterials;
        var highlight = AppFacade.Instance.GetManager<mTestRenderImageV2>(CameraControl.HighlightName)!;

        Messenger.Broadcast(FixNotiConst.pause);
        AppFacade.Instance.SendMessageCommand(FixNotiConst.hL, new object?[] { "hero_glow", hero.Transform });
        fixture.Host.StepFrames(15);
        // A second request for the same hero half a second in. It must extend the running
        // highlight, not add another: one unit, and under "graphic" only the renderer and a single
        // glow.
        AppFacade.Instance.SendMessageCommand(FixNotiConst.hL, new object?[] { "hero_glow", hero.Transform });
        fixture.Host.StepFrames(1);
        Assert.Single(highlight.renderUnits);
        Assert.Equal(2, graphic.Transform.ChildCount);
        Assert.NotNull(graphic.Transform.Find("hero_glow(Clone)"));

        // Two pictures a frame, each drawn only about the hero: the scene with the hero unlit in its replacement, the glow layer alone.
        var offscreen = fixture.Host.Renderer.Offscreen;
        Assert.Equal(2, offscreen.Count);
        Assert.True(offscreen[0].View.HasScissor && offscreen[1].View.HasScissor);
        // Single also shows that the hero is drawn once in this picture, with the replacement
        // material and not with its own as well.
        var heroDraw = Assert.Single(offscreen[0].Draws.AsSpan().ToArray(), d => d.ObjectName == "renderer");
        Assert.Equal((Color.White, ImageEffectShaders.HighlightReplacement), (heroDraw.Tint, heroDraw.Material!.Shader.Name));
        Assert.All(offscreen[1].Draws.AsSpan().ToArray(), d => Assert.Equal("hero_glow(Clone)", d.ObjectName));
        Assert.Equal(Color.Clear, offscreen[1].View.Background);

        // On screen the scene stays dark under the composite picture, and the hero has its own material back.
        var draws = fixture.Host.Draws.AsSpan().ToArray();
        Assert.Contains(draws, d => d.ObjectName == "renderer" && d.Tint == GlobalFightConfig.FightScene_BlackColor);
        Assert.DoesNotContain(draws, d => d.ObjectName == "hero_glow(Clone)");
        // The composite has to be the last draw, since it works on the scene already drawn beneath
        // it.
        var composite = draws[^1];
        Assert.Equal(DrawKind.Picture, composite.Kind);
        Assert.Equal(ImageEffectShaders.HighlightComposite, composite.Material!.Shader.Name);
        Assert.Null(composite.Picture); // applied over the scene as drawn
        // The two offscreen pictures are its inputs: the scene with the unlit hero in one slot,
        // the glow in the other.
        Assert.Same(offscreen[0].Target, composite.Material.GetRenderTexture(ImageEffectShaders.HeroInput));
        Assert.Same(offscreen[1].Target, composite.Material.GetRenderTexture(ImageEffectShaders.LightInput));
        Assert.Same(own, picture.SharedMaterials);

        // 2 s after the second request (the profile's delay) the highlight is gone and so is the work.
        var replacements = highlight.renderUnits.Values.Single().replaceMaterials;
        // With the frame already stepped this makes 59 since the second request, one short of 2 s.
        // Counted from the first request it would be 74, so the highlight still being there proves
        // that the delay was restarted; four more frames end it.
        fixture.Host.StepFrames(58);
        Assert.Single(highlight.renderUnits);
        fixture.Host.StepFrames(4);
        Assert.Empty(highlight.renderUnits);
        Assert.Equal(0, fixture.Host.Renderer.OffscreenCount);
        Assert.DoesNotContain(fixture.Host.Draws.AsSpan().ToArray(), d => d.Kind == DrawKind.Picture);
        // With no unit left the component switches itself off, and the offscreen pictures stop
        // with it.
        Assert.False(highlight.Enabled);
        Assert.Null(graphic.Transform.Find("hero_glow(Clone)"));

        // The next highlight of the hero takes the kept materials and copy again, played from its start.
        Assert.Equal(2, highlight.Transform.ChildCount);
        // One of the two kept copies moves from the manager to the hero, which is why the
        // manager's child count falls from 2 to 1.
        AppFacade.Instance.SendMessageCommand(FixNotiConst.hL, new object?[] { "hero_glow", hero.Transform });
        Assert.Same(replacements, highlight.renderUnits.Values.Single().replaceMaterials);
        Assert.Equal(1, highlight.Transform.ChildCount);
        var glow = graphic.Transform.Find("hero_glow(Clone)")!.SceneObject.GetComponent<ParticleSystem>()!;
        // No particles yet although this glow has played before: a reused copy is reset first, and
        // its first particle comes with the following frames.
        Assert.Equal(0, glow.ParticleCount);
        fixture.Host.StepFrames(2);
        Assert.Equal(1, glow.ParticleCount);
        Assert.Single(fixture.Host.Renderer.Offscreen[1].Draws.AsSpan().ToArray(), d => d.ObjectName == "hero_glow(Clone)");
    }

    // Each hero's entry, materials and highlight copy are made at load: a hero's first highlight in the fight makes
    // nothing (the first hero's highlight only warms the code). Asked as an animation event asks, through the shared body.
    [Fact]
    public void AHighlightReadiedAtLoadMakesNothingWhenItComes()
    {
        var first = Hero(new System.Numerics.Vector3(63f, 24f, 0f));
        var second = Hero(new System.Numerics.Vector3(66f, 24f, 0f), "1:2:1002:Other");
        var highlight = AppFacade.Instance.GetManager<mTestRenderImageV2>(CameraControl.HighlightName)!;
        var heroes = new[] { first.Hero.AddComponent<HeroControl>(), second.Hero.AddComponent<HeroControl>() };
        // Preload runs once the heroes exist and leaves one glow copy for each under the manager,
        // the 2 children checked below.
        highlight.Preload(heroes);
        AnimatorMgr.PrepareMessages();
        var asks = heroes.Select(h => h.SceneObject.AddComponent<HeroAnimatorMgr>()).ToArray();
        // The driver reads the hero to highlight from its owner, so this must be set before hL is
        // called.
        asks[0].owner = heroes[0];
        asks[1].owner = heroes[1];
        var glow = new AnimatorMgr.CommandInfo { content = ["hero_glow"] };
        Assert.Equal(2, highlight.Transform.ChildCount);
        asks[0].hL(glow);
        fixture.Host.StepFrames(2);
        // Ends the first highlight at once instead of waiting out its delay. The two frames after
        // it let the copy go back, so the second request starts with both copies in place.
        highlight.renderUnits.Values.Single().end!();
        fixture.Host.StepFrames(2);

        CastCacheWarmUp.RunIfCollected();
        var before = GC.GetAllocatedBytesForCurrentThread();
        asks[1].hL(glow);
        // The count is taken before the asserts, because they may allocate too.
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        // One copy is with the second hero and the other is back from the first; had the first not
        // been returned, this would be 0.
        Assert.Equal(1, highlight.Transform.ChildCount);
        Assert.NotNull(second.Graphic.Transform.Find("hero_glow(Clone)"));
        fixture.Host.StepFrames(2);
        Assert.Equal(2, fixture.Host.Renderer.Offscreen.Count);
    }

    [Fact]
    public void TheCompositeShowsTheHighlightedHeroBrightAgainstTheDarkScene()
    {
        var view = RenderSystemView();
        var (hero, _, _) = Hero(new System.Numerics.Vector3(view.Center.X - 2f, view.Center.Y, 0f));
        // A second hero without a highlight, the same white square on the other side of the
        // centre, serves as the comparison in the same picture.
        Hero(new System.Numerics.Vector3(view.Center.X + 2f, view.Center.Y, 0f), "1:2:1002:Other");
        Messenger.Broadcast(FixNotiConst.pause);
        AppFacade.Instance.SendMessageCommand(FixNotiConst.hL, new object?[] { "hero_glow", hero.Transform });
        fixture.Host.StepFrames(2);

        var shot = fixture.Host.Renderer.RenderLastFrame();
        var lit = PixelAt(shot, view, -2f);
        var dark = PixelAt(shot, view, 2f);
        Assert.True(lit.R > 0.9f && lit.G > 0.9f, "highlighted hero " + lit);
        // White darkened by the pause tint lands in this range, so the second hero shows that the
        // highlight brightens only the one it was asked for.
        Assert.InRange(dark.R, 0.3f, 0.4f);
    }

    private static CameraView RenderSystemView() => RenderSystem.CurrentView();

    /// <summary>
    /// Samples the picture at a point dx units to the right of the view's centre, on the centre's
    /// height.
    /// </summary>
    private static Color PixelAt(Texture2D shot, CameraView view, float dx)
    {
        var p = view.WorldToPixel(new System.Numerics.Vector2(view.Center.X + dx, view.Center.Y));
        // WorldToPixel and GetPixel count rows from opposite ends, so y is flipped: in a picture
        // 900 high, row 0 becomes 899.
        return shot.GetPixel((int)p.X, shot.Height - 1 - (int)p.Y);
    }

    // A hero figure the highlight can find: "graphic/renderer" with a white square on the army layer.
    private static (SceneObject Hero, SceneObject Graphic, SpriteRenderer Picture) Hero(System.Numerics.Vector3 at, string name = "0:2:1001:Blaze Edge")
    {
        var hero = new SceneObject(name);
        var graphic = new SceneObject("graphic");
        graphic.Transform.SetParent(hero.Transform, false);
        var renderer = new SceneObject("renderer");
        renderer.Transform.SetParent(graphic.Transform, false);
        var picture = renderer.AddComponent<SpriteRenderer>();
        var texture = new Texture2D(4, 4);
        texture.Fill(Color.White);
        picture.Sprite = Sprite.Create(texture, 4f);
        picture.SortingLayerName = SortingLayers.Army;
        // Each figure gets a material array of its own, so swapping the materials of one hero
        // leaves the other alone.
        picture.SharedMaterials = [new Material(Shader.Default)];
        // Set after the children are attached, so "graphic" and "renderer" move along with the
        // hero.
        hero.Transform.Position = at;
        return (hero, graphic, picture);
    }
}
