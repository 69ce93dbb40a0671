using System.Globalization;
using System.Numerics;
using Engine.Core;

namespace Client.Battle.Behaviour;

/// <summary>The points a follower walks through in order and the one it aims at; it stays on the last one.</summary>
public sealed class PathDefinition
{
    public Vector2[] points;
    public int curIndex;

    /// <summary>A missing array or fewer than two points log a warning; without points there is nothing to aim at.</summary>
    public PathDefinition(Vector2[]? points)
    {
        if (points is null)
        {
            Log.Warning("this.Points == null !");
        }
        else if (points.Length < 2)
        {
            Log.Warning("this.Points.Length < 2 ? !");
        }

        this.points = points ?? [];
        curIndex = 0;
    }

    public int Length => points.Length;

    /// <summary>The point aimed at; (0, 0) when there are no points.</summary>
    public Vector2 curGoal => curIndex >= 0 && curIndex < points.Length ? points[curIndex] : Vector2.Zero;

    /// <summary>Aims at the next point, or stays on the last one; a negative index is a fault of the caller.</summary>
    public void MoveNext()
    {
        if (curIndex < 0)
        {
            throw new InvalidOperationException("what ? curIndex = " + curIndex.ToString(CultureInfo.InvariantCulture) + " !!! ");
        }

        var last = Math.Max(0, points.Length - 1);
        curIndex = curIndex < last ? curIndex + 1 : last;
    }
}
