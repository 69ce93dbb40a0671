using System.Numerics;
using Client.Battle.Behaviour;
using Client.Battle.Model;
using Client.Battle.Skills;
using Client.Foundation;
using Engine.Core;
using Engine.Input;
using Engine.Messaging;
using Engine.Rendering;
using Engine.Timing;
using Engine.Tweening;
using Engine.Ui;

namespace Client.Battle.Presentation;

/// <summary>
/// The battle background: the intro sweep of the camera rig "MainView" across it and back, the player's drag of the
/// rig, a tap that casts the mother ship's selected skill at the tapped point, the rig's tween at the fight's start,
/// and the background's states none → ready → active → dead. Every move of the rig made here keeps the view inside the
/// background's box. Main thread only.
/// </summary>
public sealed class BgControl : Component, IDragMoveTarget, IPointerClickTarget
{
    public const string MainViewName = "MainView";
    public const string MainCameraName = "MainCamera";
    public const float SweepSpeed = 15f;
    public const float TapReach = 10f;

    /// <summary>The background's states.</summary>
    public enum SubState
    {
        none = 0,
        ready = 1,
        active = 2,
        dead = 3,
    }

    private static BgControl? currentControl;
    private static readonly InvokeStack[] GameStateChain =
        [new("Instance", InvokeType.Property), new("fsm", InvokeType.Field), new("curStateName", InvokeType.Field)];

    public Camera? mainViewCamera;
    public BoxCollider? bounds;
    public Vector2 _bottomleft;
    public Vector2 _topright;
    public int isMoveCamera;
    public Vector2 curDelta;
    public SubState curState = SubState.none;
    public PositionTween? tween;
    public bool needCheckPos;
    public Vector2 rightPos;

    private SceneObject? parentObject;
    private SceneObject? mainViewObject;
    private Action? onReady;
    private Action? onStartMove;
    private Action? onFinishMove;
    private Action? onStart;
    private Action? onEnd;
    private bool prepared;

    /// <summary>The background of the running battle, or none (also once its object is destroyed).</summary>
    public static BgControl? current => IsNone(currentControl) ? null : currentControl;

    /// <summary>The parent object of the background's object, taken on first read and kept.</summary>
    public SceneObject? parentGo => parentObject ??= Transform.Parent?.SceneObject;

    /// <summary>The camera rig, the root object "MainView", found on first read and kept.</summary>
    public SceneObject? mainView => IsNone(mainViewObject) ? mainViewObject = SceneObject.Find(MainViewName) : mainViewObject;

    /// <summary>Half the view's width in world units, from the camera's shake manager (0 without one).</summary>
    public float HalfWith => mainViewCamera?.GetComponent<CameraShakeMgr>() is { } shake ? shake.HalfWith : 0f;

    /// <summary>
    /// The rig's x kept so that a view <paramref name="halfWidth"/> either side shows nothing past the box from
    /// <paramref name="left"/> to <paramref name="right"/>; a view wider than the box stays on its middle.
    /// </summary>
    public static float ClampRigX(float x, float left, float right, float halfWidth)
    {
        var min = left + halfWidth;
        var max = right - halfWidth;
        return min > max ? (left + right) / 2f : Math.Clamp(x, min, max);
    }

    /// <summary>Drag notification: <paramref name="delta"/> in screen pixels; the view follows the finger along x.</summary>
    public void OnDrag(Vector2 delta)
    {
        if (isMoveCamera != 0)
        {
            Messenger.Broadcast(FixNotiConst.ReadyFight_finishMoveCamera);
        }

        if (curState == SubState.dead || (curState == SubState.active && TweenRunning))
        {
            return;
        }

        var adjust = mainViewCamera?.GetComponent<CameraShakeMgr>()?.pixelSizeAdjustment ?? 0f;
        curDelta = -delta * adjust;
        if (mainView is { } rig)
        {
            MoveCamera(rig.Transform.Position.X + curDelta.X);
        }
    }

