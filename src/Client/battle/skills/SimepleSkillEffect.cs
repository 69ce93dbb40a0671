using System.Numerics;

namespace Client.Battle.Skills;

/// <summary>An effect at a point, on the FX layer.</summary>
public class SimepleSkillEffect : ISkillEffect
{
    public Vector3 pos;
}
