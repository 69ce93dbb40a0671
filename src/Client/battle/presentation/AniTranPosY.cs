using System.Collections;
using System.Numerics;
using Client.Battle.Skills;
using Engine.Core;
using Engine.Timing;

namespace Client.Battle.Presentation;

/// <summary>
/// Bobs its object up and down along its own up axis between two heights <see cref="JuLi"/> (plus a random extra of
/// up to <see cref="BianShu"/>) either side of where it started, <see cref="PinLv"/> units a second. The random
/// values come from the battle's presentation generator, never from the outcome one.
/// </summary>
public sealed class AniTranPosY : Component
{
    public float JuLi = 0.5f;
    public float BianShu = 0.1f;
    public float PinLv = 1f;
    public Vector3 chuShiPos;
    public float zuiDaPosY;
    public float zuiXiaoPosY;
    public bool IsUp;

    protected override IEnumerator? Start()
    {
        var skills = SkillManager.Instance;
        JuLi += skills.PresentationUniform() * BianShu;
        IsUp = skills.PresentationUniform() < 0.5f;
        chuShiPos = Transform.Position;
        zuiDaPosY = chuShiPos.Y + JuLi;
        zuiXiaoPosY = chuShiPos.Y - JuLi;
        return null;
    }

    protected override void Update()
    {
        var step = Time.DeltaTime * PinLv;
        if (IsUp)
        {
            Transform.Translate(Vector3.UnitY * -step);
            if (Transform.Position.Y <= zuiXiaoPosY)
            {
                IsUp = false;
            }
        }
        else
        {
            Transform.Translate(Vector3.UnitY * step);
            if (Transform.Position.Y >= zuiDaPosY)
            {
                IsUp = true;
            }
        }
    }
}
