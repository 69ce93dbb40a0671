namespace Engine.Rendering;

/// <summary>How a particle system draws each particle; <see cref="Mesh"/> is 4, the rest are billboard kinds.</summary>
public enum ParticleRenderMode
{
    Billboard = 0,
    Stretch = 1,
    HorizontalBillboard = 2,
    VerticalBillboard = 3,
    Mesh = 4,
    None = 5,
}
