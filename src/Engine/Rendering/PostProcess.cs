namespace Engine.Rendering;

/// <summary>Copies between pictures for image effects. Main thread only, during a frame's render.</summary>
public static class PostProcess
{
    /// <summary>Whether the backend runs image effects: both of ours do (headless on the processor, at capture).</summary>
    public static bool IsSupported => true;

    /// <summary>
    /// Draws <paramref name="source"/> over the whole of <paramref name="destination"/> (none: the screen, as a
    /// picture above the scene) through <paramref name="material"/>; its textures are the shader's other inputs.
    /// A material whose shader no backend knows copies the picture as it is.
    /// </summary>
    public static void Copy(RenderTexture source, RenderTexture? destination, Material? material)
    {
        ArgumentNullException.ThrowIfNull(source);
        RenderSystem.Active?.Copy(source, destination, material);
    }
}
