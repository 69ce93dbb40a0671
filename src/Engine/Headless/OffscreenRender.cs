using Engine.Rendering;

namespace Engine.Headless;

/// <summary>One off-screen render of a headless frame: the target, its draws in drawing order and the view.</summary>
public sealed class OffscreenRender
{
    public RenderTexture Target { get; internal set; } = null!;

    public DrawList Draws { get; } = new(64);

    public CameraView View { get; internal set; }
}
