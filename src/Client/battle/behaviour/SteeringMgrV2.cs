using System.Numerics;
using Client.Battle.Model;
using Engine.Core;
using Engine.Timing;

namespace Client.Battle.Behaviour;

/// <summary>
/// Plain seek steering of one unit: no avoidance, no separation, no slowing near the goal. It has no update of its
/// own; the walking state calls <see cref="Reset"/>, <see cref="Seek"/> and <see cref="mUpdate"/> once per tick.
/// </summary>
public sealed class SteeringMgrV2 : Component
{
    public NormalControl? owner;
    public float maxSpeed;
    public float lookAheadDistance = 1f;
    public float avoidRadius;
    public Vector2 velocity;
    public Vector2 steering;
    public Action<SteeringMgrV2>? moveCallBack;
    public bool isStop;

    /// <summary>The owner army's units; nothing reads it.</summary>
    public List<NormalControl>? allAgents => owner?.armyControlV2?.nomalControlList;

    public void Reset() => steering = Vector2.Zero;

    public void Seek(Vector3 target) => steering += doSeek(target);

    /// <summary>The desired velocity toward the target at full speed (normalised in 3-D) minus the current velocity.</summary>
    public Vector2 doSeek(Vector3 target)
    {
        var d = target - Transform.Position;
        var length = d.Length();
        var desired = length > 0f ? d / length * maxSpeed : Vector3.Zero;
        return new Vector2(desired.X, desired.Y) - velocity;
    }

    /// <summary>One movement step: velocity limited to <see cref="maxSpeed"/>, position advanced by one frame time.</summary>
    public void mUpdate()
    {
        if (isStop)
        {
            return;
        }

        velocity = Truncate(velocity + steering, maxSpeed);
        var step = velocity * Time.DeltaTime;
        var target = owner is not null ? owner.Transform : Transform;
        target.Position += new Vector3(step.X, step.Y, 0f);
        moveCallBack?.Invoke(this);
    }

    /// <summary>The vector, or the vector scaled down to length <paramref name="max"/>; zero for a maximum of 0.</summary>
    public static Vector2 Truncate(Vector2 vector, float max)
    {
        var length = vector.Length();
        if (length / max <= 1f)
        {
            return vector;
        }

        return length > 0f && max > 0f ? vector / length * max : Vector2.Zero;
    }

    public void Pause() => isStop = true;

    public void Resume() => isStop = false;

    /// <summary>Faces the owner along the horizontal velocity; a vertical or zero velocity keeps the facing.</summary>
    public void OnMove(SteeringMgrV2 sender)
    {
        _ = sender;
        if (owner is not null && MathF.Abs(velocity.X) > 1e-6f)
        {
            owner.isFacingRight = velocity.X > 0f;
        }
    }
}
