using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// After LateUpdate: collects the draws of every enabled renderer the main camera sees, sorts them and hands them
/// to the backend. Without a camera the view is centred on the origin, 10 units high, on black.
/// </summary>
public sealed class RenderSystem : IFrameSystem
{
    public const float DefaultOrthographicSize = 5f;

    private readonly IRenderBackend backend;
    private readonly DrawList draws = new(1024);

    /// <summary>Told the sorted draw list of each frame before the backend draws it (the list is valid only during the call); main thread.</summary>
    public static Action<DrawList>? FrameObserver { get; set; }

    public RenderSystem(IRenderBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        this.backend = backend;
    }

    /// <summary>The camera view for the current screen.</summary>
    public static CameraView CurrentView()
    {
        Camera? camera = Camera.Main;
        if (camera == null)
        {
            return new CameraView(Vector2.Zero, DefaultOrthographicSize, Screen.Width, Screen.Height, Color.Black);
        }

        Vector3 p = camera.Transform.Position;
        return new CameraView(new Vector2(p.X, p.Y), camera.OrthographicSize, Screen.Width, Screen.Height, camera.BackgroundColor);
    }

    public void FrameStart()
    {
    }

    public void Render()
    {
        draws.Clear();
        Camera? camera = Camera.Main;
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

            r.Submit(draws);
        }

        draws.Sort();
        ApplyLight(draws);
        RenderPass.AppendAll(draws);
        FrameObserver?.Invoke(draws);
        backend.Render(draws, CurrentView());

        // Drop references until the next frame.
        draws.Clear();
    }

    public void FrameEnd()
    {
    }

    public void Shutdown() => draws.Clear();

    // The scene light darkens or colours the lit layers; effects above them, and draws whose material does not take
    // the light, keep their own colours.
    private static void ApplyLight(DrawList list)
    {
        var tint = AmbientLight.CurrentTint;
        if (tint == Color.White)
        {
            return;
        }

        foreach (ref var d in list.AsWritableSpan())
        {
            if (AmbientLight.IsLit(d.Layer) && d.Material is not { ReceivesLight: false })
            {
                d.Tint *= tint;
            }
        }
    }
}
