using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// After LateUpdate: collects the draws of every enabled renderer the main camera sees, sorts and lights them and
/// hands them to the backend. When the main camera has active image effects, its picture is first drawn into a
/// temporary texture and the effects' composite lands on the screen as a picture draw above the scene. Without a
/// camera the view is centred on the origin, 10 units high, on black.
/// </summary>
public sealed class RenderSystem : IFrameSystem
{
    public const float DefaultOrthographicSize = 5f;

    /// <summary>Layer and order of the composite picture: above everything the scene draws.</summary>
    public const int PictureLayer = 255;

    private const int CameraPictureDepth = 24;

    private readonly IRenderBackend backend;
    private readonly DrawList draws = new(1024);
    private readonly DrawList cameraDraws = new(1024);
    private readonly DrawList pictureDraws = new(4);
    private bool screenPictureSet;
    private DrawCommand screenPicture;
    private RenderTexture? pendingSource;
    private CameraView frameView;

    /// <summary>Told the sorted draw list of each frame before the backend draws it (the list is valid only during the call); main thread.</summary>
    public static Action<DrawList>? FrameObserver { get; set; }

    /// <summary>The render system of the running engine; null before one is made.</summary>
    internal static RenderSystem? Active { get; private set; }

    public RenderSystem(IRenderBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        this.backend = backend;
        Active = this;
    }

    /// <summary>
    /// Readies, at load, frames that make up to <paramref name="renders"/> off-screen renders each: tells the running
    /// backend (see <see cref="IRenderBackend.ReserveOffscreen"/>) and pools a picture of the screen for the camera's
    /// own, which image effects read. Main thread.
    /// </summary>
    public static void ReserveOffscreen(int renders)
    {
        if (Active is not { } active)
        {
            return;
        }

        active.backend.ReserveOffscreen(renders);
        CameraView view = CurrentView();
        RenderTexture.ReleaseTemporary(RenderTexture.GetTemporary(view.PixelWidth, view.PixelHeight, CameraPictureDepth));
    }

    /// <summary>The camera view for the current screen.</summary>
    public static CameraView CurrentView()
    {
        Camera? camera = Camera.Main;
        return camera == null
            ? new CameraView(System.Numerics.Vector2.Zero, DefaultOrthographicSize, Screen.Width, Screen.Height, Color.Black)
            : camera.ViewFor(Screen.Width, Screen.Height);
    }

    public void FrameStart()
    {
    }

