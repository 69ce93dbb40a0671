using System.Numerics;

namespace Client.Battle.Behaviour;

public static partial class FixUtil
{
    /// <summary>A quadratic curve from <see cref="p0"/> through the pull of <see cref="p1"/> to <see cref="p2"/>.</summary>
    public sealed class Bezier
    {
        public Vector3 p0;
        public Vector3 p1;
        public Vector3 p2;

        public Bezier(Vector3 v0, Vector3 v1, Vector3 v2)
        {
            p0 = v0;
            p1 = v1;
            p2 = v2;
        }

        /// <summary>(1 − t)²·p0 + 2t(1 − t)·p1 + t²·p2 per coordinate; t is not clamped, so past 1 it runs on beyond p2.</summary>
        public Vector3 GetPointAtTime(float t) => PointAt(p0, p1, p2, t);

        /// <summary>Moves the end point.</summary>
        public void UpdateTargetPos(Vector3 targetPos) => p2 = targetPos;

        /// <summary>The curve's point at t, without a curve object.</summary>
        public static Vector3 PointAt(Vector3 p0, Vector3 p1, Vector3 p2, float t)
        {
            var u = 1f - t;
            return new Vector3(
                (u * u * p0.X) + (2f * t * u * p1.X) + (t * t * p2.X),
                (u * u * p0.Y) + (2f * t * u * p1.Y) + (t * t * p2.Y),
                (u * u * p0.Z) + (2f * t * u * p1.Z) + (t * t * p2.Z));
        }
    }
}
