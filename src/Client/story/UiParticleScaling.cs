using System.Numerics;

namespace Client.Story;

/// <summary>What the two particle-scale helpers feed before a draw: the camera-space position (billboards only) and the scale.</summary>
internal static class UiParticleScaling
{
    public static void Feed(UiParticleBase p, Vector3 scale)
    {
        if (p.target is not { } camera || p.dyMaterial is not { } material)
        {
            return;
        }

        if (!p.IsMeshMode)
        {
            var c = UIParticleClip.ToCamera(camera, p.Transform.Position);
            material.SetVector(UiParticleBase.PositionName, new Vector4(c, 0f));
        }

        material.SetVector(UiParticleBase.ScaleName, new Vector4(scale, 0f));
    }
}
