using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Skirmish.Engine;

/// <summary>
/// Conversions between our math types and Jitter2's. Both use the same memory layout and the same
/// algebra (right-handed cross product, q·v·q⁻¹ rotation), so our left-handed world maps one to one:
/// a positive rotation about +y turns +z toward +x in both.
/// </summary>
internal static class JX
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector J(this Vector3 v) => Unsafe.As<Vector3, JVector>(ref v);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 V(this JVector v) => Unsafe.As<JVector, Vector3>(ref v);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion J(this Quaternion q) => Unsafe.As<Quaternion, JQuaternion>(ref q);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion Q(this JQuaternion q) => Unsafe.As<JQuaternion, Quaternion>(ref q);

    /// <summary>
    /// Changes an awake body's velocities without touching its sleep timer (Jitter2's setters wake the
    /// body and restart the timer, so a body whose velocities the engine adjusts every step would never
    /// sleep). A sleeping body is left alone: what would be added to it is below what wakes it.
    /// </summary>
    public static void SetVelocitiesQuietly(this Jitter2.Dynamics.RigidBody b, Vector3 v, Vector3 w)
    {
        if (!b.IsActive) return;
        ref var d = ref b.Data;
        d.Velocity = v.J();
        d.AngularVelocity = w.J();
    }

    public static Vector3 Rotate(this Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    /// <summary>3x3 rotation of q as rows of a Matrix4x4 (row-vector convention of System.Numerics).</summary>
    public static Matrix4x4 Rot(Quaternion q) => Matrix4x4.CreateFromQuaternion(q);

    /// <summary>World inverse inertia I⁻¹_world·v for a body with local inverse inertia diagonal-free matrix.</summary>
    public static Vector3 MulSym(in JSymmetricMatrix m, Vector3 v) => new(
        m.M11 * v.X + m.M12 * v.Y + m.M13 * v.Z,
        m.M12 * v.X + m.M22 * v.Y + m.M23 * v.Z,
        m.M13 * v.X + m.M23 * v.Y + m.M33 * v.Z);
}

internal enum ShapeKind { Box, Sphere, Capsule }

/// <summary>
/// A primitive collider shape placed in its body's frame (the body's frame has its origin at the centre
/// of mass). Ray tests are analytic and ignore shapes that contain the ray's origin, as queries expect.
/// </summary>
internal sealed class ColliderShape : RigidBodyShape
{
    public readonly Collider owner;
    public ShapeKind kind;
    public Vector3 half;        // box half extents
    public float radius;        // sphere / capsule radius
    public float halfLength;    // capsule: half the distance between the cap centres (along local y)
    public Vector3 localPos = Vector3.Zero;
    public Quaternion localRot = Quaternion.Identity;
    bool rotated;

    public ColliderShape(Collider owner) { this.owner = owner; }

    public void SetPose(Vector3 pos, Quaternion rot)
    {
        localPos = pos;
        localRot = Quaternion.Normalize(rot);
        rotated = MathF.Abs(localRot.W) < 0.999999f;
    }

    Vector3 ToShape(Vector3 bodyLocal) => rotated ? Vector3.Transform(bodyLocal - localPos, Quaternion.Conjugate(localRot)) : bodyLocal - localPos;
    Vector3 DirToShape(Vector3 d) => rotated ? Vector3.Transform(d, Quaternion.Conjugate(localRot)) : d;
    Vector3 DirToBody(Vector3 d) => rotated ? Vector3.Transform(d, localRot) : d;

    public Vector3 LocalSupport(Vector3 d)
    {
        switch (kind)
        {
            case ShapeKind.Box:
                return new Vector3(d.X >= 0 ? half.X : -half.X, d.Y >= 0 ? half.Y : -half.Y, d.Z >= 0 ? half.Z : -half.Z);
            case ShapeKind.Sphere:
            {
                float l = d.Length();
                return l < 1e-12f ? new Vector3(0, radius, 0) : d * (radius / l);
            }
            default:
            {
                float l = d.Length();
                var s = l < 1e-12f ? new Vector3(0, radius, 0) : d * (radius / l);
                s.Y += d.Y >= 0 ? halfLength : -halfLength;
                return s;
            }
        }
    }

    public override void SupportMap(in JVector direction, out JVector result)
    {
        var d = DirToShape(direction.V());
        var s = LocalSupport(d);
        result = (DirToBody(s) + localPos).J();
    }

    public override void GetCenter(out JVector point) => point = localPos.J();

