using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// What a backend needs to draw a frame: an orthographic view centred on <see cref="Center"/> showing
/// 2 × <see cref="OrthographicSize"/> world units vertically, on a target of the given pixel size. A
/// <see cref="Scissor"/> with a width limits drawing (and the background) to that rectangle of target pixels (top-left
/// origin, y down); the rest of the target is not drawn, and readers take only the drawn area
/// (<see cref="RenderTexture.DrawnArea"/>), as transparent black outside it.
/// </summary>
public readonly record struct CameraView(Vector2 Center, float OrthographicSize, int PixelWidth, int PixelHeight, Color Background, Rect Scissor = default)
{
    /// <summary>True when drawing is limited to <see cref="Scissor"/>.</summary>
    public bool HasScissor => Scissor.Width > 0f && Scissor.Height > 0f;

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => PixelHeight / (2f * OrthographicSize);

    /// <summary>World point to target pixels with the origin at the top-left and y down (how images are stored).</summary>
    public Vector2 WorldToPixel(Vector2 world)
    {
        float ppu = PixelsPerUnit;
        return new Vector2(((world.X - Center.X) * ppu) + (PixelWidth * 0.5f), (PixelHeight * 0.5f) - ((world.Y - Center.Y) * ppu));
    }
}
