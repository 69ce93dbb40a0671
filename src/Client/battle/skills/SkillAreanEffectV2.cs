using System.Numerics;
using Client.Battle.Model;

namespace Client.Battle.Skills;

/// <summary>An effect over an area, drawn over the front-most unit it covers.</summary>
public class SkillAreanEffectV2 : ISkillEffect
{
    public Vector3 pos;
    public bool isFacingRight;
    public bool isGround;
    public bool isArenaJudge;
    public List<NormalControl> goals = [];
    public float width;
    public float height;
    public bool isFindTargs;
}
