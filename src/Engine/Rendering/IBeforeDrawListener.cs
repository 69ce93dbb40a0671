namespace Engine.Rendering;

/// <summary>A component told just before a renderer it listens to is drawn by a camera (once per camera per frame).</summary>
public interface IBeforeDrawListener
{
    void OnBeforeDraw(Renderer renderer, Camera camera);
}
