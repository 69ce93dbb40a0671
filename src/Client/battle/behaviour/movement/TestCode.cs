using System.Numerics;
using Client.Foundation;
using Engine.Core;
using Engine.Timing;
using Engine.Transforms;

namespace Client.Battle.Behaviour;

/// <summary>
/// Walks its object along the cells of a scene-grid path (<see cref="pathArray"/>, start first, filled by whoever
/// sets the test up): every <see cref="interval"/> seconds the path is taken afresh and followed from its second
/// cell, at 5 units a second in the x-y plane, each point counting as reached within <see cref="MaxDistanceToGoal"/>.
/// </summary>
public sealed class TestCode : Component
{
    private const float Speed = 5f;

    public Transform? startPos;
    public Transform? endPos;
    public PathDefinition? pathDefinition;
    public float elapsedTime = 1f;
    public float interval = 1f;
    public float MaxDistanceToGoal = 0.1f;
    public List<Node>? pathArray;

    /// <summary>The nodes of the last rebuild.</summary>
    public static List<Node> path { get; } = [];

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        elapsedTime += dt;
        if (elapsedTime > interval)
        {
            elapsedTime = 0f;
            Rebuild();
        }

        if (pathDefinition is not { Length: > 0 } route)
        {
            return;
        }

        var at = Transform.Position;
        var goal = route.curGoal;
        var next = MoveTowards(new Vector2(at.X, at.Y), goal, Speed * dt);
        Transform.Position = new Vector3(next, 0f);
        if (Vector2.DistanceSquared(next, goal) < MaxDistanceToGoal * MaxDistanceToGoal)
        {
            Debugger.Log("near");
            route.MoveNext();
        }
    }

    /// <summary>Moves from <paramref name="from"/> toward <paramref name="to"/> by at most <paramref name="step"/>.</summary>
    public static Vector2 MoveTowards(Vector2 from, Vector2 to, float step)
    {
        var d = to - from;
        var length = d.Length();
        return length <= step || length == 0f ? to : from + (d / length * step);
    }

    // Nothing to follow until the path is filled.
    private void Rebuild()
    {
        if (pathArray is null)
        {
            return;
        }

        Debugger.Log("FindPath");
        path.Clear();
        path.AddRange(pathArray);
        var points = new Vector2[path.Count];
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = path[i].position;
        }

        pathDefinition = new PathDefinition(points);
        pathDefinition.MoveNext();
    }
}
