/*
 * Drives the battle camera rig, its draggable background and its shake machine on a stepped host,
 * and checks where the rig ends up and what tint the scene is drawn in. A test sets the screen
 * size where the aspect matters, then calls Stage for a rig and a started background, then sends
 * drags, taps or broadcasts and steps frames at 30 a second. Results are read from transforms,
 * machine states and the draws of the host. Screen size and game state are reached through static
 * calls and outlive a test, so Dispose sets both again.
 */
using System.Numerics;
using Client.Battle.Model;
using Client.Battle.Presentation;
using Client.Foundation;
using Engine.Core;
using Engine.Input;
using Engine.Messaging;
using Engine.Rendering;
using Engine.Tweening;
using static Client.Tests.ScriptHost.ScriptSample;

namespace Client.Tests.Battle.Presentation;

public sealed class BattleCameraTests : IDisposable
{
    private readonly BattleFixture fixture = new();

    /// <summary>
    /// The fixture field is initialised before this body runs, so the battle content is served into
    /// a host that already exists.
    /// </summary>
    public BattleCameraTests() => BattleContent.Serve();

    public void Dispose()
    {
        // Both are set before the fixture goes, while the host the test ran on is still there.
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
        SetGameState("");
        fixture.Dispose();
    }

    // Background from x 0 to width, screen size (aspect), a drag in pixels -> the rig's x. The view is 29 high
    // (58 units), so 16:9 shows 103.1 units and 4:3 77.3; a background narrower than the view keeps the rig centred.
    [Theory]
    [InlineData(200f, 1600, 900, -100f, 69.4444f)]
    [InlineData(200f, 1600, 900, 100f, 56.5556f)]
    [InlineData(200f, 1600, 900, -100000f, 148.4444f)]
    [InlineData(200f, 1600, 900, 100000f, 51.5556f)]
    [InlineData(200f, 1200, 900, 100000f, 38.6667f)]
    [InlineData(200f, 1200, 900, -100000f, 161.3333f)]
    [InlineData(80f, 1600, 900, -500f, 40f)]
    public void ADragMovesTheRigWithTheFingerWithinTheBackground(float width, int screenWidth, int screenHeight, float dragPixels, float expectedX)
    {
        // The size has to be set before Stage, because the bounds the rig is held to depend on the
        // aspect: at 1600x900 the half view is 51.5556, at 1200x900 it is 38.6667.
        Screen.SetSize(screenWidth, screenHeight);
        var background = Stage(width);
        // The vertical part of the drag, 37, is there to show that it has no effect: the rig's Y
        // is still 24 below.
        background.OnDrag(new Vector2(dragPixels, 37f));
        var rig = SceneObject.Find(BgControl.MainViewName)!.Transform.Position;
        // The rig starts at x 63 and 900 pixels cover 58 units, so a drag of -100 pixels adds 100
        // * 58 / 900 = 6.4444 and gives 69.4444. Huge drags stop half a view from an edge: 200 -
        // 51.5556 = 148.4444 on the right.
        Assert.Equal(expectedX, rig.X, 3);
        Assert.Equal((24f, -10f), (rig.Y, rig.Z));
    }

    [Fact]
    public void TheSweepGoesRightThenBackAndADragOrTapEndsIt()
    {
        Screen.SetSize(1600, 900);
        var background = Stage(200f);
        var rig = SceneObject.Find(BgControl.MainViewName)!.Transform;
        var finished = 0;
        Messenger.AddListener(FixNotiConst.ReadyFight_finishMoveCamera, () => finished++);
        Messenger.Broadcast(FixNotiConst.ReadyFight_startMoveCamera);
        var maxX = 0f;
        // The loop ends at the finish message; 400 frames, about 13 s, is only a limit so that a
        // sweep that does not end fails the test instead of hanging it.
        for (var i = 0; i < 400 && finished == 0; i++)
        {
            fixture.Host.StepFrames(1);
            maxX = MathF.Max(maxX, rig.Position.X);
        }

        Assert.Equal(1, finished);
        // The largest x seen is the right bound and the resting x is the left one, which together
        // prove the order right, then back.
        Assert.Equal(148.4444f, maxX, 3);
        Assert.Equal(51.5556f, rig.Position.X, 3);
        Assert.Equal(0, background.isMoveCamera);

        // A new sweep is cut short by a drag, which still moves the rig; a tap ends one too.
        Messenger.Broadcast(FixNotiConst.ReadyFight_startMoveCamera);
        // Ten frames put the rig somewhere inside its bounds, so the next drag can move it the
        // full 6.4444 units without being clamped.
        fixture.Host.StepFrames(10);
        var x = rig.Position.X;
        background.OnDrag(new Vector2(-100f, 0f));
        // Being cut short sends the same finish message as a completed sweep, so the count goes
        // from 1 to 2 here and to 3 after the tap.
        Assert.Equal((2, 0), (finished, background.isMoveCamera));
        Assert.Equal(x + 6.4444f, rig.Position.X, 3);
        Messenger.Broadcast(FixNotiConst.ReadyFight_startMoveCamera);
        background.OnClick();
        Assert.Equal((3, 0), (finished, background.isMoveCamera));
    }

