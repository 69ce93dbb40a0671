using System.Numerics;
using Engine.Core;
using Engine.Transforms;

namespace Client.Battle.Behaviour;

/// <summary>Small geometric tests and the control points of curved paths.</summary>
public static partial class FixUtil
{
    /// <summary>True when the two positions are at most <paramref name="radius"/> apart; false (after a log line) when either is missing.</summary>
    public static bool InCircle(Component? target, Component? self, float radius)
    {
        if (target is not { IsAlive: true })
        {
            Log.Info("this!");
        }

        if (self is not { IsAlive: true })
        {
            Log.Info("this 2!");
        }

        if (target is not { IsAlive: true } || self is not { IsAlive: true })
        {
            return false;
        }

        return Vector3.DistanceSquared(target.Transform.Position, self.Transform.Position) <= radius * radius;
    }

    /// <summary>True when <paramref name="c"/> lies strictly left of the directed line from start to end.</summary>
    public static bool isLeft(Vector2 start, Vector2 end, Vector2 c) =>
        ((end.X - start.X) * (c.Y - start.Y)) - ((end.Y - start.Y) * (c.X - start.X)) > 0f;

    /// <summary>The same test as <see cref="isLeft"/>.</summary>
    public static bool isAbove(Vector2 start, Vector2 end, Vector2 c) => isLeft(start, end, c);

    /// <summary>
    /// Four points of a curve from <paramref name="self"/> to <paramref name="enemy"/> whose two middle points bulge
    /// to the left of the flight by a third of the planar distance.
    /// </summary>
    public static Vector3[] CalControlPoints(Transform self, Transform enemy)
    {
        ArgumentNullException.ThrowIfNull(self);
        ArgumentNullException.ThrowIfNull(enemy);
        var a = self.Position;
        var b = enemy.Position;
        var n = Normalised(b - a);
        var d = Planar(a, b) / 3f;
        var perp = new Vector3(-n.Y, n.X, 0f);
        return [a, a + (n * d) + (perp * d), a + (n * 2f * d) + (perp * d), b];
    }

    /// <summary>
    /// 3 to 5 segments from <paramref name="start"/> to <paramref name="end"/>, each inner point pushed to the right of
    /// the way by 0.5 to 1.5 segment lengths, all drawn from <paramref name="random"/>.
    /// </summary>
    public static Vector3[] RenRandomCalControlPoints(Transform start, Transform end, Random random)
    {
        ArgumentNullException.ThrowIfNull(start);
        ArgumentNullException.ThrowIfNull(end);
        ArgumentNullException.ThrowIfNull(random);
        var a = start.Position;
        var b = end.Position;
        var k = random.Next(3, 6);
        var step = Planar(a, b) / k;
        var n = Normalised(b - a);
        var perp = new Vector3(n.Y, -n.X, 0f);
        var points = new Vector3[k + 1];
        points[0] = a;
        for (var i = 1; i < k; i++)
        {
            var r = 0.5f + (float)random.NextDouble();
            points[i] = a + (n * step * i) + (perp * step * r);
        }

        points[k] = b;
        return points;
    }

    /// <summary>The middle of the two points, pushed by half their planar distance along the perpendicular whose y is not negative.</summary>
    public static Vector3 Re_MidOffest(Vector3 self, Vector3 enemy)
    {
        var mid = (self + enemy) / 2f;
        var n = Normalised(enemy - self);
        var perp = n.X > 0f ? new Vector3(-n.Y, n.X, 0f) : new Vector3(n.Y, -n.X, 0f);
        return mid + (perp * (Planar(self, enemy) / 2f));
    }

    private static Vector3 Normalised(Vector3 v) => v == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(v);

    private static float Planar(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
}
