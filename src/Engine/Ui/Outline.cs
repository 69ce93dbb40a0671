using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Ui;

/// <summary>
/// The outline effect of a <see cref="UiText"/> on the same object: the text drawn again behind itself, shifted by
/// <see cref="EffectDistance"/> (local units) to the four diagonals, in <see cref="EffectColor"/> with each
/// character's own alpha. Off while the component is disabled.
/// </summary>
public sealed class Outline : Component
{
    public Color EffectColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    public Vector2 EffectDistance { get; set; } = new(1f, -1f);
}
