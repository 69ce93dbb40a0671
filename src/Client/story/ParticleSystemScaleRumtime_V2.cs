using System.Numerics;

namespace Client.Story;

/// <summary>Scales a UI particle effect by <see cref="testValue"/>: scale keyword on while enabled, position and scale fed before each draw.</summary>
public sealed class ParticleSystemScaleRumtime_V2 : UiParticleBase
{
    public Vector3 testValue = Vector3.One;

    public override void OnBeforeDraw(Engine.Rendering.Renderer renderer, Engine.Rendering.Camera camera) =>
        UiParticleScaling.Feed(this, testValue);

    protected override void OnEnable()
    {
        TakeReferences();
        testValue = Vector3.One;
        dyMaterial?.EnableKeyword(ScaleKeyword);
        Listen(true);
    }

    protected override void OnDisable()
    {
        dyMaterial?.DisableKeyword(ScaleKeyword);
        Listen(false);
    }
}
