namespace Engine.Rendering;

/// <summary>
/// A step a camera runs around its own picture: before it collects what it sees (to render helper cameras), and
/// after its picture is drawn (to copy it onward through a material with <see cref="PostProcess.Copy"/>). Added
/// with <see cref="Camera.AddImageEffect"/>; effects run in the order added. Main thread only.
/// </summary>
public interface IImageEffect
{
    /// <summary>Whether the effect takes part this frame; an effect that does not leaves the picture as it is.</summary>
    bool IsActive { get; }

    /// <summary>Before the camera collects its draws.</summary>
    void OnBeforeCull(Camera camera);

    /// <summary>The camera's picture is in <paramref name="source"/>; write the result to <paramref name="destination"/> (none: the screen).</summary>
    void OnPictureDone(RenderTexture source, RenderTexture? destination);
}