    public void Render()
    {
        Camera? camera = Camera.Main;
        // Image effects only make pictures: a frame nobody sees skips them with the rest of its drawing.
        bool seen = FrameObserver is not null || backend.WantsFrame;
        bool effects = seen && camera != null && HasActiveEffect(camera);
        if (effects)
        {
            IReadOnlyList<IImageEffect> list = camera!.ImageEffects;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i].IsActive)
                {
                    list[i].OnBeforeCull(camera);
                }
            }

            // An effect with nothing to do switches itself off before the cull.
            effects = HasActiveEffect(camera);
        }

        // Nobody will see this frame: only the work that must run every frame is done (see Renderer.SkipDraw).
        if (!seen)
        {
            SkipDraws(camera);

            // Sized as a collected frame would have grown it, so the first frame asked for allocates nothing.
            // The camera list too: a highlight camera collecting the scene into a texture would otherwise grow it
            // at the first highlight of a fight.
            int renderers = RendererRegistry.Settle();
            draws.EnsureCapacity(renderers);
            cameraDraws.EnsureCapacity(renderers);
            backend.FrameSkipped(draws.Capacity);
            return;
        }

        Collect(camera, draws);

        // As in a skipped frame: room in the camera list for a scene the size of this one.
        cameraDraws.EnsureCapacity(draws.Capacity);
        CameraView view = CurrentView();
        RenderTexture? source = null;
        if (effects)
        {
            // The camera's picture is drawn when an effect first reads it; one applied in place never needs it.
            source = RenderTexture.GetTemporary(view.PixelWidth, view.PixelHeight, CameraPictureDepth);
            pendingSource = source;
            frameView = view;
            RunEffects(camera!, source, view);
            pendingSource = null;
        }

        FrameObserver?.Invoke(draws);
        backend.Render(draws, in view);
        RenderTexture.ReleaseTemporary(source);

        // Drop references until the next frame.
        draws.Clear();
    }

    public void FrameEnd()
    {
    }

    public void Shutdown()
    {
        draws.Clear();
        cameraDraws.Clear();
        if (Active == this)
        {
            Active = null;
        }
    }

    /// <summary>Draws what <paramref name="camera"/> sees into its target texture (see <see cref="Camera.Render"/>).</summary>
    internal void RenderCamera(Camera camera)
    {
        if (camera.TargetTexture is not { } target || !target.IsAlive)
        {
            return;
        }

        Collect(camera, cameraDraws);
        CameraView view = camera.ViewFor(target.Width, target.Height);
        backend.RenderTo(target, cameraDraws, in view);
        target.MarkRendered(in view);
        cameraDraws.Clear();
    }

    /// <summary>Copies <paramref name="source"/> through <paramref name="material"/> (see <see cref="PostProcess.Copy"/>).</summary>
    internal void Copy(RenderTexture source, RenderTexture? destination, Material? material)
    {
        bool pending = ReferenceEquals(source, pendingSource);
        if (pending && destination is null && ImageEffectShaders.AppliesInPlace(material))
        {
            screenPicture = PictureOf(null, material);
            screenPictureSet = true;
            return;
        }

        if (pending)
        {
            backend.RenderTo(source, draws, in frameView);
            source.MarkRendered(in frameView);
            pendingSource = null;
        }

        DrawCommand picture = PictureOf(source, material);
        if (destination is null)
        {
            screenPicture = picture;
            screenPictureSet = true;
            return;
        }

        pictureDraws.Clear();
        pictureDraws.Add(in picture);
        var view = new CameraView(System.Numerics.Vector2.Zero, 1f, destination.Width, destination.Height, Color.Clear);
        backend.RenderTo(destination, pictureDraws, in view);
        destination.MarkRendered(in view);
        pictureDraws.Clear();
    }

    private static bool HasActiveEffect(Camera camera)
    {
        IReadOnlyList<IImageEffect> list = camera.ImageEffects;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].IsActive)
            {
                return true;
            }
        }

        return false;
    }

    private static DrawCommand PictureOf(RenderTexture? source, Material? material) => new()
    {
        Kind = DrawKind.Picture,
        ObjectName = source?.Name ?? "in place",
        World = System.Numerics.Matrix4x4.Identity,
        Layer = PictureLayer,
        Order = int.MaxValue,
        Tint = Color.White,
        Picture = source,
        Material = material,
    };

    // Each active effect reads the previous one's output; the last writes the screen. An effect that copies
    // nothing leaves the scene's own draws on screen.
    private void RunEffects(Camera camera, RenderTexture source, in CameraView view)
    {
        IReadOnlyList<IImageEffect> list = camera.ImageEffects;
        int last = -1;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].IsActive)
            {
                last = i;
            }
        }

        screenPictureSet = false;
        RenderTexture current = source;
        RenderTexture? previous = null;
        for (int i = 0; i <= last; i++)
        {
            if (!list[i].IsActive)
            {
                continue;
            }

            RenderTexture? destination = i == last ? null : RenderTexture.GetTemporary(view.PixelWidth, view.PixelHeight, 24);
            list[i].OnPictureDone(current, destination);
            if (destination is not null)
            {
                RenderTexture.ReleaseTemporary(previous);
                previous = destination;
                current = destination;
            }
        }

        if (screenPictureSet)
        {
            draws.Add(in screenPicture);
            screenPicture = default;
            screenPictureSet = false;
        }

        RenderTexture.ReleaseTemporary(previous);
    }

    private static void Collect(Camera? camera, DrawList list)
    {
        list.Clear();
        if (camera?.OnlyRenderers is { } only)
        {
            for (int i = 0; i < only.Count; i++)
            {
                Renderer r = only[i];
                if (!EngineObject.IsNone(r) && r.IsActiveAndEnabled)
                {
                    r.NotifyBeforeDraw(camera);
                    r.Submit(list);
                }
            }

            list.Sort();
            ApplyLight(list);
            return;
        }

        int count = RendererRegistry.Settle();
        for (int i = 0; i < count; i++)
        {
            Renderer r = RendererRegistry.Get(i);
            if (camera != null && !camera.SeesLayer(r.SceneObject.Layer))
            {
                continue;
            }

            if (camera != null)
            {
                r.NotifyBeforeDraw(camera);
            }

            r.Submit(list);
        }

        list.Sort();
        ApplyLight(list);
    }

    // The same renderers as Collect would ask.
    private static void SkipDraws(Camera? camera)
    {
        if (camera?.OnlyRenderers is { } only)
        {
            for (int i = 0; i < only.Count; i++)
            {
                if (!EngineObject.IsNone(only[i]) && only[i].IsActiveAndEnabled)
                {
                    only[i].SkipDraw();
                }
            }

            return;
        }

        IReadOnlyList<Renderer> workers = RendererRegistry.UnseenWorkers;
        for (int i = 0; i < workers.Count; i++)
        {
            Renderer r = workers[i];
            if (camera == null || camera.SeesLayer(r.SceneObject.Layer))
            {
                r.SkipDraw();
            }
        }
    }

    // The scene light darkens or colours the lit layers; effects above them and unlit materials keep their own colours.
    private static void ApplyLight(DrawList list)
    {
        var tint = AmbientLight.CurrentTint;
        if (tint == Color.White)
        {
            return;
        }

        foreach (ref var d in list.AsUnorderedSpan())
        {
            if (AmbientLight.IsLit(d.Layer) && d.Material?.Shader.IgnoresLight != true)
            {
                d.Tint *= tint;
            }
        }
    }
}
