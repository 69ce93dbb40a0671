using Engine.Timing;

namespace Client.Battle.Presentation;

/// <summary>A projectile flying straight at its target's box at <see cref="moveSpeed"/> world units a second.</summary>
public sealed class ArrowControl_LineNormal : ArrowControl_Base
{
    public float moveSpeed;

    public override void InitModel(object?[] args)
    {
        base.InitModel(args);
        if (!ReadParamters(1, out var values))
        {
            return;
        }

        moveSpeed = values[0];
        SwitchState(Model.SummonState.followGoal);
    }

    public override void OnfollowGoal()
    {
        if (CanAttack())
        {
            SwitchState(Model.SummonState.atteckGoal);
            return;
        }

        RefreshTargetBox();
        position = MoveTowards(position, lastPos, moveSpeed * Time.DeltaTime);
        if (row is null || row.shape_type == Foundation.BulletShapeType.normal)
        {
            dir = Direction(position, lastPos);
            PointXAxis(Transform, dir);
        }
    }

    /// <summary>The hit (when the target still lives), then back to the pool in every case.</summary>
    public override void OnBeforeatteckGoal()
    {
        if (Alive(enemy))
        {
            HitTarget();
        }

        Finish();
    }
}
