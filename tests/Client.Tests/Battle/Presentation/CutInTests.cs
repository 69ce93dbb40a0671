using System.Collections;
using Client.Battle.Model;
using Client.Battle.Presentation;
using Client.Foundation;
using Client.Story;
using Engine.Core;
using Engine.Messaging;
using Engine.Timing;
using Engine.Ui;

namespace Client.Tests.Battle.Presentation;

public sealed class CutInTests : IDisposable
{
    private readonly BattleFixture fixture = new();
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
        Time.TimeScale = 1f;
        fixture.Dispose();
    }

    [Fact]
    public void TheCutInShowsOnRealTimeWhileTheBattleIsStoppedAndAnswersOnce()
    {
        Time.TimeScale = 0f;
        Messenger.Broadcast(FixNotiConst.pause);
        Messenger.Broadcast(FixNotiConst.lihui, new ArrayList { 1001, SideType.Left, "Blazing Arc" });
        var manager = AppFacade.Instance.GetManager<LiHuiSpawnMgr>(CameraControl.LiHuiSpawnName)!;
        var cutIn = manager.liHui!;
        var control = cutIn.GetComponent<LiHuiControl>()!;
        Assert.True(cutIn.ActiveInHierarchy);
        Assert.Equal(ConfigHeroPool.Instance!.GetConfigHeroVo(1001)!.name, control.heroNameLabel!.Text);
        Assert.Equal("Blazing Arc", control.skillNameLabel!.Text);
        Assert.NotNull(UILiHuiManager.Instance.showUnit);
        Assert.Same(cutIn.Transform.Find("LiHui"), UILiHuiManager.Instance.showUnit!.liHui!.Transform.Parent);

        // A second request while it shows changes nothing.
        Messenger.Broadcast(FixNotiConst.lihui, new ArrayList { 1002, SideType.Left, "Other" });
        Assert.Equal("Blazing Arc", control.skillNameLabel.Text);

        // Game time stands still; the template's 3 s of real time end it.
        var gameTime = Time.TimeSinceStart;
        fixture.Host.StepFrames(88);
        Assert.Empty(finished);
        fixture.Host.StepFrames(3);
        Assert.Equal([1001], finished);
        Assert.Equal(gameTime, Time.TimeSinceStart);
        Assert.False(cutIn.ActiveInHierarchy);
        Assert.Null(UILiHuiManager.Instance.showUnit);
        fixture.Host.StepFrames(120);
        Assert.Equal([1001], finished);
    }

    [Fact]
    public void EachSideHasItsOwnCutInAndABadSideStillAnswers()
    {
        var manager = AppFacade.Instance.GetManager<LiHuiSpawnMgr>(CameraControl.LiHuiSpawnName)!;
        Messenger.Broadcast(FixNotiConst.lihui, new ArrayList { 1004, SideType.Right, "Volley" });
        Assert.True(manager.liHuiEnemy!.ActiveInHierarchy);
        Assert.NotSame(manager.liHui, manager.liHuiEnemy);
        Assert.Equal("liHui2(Clone)", manager.liHuiEnemy.Name);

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
        fixture.Host.StepFrames(6 * 30);
        Assert.Empty(finished);
        Assert.True(EngineObject.IsNone(manager));
    }

    [Fact]
    public void AHighlightDrawsTheHeroAgainAboveTheDarkForItsDelayAndASecondOneRefreshes()
    {
        var hero = new SceneObject("0:2:1001:Blaze Edge");
        var graphic = new SceneObject("graphic");
        graphic.Transform.SetParent(hero.Transform, false);
        var renderer = new SceneObject("renderer");
        renderer.Transform.SetParent(graphic.Transform, false);
        var picture = renderer.AddComponent<Engine.Rendering.SpriteRenderer>();
        picture.Sprite = Engine.Rendering.Sprite.Create(new Engine.Rendering.Texture2D(2, 2), 1f);
        picture.SortingLayerName = Engine.Rendering.SortingLayers.Army;
        hero.Transform.Position = new System.Numerics.Vector3(63f, 24f, 0f);
        var highlight = AppFacade.Instance.GetManager<mTestRenderImageV2>(CameraControl.HighlightName)!;

        Messenger.Broadcast(FixNotiConst.pause);
        AppFacade.Instance.SendMessageCommand(FixNotiConst.hL, new object?[] { "hero_glow", hero.Transform });
        fixture.Host.StepFrames(15);
        AppFacade.Instance.SendMessageCommand(FixNotiConst.hL, new object?[] { "hero_glow", hero.Transform });
        fixture.Host.StepFrames(1);
        Assert.Single(highlight.renderUnits);
        Assert.Equal(2, graphic.Transform.ChildCount);
        Assert.NotNull(graphic.Transform.Find("hero_glow(Clone)"));
        var again = Assert.Single(fixture.Host.Draws.AsSpan().ToArray(), d => d.Pass == mTestRenderImageV2.PassName);
        Assert.Equal((Engine.Rendering.SortingLayers.Fx, Engine.Rendering.Color.White), (again.LayerName, again.Tint));
        Assert.Contains(fixture.Host.Draws.AsSpan().ToArray(), d => d.ObjectName == "renderer" && d.Pass is null && d.Tint == GlobalFightConfig.FightScene_BlackColor);

        // 2 s after the second request (the profile's delay) the highlight is gone and the pass stops.
        fixture.Host.StepFrames(58);
        Assert.Single(highlight.renderUnits);
        fixture.Host.StepFrames(4);
        Assert.Empty(highlight.renderUnits);
        Assert.DoesNotContain(fixture.Host.Draws.AsSpan().ToArray(), d => d.Pass is not null);
        Assert.False(highlight.IsDrawing);
        Assert.Null(graphic.Transform.Find("hero_glow(Clone)"));
    }
}
