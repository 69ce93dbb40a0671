using System.Collections;
using System.Numerics;
using Client.Battle.Skills;
using Engine.Core;
using Engine.Timing;
using Engine.Transforms;

namespace Client.Battle.Presentation;

/// <summary>
/// Rocks a ship model gently: two phase clocks at different speeds tilt it up to 0.75 degrees about x and 1.5
/// about z, from random phases drawn from the battle's presentation generator.
/// </summary>
public sealed class ShipBobble : Component
{
    public Transform? mTrans;
    public Vector3 mOffset;
    public Vector2 mTime;

    protected override IEnumerator? Start()
    {
        mTrans = Transform;
        var skills = SkillManager.Instance;
        mOffset.X = skills.PresentationUniform() * 10f;
        mOffset.Y = skills.PresentationUniform() * 10f;
        return null;
    }

    protected override void Update()
    {
        if (mTrans is null)
        {
            return;
        }

        mTime.X += Time.DeltaTime * 0.7326f;
        mTime.Y += Time.DeltaTime * 1.2265f;
        mTrans.LocalEulerAngles = new Vector3(MathF.Sin(mOffset.X + mTime.X) * 0.75f, 0f, MathF.Sin(mOffset.Y + mTime.Y) * 1.5f);
    }
}