    /// <summary>Half size of the shape's box in the shape frame.</summary>
    public Vector3 ShapeExtents => kind switch
    {
        ShapeKind.Box => half,
        ShapeKind.Sphere => new Vector3(radius),
        _ => new Vector3(radius, radius + halfLength, radius),
    };

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        var q = orientation.Q();
        var center = position.V() + Vector3.Transform(localPos, q);
        Vector3 ext;
        if (kind == ShapeKind.Sphere) ext = new Vector3(radius);
        else
        {
            var m = Matrix4x4.CreateFromQuaternion(rotated ? q * localRot : q);
            if (kind == ShapeKind.Box)
            {
                ext = new Vector3(
                    MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
                    MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
                    MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
            }
            else
            {
                // the capsule's axis is the shape frame's y (second row)
                ext = new Vector3(MathF.Abs(m.M21), MathF.Abs(m.M22), MathF.Abs(m.M23)) * halfLength + new Vector3(radius);
            }
        }
        box = new JBoundingBox((center - ext).J(), (center + ext).J());
    }

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var o = ToShape(origin.V());
        var d = DirToShape(direction.V());
        normal = JVector.Zero;
        bool hit = kind switch
        {
            ShapeKind.Box => ShapeMath.RayBox(o, d, half, out lambda, out var n0) && Set(out normal, DirToBody(n0)),
            ShapeKind.Sphere => ShapeMath.RaySphere(o, d, Vector3.Zero, radius, out lambda, out var n1) && Set(out normal, DirToBody(n1)),
            _ => ShapeMath.RayCapsule(o, d, new Vector3(0, -halfLength, 0), new Vector3(0, halfLength, 0), radius, out lambda, out var n2) && Set(out normal, DirToBody(n2)),
        };
        if (!hit) { normal = JVector.Zero; lambda = 0f; }
        return hit;
    }

    static bool Set(out JVector n, Vector3 v) { n = v.J(); return true; }

    /// <summary>Volume, centre and inertia (per unit density, about the shape centre, in body axes).</summary>
    public float Volume => kind switch
    {
        ShapeKind.Box => 8f * half.X * half.Y * half.Z,
        ShapeKind.Sphere => 4f / 3f * MathF.PI * radius * radius * radius,
        _ => MathF.PI * radius * radius * 2f * halfLength + 4f / 3f * MathF.PI * radius * radius * radius,
    };

    /// <summary>Inertia diagonal in the shape frame for the given mass.</summary>
    public Vector3 InertiaDiagonal(float m)
    {
        switch (kind)
        {
            case ShapeKind.Box:
            {
                var s = half * 2f;
                return new Vector3(s.Y * s.Y + s.Z * s.Z, s.X * s.X + s.Z * s.Z, s.X * s.X + s.Y * s.Y) * (m / 12f);
            }
            case ShapeKind.Sphere: return new Vector3(0.4f * m * radius * radius);
            default:
            {
                float h = 2f * halfLength + 2f * radius;
                float ia = 0.5f * m * radius * radius;
                float it = m * (3f * radius * radius + h * h) / 12f;
                return new Vector3(it, ia, it);
            }
        }
    }
}

internal static class ShapeMath
{
    /// <summary>Ray against a centred box; false when the origin is inside.</summary>
    public static bool RayBox(Vector3 o, Vector3 d, Vector3 h, out float t, out Vector3 n)
    {
        t = 0; n = default;
        if (MathF.Abs(o.X) <= h.X && MathF.Abs(o.Y) <= h.Y && MathF.Abs(o.Z) <= h.Z) return false;
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        int axis = -1; float sign = 0;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float hi = i == 0 ? h.X : i == 1 ? h.Y : h.Z;
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (-hi - oi) * inv, t2 = (hi - oi) * inv;
            float s = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            if (t1 > tmin) { tmin = t1; axis = i; sign = s; }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        if (tmin < 0f || axis < 0) return false;
        t = tmin;
        n = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        return true;
    }

    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t, out Vector3 n)
    {
        t = 0; n = default;
        var m = o - c;
        float cc = Vector3.Dot(m, m) - r * r;
        if (cc <= 0f) return false;
        float a = Vector3.Dot(d, d);
        float b = Vector3.Dot(m, d);
        if (b >= 0f) return false;
        float disc = b * b - a * cc;
        if (disc < 0f) return false;
        t = (-b - MathF.Sqrt(disc)) / a;
        n = Vector3.Normalize(m + d * t);
        return true;
    }

    /// <summary>Ray against a capsule (segment a-b, radius r); false when the origin is inside.</summary>
    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, out float t, out Vector3 n)
    {
        t = 0; n = default;
        var ab = b - a;
        float abl2 = Vector3.Dot(ab, ab);
        // inside test
        float s0 = abl2 > 0 ? Math.Clamp(Vector3.Dot(o - a, ab) / abl2, 0f, 1f) : 0f;
        if (Vector3.DistanceSquared(o, a + ab * s0) <= r * r) return false;
        float best = float.PositiveInfinity; Vector3 bn = default;
        if (abl2 > 1e-12f)
        {
            // infinite cylinder around the axis
            var ao = o - a;
            float abd = Vector3.Dot(ab, d), abao = Vector3.Dot(ab, ao);
            var dp = d - ab * (abd / abl2);
            var op = ao - ab * (abao / abl2);
            float A = Vector3.Dot(dp, dp), B = Vector3.Dot(dp, op), C = Vector3.Dot(op, op) - r * r;
            if (A > 1e-12f)
            {
                float disc = B * B - A * C;
                if (disc >= 0f)
                {
                    float tc = (-B - MathF.Sqrt(disc)) / A;
                    if (tc >= 0f)
                    {
                        float s = (abao + abd * tc) / abl2;
                        if (s >= 0f && s <= 1f) { best = tc; bn = Vector3.Normalize(op + dp * tc); }
                    }
                }
            }
        }
        if (RaySphere(o, d, a, r, out var t1, out var n1) && t1 < best) { best = t1; bn = n1; }
        if (RaySphere(o, d, b, r, out var t2, out var n2) && t2 < best) { best = t2; bn = n2; }
        if (float.IsPositiveInfinity(best)) return false;
        t = best; n = bn;
        return true;
    }
}
