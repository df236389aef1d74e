namespace Skirmish.Game.World;

/// <summary>Closest points on lines and segments, and the turn between two angles.</summary>
public static class SMath
{
    /// <summary>How many lengths of <paramref name="onto"/> the projection of a onto it is.</summary>
    public static float ProjectScalar(Vector3 a, Vector3 onto) => Vector3.Dot(a, onto) / onto.LengthSquared();

    /// <summary>The point of the infinite line closest to the point.</summary>
    public static Vector3 LineVsPointClosest(Vector3 origin, Vector3 direction, Vector3 point)
        => origin + direction * ProjectScalar(point - origin, direction);

    /// <summary>The line parameter of that point: 0 at the origin, 1 at origin + direction.</summary>
    public static float LineVsPointClosestT(Vector3 origin, Vector3 direction, Vector3 point)
        => ProjectScalar(point - origin, direction);

    /// <summary>The point of the segment a–b closest to the point.</summary>
    public static Vector3 LineSegmentVsPointClosest(Vector3 a, Vector3 b, Vector3 point)
        => a + Mathf.Clamp(LineVsPointClosestT(a, b - a, point), 0f, 1f) * (b - a);

    public static class V2D
    {
        const float TWO_PI = 6.2831855f;

        /// <summary>
        /// The turn from one angle to another (radians), in [0, 2π). The difference is first reduced as a
        /// signed degree difference, which leaves any difference of two angles from AtanAngle as it is.
        /// </summary>
        public static float RadiansFromTo(float origin, float target)
        {
            float d = Mathf.DeltaAngle(0f, target - origin);
            if (d < 0f) d += TWO_PI;
            return d;
        }
    }
}
