using System.Globalization;
using System.Numerics;
using Client.Battle.Model;
using Client.Foundation;
using Engine.Core;
using Engine.Messaging;
using Engine.Rendering;
using Engine.Timing;

namespace Client.Battle.Presentation;

/// <summary>
/// On the battle camera: the view's size in world units (for the rig's bounds and the drag) and camera shakes
/// played from profiles on "zp" [shake name, start delay]. A two-state machine, none and shake; after a shake the
/// next one is accepted once the camera has rested <see cref="delay"/> seconds. Main thread only.
/// </summary>
public sealed class CameraShakeMgr : Component
{
    /// <summary>The machine's states.</summary>
    public enum SubState
    {
        none = 0,
        shake = 1,
    }

    private static CameraShakeMgr? instance;

    public Camera? mCamera;
    public float rate;
    public float HalfWith;
    public float pixelSizeAdjustment;
    public bool paused;
    public SubState curState = SubState.none;
    public float delay = 1f;
    public bool canShake = true;
    public cameraShakeInfo? vo;
    public float startInfos;
    public float curFactor = -1f;
    public Camera_Shake_Meta_Info? curShakeMetaInfo;

    private readonly TimerHandle startTimer = new();
    private readonly Dictionary<string, Camera_Shake_Meta_Info> profiles = new(StringComparer.Ordinal);
    private Action<string[]>? onShake;
    private Action? onPause;
    private Action? onResume;
    private Action? onStart;
    private float rested;

    /// <summary>The shake manager in the scene, or a new one on an object named after the class.</summary>
    public static CameraShakeMgr Instance
    {
        get
        {
            if (IsNone(instance))
            {
                instance = SceneObject.FindObjectOfType<CameraShakeMgr>()
                    ?? new SceneObject(typeof(CameraShakeMgr).FullName!).AddComponent<CameraShakeMgr>();
            }

            return instance!;
        }
    }

    /// <summary>A shake request [name, start delay in seconds]; ignored while shakes rest, and a running shake keeps running.</summary>
    public void ShakeAnimationTrigger(string[] content)
    {
        if (!canShake || content is not { Length: > 0 })
        {
            return;
        }

        startInfos = content.Length > 1 && float.TryParse(content[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : 0f;
        vo = FindRow(content[0]);
        SwitchState(SubState.shake);
    }

    public void PauseGame() => paused = true;

    public void ResumeGame() => paused = false;

    public void on_before_none()
    {
        canShake = false;
        rested = 0f;
    }

    public void on_none()
    {
        if (canShake)
        {
            return;
        }

        rested += Time.DeltaTime;
        if (rested > delay)
        {
            canShake = true;
        }
    }

    /// <summary>Reads every shake profile at battle load, so the first shake of a kind reads nothing inside a frame.</summary>
    public void Preload()
    {
        onStart ??= () => curFactor = 0f;
        foreach (var profile in HotResources.LoadAll<Camera_Shake_Meta_Info>(BattleResourcePath.Map.CameraShakeAnim.prePath))
        {
            profiles.TryAdd(profile.Name, profile);
        }
    }

    private Camera_Shake_Meta_Info? Profile(string name)
    {
        if (profiles.TryGetValue(name, out var profile) && !IsNone(profile))
        {
            return profile;
        }

        profile = HotResources.Load<Camera_Shake_Meta_Info>(BattleResourcePath.Map.CameraShakeAnim.prePath + "/" + name);
        if (profile is not null)
        {
            profiles[name] = profile;
        }

        return profile;
    }

    public static void on_leave_none()
    {
    }

    public void on_before_shake()
    {
        var name = vo?.name;
        curShakeMetaInfo = name is null || !BattleResourceName.IsPlainRelative(name)
            ? null
            : Profile(name);
        if (curShakeMetaInfo is null)
        {
            // Without a row or profile the shake cannot play; the machine must not stay in shake.
            Log.Error("camera shake \"" + (name ?? "?") + "\" has no table row or profile; nothing shakes");
            SwitchState(SubState.none);
            return;
        }

        onStart ??= () => curFactor = 0f;
        TimerScheduler.Default.Once(startTimer, startInfos, onStart);
    }

    public void on_shake()
    {
        if (curFactor < 0f || curShakeMetaInfo is not { } info)
        {
            return;
        }

        Transform.LocalPosition = new Vector3(info.xOffsetCurve.Evaluate(curFactor) * info.xRate, info.yOffsetCurve.Evaluate(curFactor) * info.yRate, 0f);
        curFactor += Time.DeltaTime;
        if (curFactor >= info.xOffsetCurve.LastTime)
        {
            SwitchState(SubState.none);
        }
    }

    public void on_leave_shake()
    {
        TimerScheduler.Default.Cancel(startTimer);
        curFactor = -1f;
    }

    /// <summary>Recomputes the view metrics from the screen and the camera's orthographic size.</summary>
    public void RefreshMetrics()
    {
        if (mCamera is null)
        {
            return;
        }

        rate = Screen.Height > 0 ? Screen.Width / (float)Screen.Height : 1f;
        HalfWith = mCamera.OrthographicSize * rate;
        pixelSizeAdjustment = Screen.Width > 0 ? mCamera.OrthographicSize * rate * 2f / Screen.Width : 0f;
    }

    protected override void OnEnable()
    {
        mCamera = GetComponent<Camera>();
        if (mCamera is null)
        {
            return;
        }

        RefreshMetrics();
        onShake ??= ShakeAnimationTrigger;
        onPause ??= PauseGame;
        onResume ??= ResumeGame;
        Messenger.AddListener(FixNotiConst.zp, onShake);
        Messenger.AddListener(FixNotiConst.pause, onPause);
        Messenger.AddListener(FixNotiConst.resume, onResume);
    }

    protected override void OnDisable()
    {
        if (onShake is null)
        {
            return;
        }

        Messenger.RemoveListener(FixNotiConst.zp, onShake);
        Messenger.RemoveListener(FixNotiConst.pause, onPause!);
        Messenger.RemoveListener(FixNotiConst.resume, onResume!);
    }

    protected override void Update()
    {
        // The window may change shape; the metrics follow it.
        RefreshMetrics();
        if (paused)
        {
            return;
        }

        if (curState == SubState.shake)
        {
            on_shake();
        }
        else
        {
            on_none();
        }
    }

    protected override void OnDestroy()
    {
        TimerScheduler.Default.Cancel(startTimer);
        if (instance == this)
        {
            instance = null;
        }
    }

    private static cameraShakeInfo? FindRow(string name)
    {
        if (ConfigCameraShakeInfoPoolV2.Instance is { } pool)
        {
            foreach (var row in pool._datapool)
            {
                if (row.name == name)
                {
                    return row;
                }
            }
        }

        return null;
    }

    private void SwitchState(SubState next)
    {
        if (next == curState)
        {
            return;
        }

        if (curState == SubState.shake)
        {
            on_leave_shake();
        }
        else
        {
            on_leave_none();
        }

        curState = next;
        if (next == SubState.shake)
        {
            on_before_shake();
        }
        else
        {
            on_before_none();
        }
    }
}