    /// <summary>Tap notification: casts the selected mother-ship skill at the last touch when the fight allows it.</summary>
    public void OnClick()
    {
        if (isMoveCamera != 0)
        {
            Messenger.Broadcast(FixNotiConst.ReadyFight_finishMoveCamera);
        }

        if (curState != SubState.active || TweenRunning || ColliderPointer.HoveredObject != SceneObject
            || FirstShip()?.motherShipData?.curSelectMotherShipSkill is null)
        {
            return;
        }

        UseCurSelectMotherShipSkill(ColliderPointer.LastTouchWorld());
    }

    void IDragMoveTarget.OnDrag(PointerEvent eventData) => OnDrag(eventData?.Delta ?? Vector2.Zero);

    void IPointerClickTarget.OnPointerClick(PointerEvent eventData) => OnClick();

    /// <summary>Casts the selected mother-ship skill at <paramref name="p"/>; each refusal is one log line and nothing else.</summary>
    public void UseCurSelectMotherShipSkill(Vector2 p)
    {
        var ship = FirstShip();
        var data = ship?.motherShipData;
        if (data?.curSelectMotherShipSkill is not { } skill)
        {
            return;
        }

        if (needCheckPos && Vector2.Distance(p, rightPos) > TapReach)
        {
            return;
        }

        if (!OnBattleGround(p))
        {
            Log.Info("超出范围 !?");
            return;
        }

        if (HotCurLevelManager.current is { } level && HotCurLevelManager.isStop(level))
        {
            Log.Info("当前有英雄在放大招呢!?");
            return;
        }

        if (data.curMorale < skill.moralUse)
        {
            Log.Info("士气值是否不足 !?");
            return;
        }

        if (skill.isCD)
        {
            Log.Info("当前 选择 母舰技能 正在CD ing");
            return;
        }

        Log.Info(" 母舰技能释放信号 ");
        Messenger.Broadcast(FixNotiConst.motherShipStartUseSkill, p, (SkillDataV2)skill);
        ship!.UseSkill(skill, new Vector3(p, 0f));
        data.ClearCurMotherShipSkill();
    }

    /// <summary>True when <paramref name="p"/> lies on the battle's lane grid, the ground units can stand on.</summary>
    public static bool OnBattleGround(Vector2 p)
    {
        var angle = GlobalFightConfig.MapConfig.ANGLE * 0.017453292f;
        var d = p - GlobalFightConfig.MapConfig.ORIGIN;
        var s = d.Y / MathF.Sin(angle);
        var t = d.X - (s * MathF.Cos(angle));
        return s >= 0f && s <= GlobalFightConfig.MapConfig.CELLSIZE_BEVEL_HEIGHT * GlobalFightConfig.MapConfig.CELL_ROW_NUM
            && t >= 0f && t <= GlobalFightConfig.MapConfig.CELLSIZE_WIDTH * GlobalFightConfig.MapConfig.CELL_COLUMN_NUM;
    }

    /// <summary>Puts the rig at the left bound.</summary>
    public void restCamera()
    {
        if (mainView is { } rig)
        {
            SetRigX(rig, _bottomleft.X + HalfWith);
        }
    }

    /// <summary>Moves the rig to <paramref name="x"/>, kept within the bounds.</summary>
    public void MoveCamera(float x)
    {
        if (mainView is { } rig)
        {
            SetRigX(rig, x);
        }
    }

    protected override void Awake() => currentControl = this;

    protected override System.Collections.IEnumerator? Start()
    {
        Prepare();
        return null;
    }

    protected override void OnEnable()
    {
        onReady ??= () => SetState(SubState.ready);
        onStartMove ??= () => isMoveCamera = 1;
        onFinishMove ??= () => isMoveCamera = 0;
        onStart ??= () => SetState(SubState.active);
        onEnd ??= () => SetState(SubState.dead);
        Messenger.AddListener(FixNotiConst.ReadyFight, onReady);
        Messenger.AddListener(FixNotiConst.ReadyFight_startMoveCamera, onStartMove);
        Messenger.AddListener(FixNotiConst.ReadyFight_finishMoveCamera, onFinishMove);
        Messenger.AddListener(FixNotiConst.Fight_StartFight, onStart);
        Messenger.AddListener(FixNotiConst.Fight_End, onEnd);
    }

