using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Timing;
using Engine.Transforms;

namespace Client.Battle.Behaviour;

/// <summary>
/// Patrols a ring of points at a constant velocity of <see cref="enhance"/> units a second, turning toward the next
/// point once within √0.1 of the current one; between points it keeps its velocity, so a fast one may overshoot.
/// </summary>
public sealed class leaderSigleGroupMoveTest : Component
{
    public Transform[] points = [];
    public int curIndex;
    public float enhance;
    public Vector3 velocity;

    protected override IEnumerator? Start()
    {
        Aim();
        return null;
    }

    protected override void Update()
    {
        if (points.Length == 0)
        {
            return;
        }

        if (Vector3.DistanceSquared(Transform.Position, points[curIndex % points.Length].Position) < 0.1f)
        {
            curIndex = (curIndex + 1) % points.Length;
            Aim();
        }

        Transform.Position += velocity * Time.DeltaTime;
    }

    private void Aim()
    {
        if (points.Length == 0)
        {
            velocity = Vector3.Zero;
            return;
        }

        var d = points[curIndex % points.Length].Position - Transform.Position;
        velocity = d == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(d) * enhance;
    }
}