    // The game state when the fight starts -> whether the rig goes to the left bound; then the start tween.
    [Theory]
    [InlineData("battle", 51.5556f)]
    [InlineData("newBattleGuidefightStart", 100f)]
    public void StartingTheFightPutsTheRigLeftUnlessInTheTutorialThenTweensItAfterTheEntrance(string state, float expectedX)
    {
        Screen.SetSize(1600, 900);
        var background = Stage(200f);
        var rig = SceneObject.Find(BgControl.MainViewName)!;
        // Starts the rig away from the left bound, so that going there (51.5556) and staying put
        // (100) can be told apart.
        background.MoveCamera(100f);
        SetGameState(state);
        for (var i = 0; i < 3; i++)
        {
            // The left army has to be filled before the fight starts: the start delay of 1.6 s
            // checked below is the one expected with these three entries.
            GlobalShareFightData.Instance.leftArmyData.Add(new ArmyData(i, SideType.Left, 1001));
        }

        Messenger.Broadcast(FixNotiConst.ReadyFight);
        Messenger.Broadcast(FixNotiConst.Fight_StartFight);
        Assert.Equal(BgControl.SubState.active, background.curState);
        Assert.Equal(expectedX, rig.Transform.Position.X, 3);
        // The tween is already enabled while it waits out its delay, so the rig still stands at
        // expectedX when it is read above.
        var tween = rig.GetComponent<PositionTween>()!;
        Assert.True(tween.Enabled);
        Assert.Equal(1.6f, tween.StartDelay, 4);

        // A drag while the tween plays does nothing; the tween ends at the middle and a drag moves the rig again.
        background.OnDrag(new Vector2(-5000f, 0f));
        Assert.Equal(expectedX, rig.Transform.Position.X, 3);
        // Five seconds cover the 1.6 s delay and the movement after it. The end point, 100, is the
        // middle of a background 200 wide.
        fixture.Host.StepFrames(30 * 5);
        Assert.False(tween.Enabled);
        Assert.Equal(100f, rig.Transform.Position.X, 3);
        background.OnDrag(new Vector2(-100f, 0f));
        Assert.Equal(106.4444f, rig.Transform.Position.X, 3);

        // Dead ignores drags.
        Messenger.Broadcast(FixNotiConst.Fight_End);
        background.OnDrag(new Vector2(-100f, 0f));
        Assert.Equal(106.4444f, rig.Transform.Position.X, 3);
    }

    [Fact]
    public void AShakeFollowsItsProfileOnceAndRestsBeforeTheNext()
    {
        Stage(200f);
        var camera = SceneObject.Find(BgControl.MainViewName)!.Transform.Find(BgControl.MainCameraName)!;
        var shake = camera.SceneObject.GetComponent<CameraShakeMgr>()!;
        var profile = HotResources.Load<Camera_Shake_Meta_Info>("battle/Map/Camera/shake_medium")!;
        // The frame count expected further down rests on this length: 0.5 s at 30 frames a second
        // is 15 frames.
        Assert.Equal(0.5f, profile.xOffsetCurve.LastTime);

        Messenger.Broadcast(FixNotiConst.zp, new[] { "shake_medium", "0.1" });
        Assert.Equal(CameraShakeMgr.SubState.shake, shake.curState);
        // Two frames are 0.067 s, still inside the requested delay of 0.1 s. The state is already
        // shake, but the factor stays at -1 until the delay is over.
        fixture.Host.StepFrames(2);
        Assert.Equal(-1f, shake.curFactor);
        var offsets = new List<Vector3>();
        for (var i = 0; i < 30 && shake.curState == CameraShakeMgr.SubState.shake; i++)
        {
            fixture.Host.StepFrames(1);
            offsets.Add(camera.LocalPosition);
            if (i == 3)
            {
                // A second request while shaking does not start it again.
                var factor = shake.curFactor;
                Messenger.Broadcast(FixNotiConst.zp, new[] { "shake_medium", "0" });
                Assert.Equal(factor, shake.curFactor);
            }
        }

        Assert.Equal(CameraShakeMgr.SubState.none, shake.curState);
        // The range leaves a frame or two around the 15 of the profile, since the loop also counts
        // the end of the delay and the frame that returns to rest.
        Assert.InRange(offsets.Count, 14, 17);
        Assert.Contains(offsets, o => MathF.Abs(o.X) > 0.3f && MathF.Abs(o.Y) > 0.1f);
        Assert.All(offsets, o => Assert.Equal(0f, o.Z));

        // Resting: a request within a second is ignored, one after it plays.
        Messenger.Broadcast(FixNotiConst.zp, new[] { "shake_light", "0" });
        Assert.Equal(CameraShakeMgr.SubState.none, shake.curState);
        // 32 frames are 1.067 s, just past the one-second rest.
        fixture.Host.StepFrames(32);
        Messenger.Broadcast(FixNotiConst.zp, new[] { "shake_light", "0" });
        Assert.Equal(CameraShakeMgr.SubState.shake, shake.curState);
    }

