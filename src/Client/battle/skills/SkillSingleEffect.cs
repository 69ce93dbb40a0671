using System.Numerics;
using Client.Battle.Model;

namespace Client.Battle.Skills;

/// <summary>An effect on one unit, drawn just in front of it (or just behind it on the ground).</summary>
public class SkillSingleEffect : ISkillEffect
{
    public Vector3 pos;
    public NormalControl? owner;
    public bool isGround;
}
