using System.Numerics;
using Client.Battle.Behaviour;

namespace Client.Battle.Model;

/// <summary>The unit's seek steering, following its move speed, and the battle-grid cell under it.</summary>
public partial class NormalControl
{
    public SteeringMgrV2? steering;

    /// <summary>The battle-grid cell under the unit; none while no grid runs.</summary>
    public mNode? selfNode
    {
        get
        {
            var p = Transform.Position;
            return mMapModel.Current?.GetNode(new Vector2(p.X, p.Y));
        }
    }

    /// <summary>The unit's steering at its current move speed, following every later change of that speed.</summary>
    private void SetUpSteering()
    {
        if (fightData is not { } data)
        {
            return;
        }

        steering = SceneObject.GetComponent<SteeringMgrV2>() ?? SceneObject.AddComponent<SteeringMgrV2>();
        steering.owner = this;
        steering.maxSpeed = data.GetProp<float>(FightProp.move_speed)?.Value ?? 0f;
        steering.lookAheadDistance = 2f;
        steering.avoidRadius = 2f;
        FixUtil.NormalControlFactory.SetMoveCallBack(this, steering);
        FollowMoveSpeed(data);
    }
}
