using System.Numerics;
using Client.Battle.Behaviour;
using Client.Battle.Model;
using Engine.Timing;
using Engine.Transforms;

namespace Client.Battle.Presentation;

/// <summary>
/// A projectile on a quadratic curve from its launch point over a control point beside the middle of the way to
/// where the target stood; the flight lasts 1 / <see cref="speed"/> seconds and ends without a hit if the target has
/// left the curve's end by then.
/// </summary>
public sealed class ArrowControl_SlerpCurve : ArrowControl_Base
{
    public float baseDis;
    public float adjustRate;
    public float speed;
    public Vector3 lookAtTarget;
    public FixUtil.Bezier? bezier;
    public float alltimer = 1f;
    public float timer;
    public bool isLeft;
    public Vector3 lookDir;

    // Reused for every flight of this pooled object; made with the copy (at load), never shared with the template.
    [NonSerialized]
    private readonly FixUtil.Bezier curve = new(Vector3.Zero, Vector3.Zero, Vector3.Zero);

    public override void InitModel(object?[] args)
    {
        base.InitModel(args);
        if (!ReadParamters(3, out var values))
        {
            return;
        }

        baseDis = values[0];
        adjustRate = values[1];
        speed = values[2];
        SwitchState(SummonState.followGoal);
    }

    public override void OnBeforefollowGoal()
    {
        if (!Alive(enemy))
        {
            Finish();
            return;
        }

        RefreshTargetBox();
        var (mid, control) = Re_LookTarget_MiddlePerpendicularPoint(Transform, enemy.Transform);
        lookAtTarget = mid;
        curve.p0 = position;
        curve.p1 = control;
        curve.p2 = enemy.Transform.Position;
        bezier = curve;
        alltimer = 1f;
        timer = 0f;
        isLeft = enemy.Transform.Position.X < position.X;
    }

    public override void OnfollowGoal()
    {
        if (CanAttack())
        {
            SwitchState(SummonState.atteckGoal);
            return;
        }

        RefreshTargetBox();
        if (bezier is null)
        {
            return;
        }

        timer += Time.DeltaTime * speed;
        var t = timer / alltimer;
        if (t >= 1f)
        {
            Finish();
            return;
        }

        position = bezier.GetPointAtTime(t);
        lookDir = Direction(position, lookAtTarget);
        PointYAxis(Transform, isLeft ? lookDir : new Vector3(-lookDir.X, -lookDir.Y, 0f));
    }

    public override void OnLeavefollowGoal() => bezier = null;

    public override void OnBeforeatteckGoal()
    {
        if (Alive(enemy))
        {
            HitTarget();
        }

        Finish();
    }

    /// <summary>The middle of the way from a to b and the curve's control point beside it, on the side that never points down.</summary>
    public (Vector3 Mid, Vector3 Control) Re_LookTarget_MiddlePerpendicularPoint(Transform a, Transform b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        return MiddlePerpendicular(a.Position, b.Position, baseDis, adjustRate);
    }

    /// <summary>
    /// mid = (a + b) / 2; control = mid + perp × baseDis × (planar distance × adjustRate + 1), where perp is the
    /// left-hand normal of the way when it runs right and the right-hand one otherwise.
    /// </summary>
    public static (Vector3 Mid, Vector3 Control) MiddlePerpendicular(Vector3 a, Vector3 b, float baseDis, float adjustRate)
    {
        var d = Direction(a, b);
        var dist = new Vector2(b.X - a.X, b.Y - a.Y).Length();
        var mid = (a + b) * 0.5f;
        var perp = d.X > 0f ? new Vector3(-d.Y, d.X, 0f) : new Vector3(d.Y, -d.X, 0f);
        return (mid, mid + (perp * baseDis * ((dist * adjustRate) + 1f)));
    }

    private static void PointYAxis(Transform transform, Vector3 direction)
    {
        if (direction.X == 0f && direction.Y == 0f)
        {
            return;
        }

        transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(direction.Y, direction.X) - (MathF.PI / 2f));
    }
}
