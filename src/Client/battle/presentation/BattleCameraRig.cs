using System.Numerics;
using Client.Foundation;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Engine.Ui;

namespace Client.Battle.Presentation;

/// <summary>
/// The battle's camera rig, the root object "MainView" with its position tween and pointer: the camera "MainCamera"
/// (view metrics and shakes, placement from the map's profile, the presentation managers) and the scene's "Light"
/// beside it. Its camera is drawn above the screens' camera while the battle lasts. Main thread only.
/// </summary>
public static class BattleCameraRig
{
    public const string EnvProfile = "battle/Map/Env_Meta_Info";
    public const float Depth = 10f;
    public const float TweenSeconds = 2.5f;

    /// <summary>Makes the rig; <see cref="Close"/> takes it down.</summary>
    public static SceneObject Build()
    {
        var rig = new SceneObject(BgControl.MainViewName);
        var tween = rig.AddComponent<PositionTween>();
        tween.Duration = TweenSeconds;
        tween.Enabled = false;
        rig.AddComponent<ColliderPointer>();

        var light = new SceneObject(PauseEffectMgr.LightName);
        light.Transform.SetParent(rig.Transform, false);
        light.AddComponent<AmbientLight>().Color = Client.Battle.Model.GlobalFightConfig.FightScene_NormalColor;

        var cameraObject = new SceneObject(BgControl.MainCameraName);
        cameraObject.Transform.SetParent(rig.Transform, false);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Depth = Depth;
        camera.BackgroundColor = new Color(0.12f, 0.16f, 0.12f);

        // Highlight glows show only through the highlight's own picture.
        camera.CullingMask = ~(1 << mTestRenderImageV2.HighlightLayer);
        cameraObject.AddComponent<CameraShakeMgr>();
        var editor = cameraObject.AddComponent<CameraShakeEditor>();
        editor.envMetaInfo = HotResources.Load<Env_Meta_Info>(EnvProfile) ?? new Env_Meta_Info();
        editor.Place();
        cameraObject.AddComponent<CameraControl>();
        return rig;
    }

    /// <summary>Takes the rig of the running battle down.</summary>
    public static void Close()
    {
        if (SceneObject.Find(BgControl.MainViewName) is { } rig)
        {
            // Off at once, so screens made before the end of the frame already see the camera below.
            rig.SetActive(false);
            EngineObject.Destroy(rig);
        }
    }

    /// <summary>The tween's end: the rig moved to the middle of the background, within the bounds.</summary>
    internal static Vector3 TweenTarget(BgControl background, Vector3 from) =>
        new(BgControl.ClampRigX((background._bottomleft.X + background._topright.X) / 2f, background._bottomleft.X, background._topright.X, background.HalfWith), from.Y, from.Z);
}