    protected override void OnDisable()
    {
        Messenger.RemoveListener(FixNotiConst.ReadyFight, onReady!);
        Messenger.RemoveListener(FixNotiConst.ReadyFight_startMoveCamera, onStartMove!);
        Messenger.RemoveListener(FixNotiConst.ReadyFight_finishMoveCamera, onFinishMove!);
        Messenger.RemoveListener(FixNotiConst.Fight_StartFight, onStart!);
        Messenger.RemoveListener(FixNotiConst.Fight_End, onEnd!);
    }

    protected override void Update()
    {
        if (isMoveCamera == 0 || mainView is not { } rig)
        {
            return;
        }

        var x = rig.Transform.Position.X;
        if (isMoveCamera == 1)
        {
            x += SweepSpeed * Time.DeltaTime;
            if (x >= _topright.X - HalfWith)
            {
                isMoveCamera = -1;
            }
        }
        else
        {
            x -= SweepSpeed * Time.DeltaTime;
            if (x <= _bottomleft.X + HalfWith)
            {
                Messenger.Broadcast(FixNotiConst.ReadyFight_finishMoveCamera);
            }
        }

        SetRigX(rig, x);
    }

    protected override void OnDestroy()
    {
        if (currentControl == this)
        {
            currentControl = null;
        }
    }

    // Bounds, camera and tween, taken once: at the start, or earlier when the fight starts in the frame the background was made.
    private void Prepare()
    {
        if (prepared)
        {
            return;
        }

        prepared = true;
        bounds = GetComponent<BoxCollider>() ?? SceneObject.AddComponent<BoxCollider>();
        var box = bounds.Bounds;
        _bottomleft = new Vector2(box.Min.X, box.Min.Y);
        _topright = new Vector2(box.Max.X, box.Max.Y);
        if (mainView is { } rig)
        {
            mainViewCamera = rig.Transform.Find(MainCameraName)?.SceneObject.GetComponent<Camera>();
            tween = rig.GetComponent<PositionTween>();
            if (tween is not null)
            {
                tween.Enabled = false;
            }
        }
    }

    private bool TweenRunning => tween is not null && !IsNone(tween) && tween.Enabled;

    private static MotherShipControl? FirstShip() =>
        ArmyManager.Current is { motherShips.Length: > 0 } driver && !IsNone(driver.motherShips[0]) ? driver.motherShips[0] : null;

    private void SetRigX(SceneObject rig, float x)
    {
        var p = rig.Transform.Position;
        rig.Transform.Position = new Vector3(ClampRigX(x, _bottomleft.X, _topright.X, HalfWith), p.Y, p.Z);
    }

    private void SetState(SubState next)
    {
        if (next == curState)
        {
            return;
        }

        curState = next;
        if (next == SubState.active)
        {
            EnterActive();
        }
    }

    private void EnterActive()
    {
        Prepare();
        var state = ScriptRuntimeManager.Invoke("GameStateManager", GameStateChain) as string;
        if (state != ArmyControlV2.TutorialFightStart)
        {
            restCamera();
        }

        if (GlobalShareFightData.Instance?.readyFightModel?.isDriverByLocal ?? false)
        {
            return;
        }

        if (tween is not null && !IsNone(tween))
        {
            tween.From = tween.Transform.LocalPosition;
            tween.To = BattleCameraRig.TweenTarget(this, tween.From);
            var lefts = GlobalShareFightData.Instance?.leftArmyData.Count ?? 0;
            tween.StartDelay = WarmFightAnimationLogicMgr.SpawnInterval(lefts - 1) + 1f;
            tween.Enabled = true;
        }
    }
}