    [Theory]
    [InlineData("no_such_shake")]
    [InlineData("../Camera/shake_light")]
    public void AShakeWithoutRowOrProfileIsOneLineAndTheMachineStaysAtRest(string name)
    {
        Stage(200f);
        var shake = CameraShakeMgr.Instance;
        Messenger.Broadcast(FixNotiConst.zp, new[] { name, "0" });
        Assert.Equal(CameraShakeMgr.SubState.none, shake.curState);
        // The filter on the text lets other errors in the log pass, but the failed request itself
        // must be reported exactly once.
        Assert.Single(fixture.Log.Errors, e => e.Contains("camera shake", StringComparison.Ordinal));
        fixture.Host.StepFrames(5);
        Assert.Equal(Vector3.Zero, shake.Transform.LocalPosition);
    }

    [Fact]
    public void PauseDarkensTheLitLayersUntilResume()
    {
        Stage(200f);
        var unit = new SceneObject("unit");
        var army = unit.AddComponent<SpriteRenderer>();
        army.Sprite = Sprite.Create(new Texture2D(2, 2), new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f), 1f);
        army.SortingLayerName = SortingLayers.Army;
        unit.Transform.Position = new Vector3(63f, 24f, 0f);
        // The clone keeps the position and sprite and differs only in its layer, so the different
        // tints below can only come from the sorting layer.
        var fx = EngineObject.Instantiate(unit);
        fx.GetComponent<SpriteRenderer>()!.SortingLayerName = SortingLayers.Fx;

        Messenger.Broadcast(FixNotiConst.pause);
        fixture.Host.StepFrames(1);
        Assert.Equal(GlobalFightConfig.FightScene_BlackColor, Tint("unit"));
        Assert.Equal(Color.White, Tint("unit(Clone)"));
        Assert.Equal(GlobalFightConfig.FightScene_BlackColor, Tint("Battlefield"));
        // Further paused frames must leave the tint as it is; a darkening applied again on each
        // frame would drift away from the constant.
        fixture.Host.StepFrames(3);
        Assert.Equal(GlobalFightConfig.FightScene_BlackColor, Tint("unit"));
        Messenger.Broadcast(FixNotiConst.resume);
        fixture.Host.StepFrames(1);
        Assert.Equal(Color.White, Tint("unit"));
    }

    /// <summary>
    /// Reads the tint of the first draw with this name, so a frame has to be stepped after a change
    /// before it shows. An object that was not drawn throws, which keeps a missing picture from
    /// passing as an untinted one.
    /// </summary>
    private Color Tint(string name)
    {
        foreach (var d in fixture.Host.Draws)
        {
            if (d.ObjectName == name)
            {
                return d.Tint;
            }
        }

        throw new InvalidOperationException(name + " was not drawn");
    }

    /// <summary>
    /// Enters a state by calling Enter on the script-side GameStateManager instance, since the
    /// state is held in the script runtime.
    /// </summary>
    private static void SetGameState(string name) =>
        ScriptRuntimeManager.Invoke("GameStateManager", [Property("Instance"), Method("Enter", name)]);

    // The rig and a background box from x 0 to width (40 high), started.
    private BgControl Stage(float width)
    {
        BattleCameraRig.Build();
        var obj = new SceneObject("Battlefield");
        var collider = obj.AddComponent<BoxCollider>();
        collider.Center = new Vector2(width / 2f, 20f);
        collider.Size = new Vector2(width, 40f);
        var picture = obj.AddComponent<SpriteRenderer>();
        picture.Sprite = Sprite.Create(new Texture2D(2, 2), new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f), 1f);
        picture.SortingLayerName = SortingLayers.Environment;
        obj.Transform.Position = new Vector3(63f, 24f, 0f);
        // The object now stands at (63, 24), so the box centre is shifted back by that much. For
        // width 200 the local centre is (37, -4), in the world (100, 20), and the box still spans
        // x 0 to 200 and y 0 to 40.
        collider.Center = new Vector2((width / 2f) - 63f, -4f);
        // Added last, when the collider and picture are in place; the one frame after it lets the
        // control start before a test uses it.
        var background = obj.AddComponent<BgControl>();
        fixture.Host.StepFrames(1);
        return background;
    }
}
