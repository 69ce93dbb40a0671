/*
 * Scales the object so that its sprite covers the camera's pixel view. Awake derives the two size
 * ratios from the sprite and subscribes to resizes, Start finds the camera and the UI root, and
 * both Update and the resize event run Stretch. Until a camera is known and both ratios are
 * positive, Stretch leaves the scale alone.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Transforms;
using Engine.Ui;

namespace Client.Story;

/// <summary>Stretches a sprite renderer over the whole view (times <see cref="relativeSize"/>), again on every resize.</summary>
public sealed class SpriteStrech : Component
{
    private Action? resized;

    public Camera? uiCamera;
    public Vector2 relativeSize = Vector2.One;
    public Transform? mTrans;
    public SpriteRenderer? mWidget;
    public Rect mRect;
    public UiRoot? mRoot;
    public float widthRatio;
    public float heightRatio;

    public void ScreenSizeChanged() => Stretch();

    protected override void Awake()
    {
        mRect = default;
        mTrans = Transform;
        mWidget = GetComponent<SpriteRenderer>();
        resized ??= ScreenSizeChanged;
        UiCamera.ScreenResized += resized;
        var sprite = mWidget?.Sprite;
        var camera = uiCamera ?? Camera.Main;
        Log.Info("  uiCamera.pixelRect " + (camera == null ? "none" : "0 0 " + camera.PixelWidth.ToString(CultureInfo.InvariantCulture) + " " + camera.PixelHeight.ToString(CultureInfo.InvariantCulture)));
        Log.Info(" mWidget.sprite.border 0 0 0 0");
        Log.Info(" mWidget.sprite.rect " + (sprite == null ? "none" : sprite.Rect.Width.ToString(CultureInfo.InvariantCulture) + " " + sprite.Rect.Height.ToString(CultureInfo.InvariantCulture)));
        // Read only here, so a sprite assigned later does not change the ratios; without a sprite
        // they are 0 and Stretch does nothing. A 200 wide sprite gives 2, and a 1000 wide view
        // then an X scale of 500 at relativeSize 1.
        widthRatio = sprite == null ? 0f : sprite.Rect.Width / 100f;
        heightRatio = sprite == null ? 0f : sprite.Rect.Height / 100f;
    }

    protected override IEnumerator? Start()
    {
        uiCamera ??= UiCamera.FindCameraForLayer(SceneObject.Layer);
        mRoot = UiRoot.Above(SceneObject);
        return null;
    }

    protected override void Update() => Stretch();

    protected override void OnDestroy()
    {
        if (resized != null)
        {
            // Without this, a resize would still call the destroyed component.
            UiCamera.ScreenResized -= resized;
        }
    }

    private void Stretch()
    {
        if (IsNone(uiCamera) || !(widthRatio > 0f) || !(heightRatio > 0f))
        {
            return;
        }

        mRect = new Rect(0f, 0f, uiCamera.PixelWidth, uiCamera.PixelHeight);
        float w = mRect.Width, h = mRect.Height;
        if (!IsNone(mRoot) && mRoot.pixelSizeAdjustment != 1f && h > 1f)
        {
            // One factor for both sides turns the height into activeHeight and keeps the aspect:
            // 1920 x 1080 with activeHeight 720 becomes 1280 x 720.
            var k = mRoot.activeHeight / h;
            w *= k;
            h *= k;
        }

        var wanted = new Vector3(w * relativeSize.X / widthRatio, h * relativeSize.Y / heightRatio, Transform.LocalScale.Z);
        if (Transform.LocalScale != wanted)
        {
            Transform.LocalScale = wanted;
        }
    }
}
