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
}
