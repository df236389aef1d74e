/*
 * Supplies the scalar, vector and rotation arithmetic for a left-handed world with y up, working
 * in degrees unless a parameter says radians. Angle steps go through DeltaAngle, which in turn
 * uses Repeat, so they take the short way round. The extension blocks add members to the
 * System.Numerics types, and the vector turns build on Quat.FromToRotation. Inputs without a
 * usable direction, such as zero vectors, get a plain fallback instead of a division by zero.
 * Nothing is stored between calls; SmoothDamp leaves its velocity with the caller.
 */
namespace Skirmish.Engine;

/// <summary>Scalar helpers in degrees where angles are concerned.</summary>
public static class Mathf
{
    public const float PI = MathF.PI;
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    /// <summary>
    /// The smallest positive float, not a rounding tolerance: adding it to 1 changes nothing.
    /// Approximately has its own margin.
    /// </summary>
    public const float Epsilon = 1.401298E-45f;
    public const float Infinity = float.PositiveInfinity;

    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;
    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// Equal ends would divide by zero, so they give 0. The ends may be in falling order: from 10
    /// to 0, the value 2.5 gives -7.5 / -10 = 0.75.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));
    /// <summary>
    /// The result is not wrapped: halfway from 350 to 10 is 350 + 20 * 0.5 = 360, not 0.
    /// </summary>
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);
    public static float MoveTowards(float cur, float target, float maxDelta)
        => MathF.Abs(target - cur) <= maxDelta ? target : cur + MathF.Sign(target - cur) * maxDelta;
    /// <summary>
    /// Goes the short way round. From 350 towards 10 the difference is 20, so a step of 5 gives
    /// 355, while a step of 30 returns the target as passed, 10 and not 370.
    /// </summary>
    public static float MoveTowardsAngle(float cur, float target, float maxDelta)
    {
        float d = DeltaAngle(cur, target);
        if (-maxDelta < d && d < maxDelta) return target;
        return MoveTowards(cur, cur + d, maxDelta);
    }
    /// <summary>Repeats t in [0, length).</summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);
    /// <summary>
    /// Folds a sawtooth of twice the length into a triangle: with length 3, t = 4 gives 3 - |4 - 3|
    /// = 2, already on the way back.
    /// </summary>
    public static float PingPong(float t, float length) { t = Repeat(t, length * 2f); return length - MathF.Abs(t - length); }
    /// <summary>Shortest signed difference from a to b in degrees, in (-180, 180].</summary>
    public static float DeltaAngle(float a, float b)
    {
        // From 350 to 10 this gives 20 and is kept; from 10 to 350 it gives 340, which the next
        // step turns into -20.
        float d = Repeat(b - a, 360f);
        if (d > 180f) d -= 360f;
        return d;
    }
    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        // The cubic 3t² - 2t³ has zero slope at both ends, so motion starts and stops gently; 0.25
        // becomes 0.15625.
        t = -2f * t * t * t + 3f * t * t;
        return to * t + from * (1f - t);
    }
    /// <summary>
    /// Follows the target like a critically damped spring. The caller must keep velocity between
    /// calls, one variable for each smoothed value, because the next step starts from it.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime, x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target, orig = target, maxChange = maxSpeed * smoothTime;
        change = Clamp(change, -maxChange, maxChange);
        // Limiting the distance limits the speed: the spring is pulled towards a nearer goal,
        // while orig keeps the real one for the overshoot test below.
        target = current - change;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // True when the step has reached or passed the real goal from either side. The value then
        // lands on it, and the velocity comes out as zero for a non-zero dt because output was
        // just set to orig.
        if (orig - current > 0f == output > orig) { output = orig; velocity = (output - orig) / dt; }
        return output;
    }
    /// <summary>
    /// The infinite speed leaves the distance unlimited; smoothTime is raised above zero before the
    /// two are multiplied, so the product stays infinite.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime)
        => SmoothDamp(current, target, ref velocity, smoothTime, float.PositiveInfinity, Time.deltaTime);
    /// <summary>
    /// The margin grows with the larger value, about 0.001 at 1000, and never falls below 1e-6, so
    /// values near zero can still match.
    /// </summary>
    public static bool Approximately(float a, float b) => MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 1e-6f);
    /// <summary>1 for zero and positive values, -1 for negative ones.</summary>
    public static float Sign(float f) => f >= 0f ? 1f : -1f;
    public static float Abs(float f) => MathF.Abs(f);
    /// <summary>
    /// A NaN on either side makes the comparison false, so b is returned here and in the overloads
    /// for Max, whereas MathF.Min would pass the NaN on.
    /// </summary>
    public static float Min(float a, float b) => a < b ? a : b;
    public static float Max(float a, float b) => a > b ? a : b;
    public static int Min(int a, int b) => a < b ? a : b;
    public static int Max(int a, int b) => a > b ? a : b;
    public static float Sqrt(float f) => MathF.Sqrt(f);
    public static float Pow(float f, float p) => MathF.Pow(f, p);
    public static float Sin(float f) => MathF.Sin(f);
    public static float Cos(float f) => MathF.Cos(f);
    public static float Tan(float f) => MathF.Tan(f);
    public static float Atan2(float y, float x) => MathF.Atan2(y, x);
    public static float Asin(float f) => MathF.Asin(f);
    public static float Acos(float f) => MathF.Acos(f);
    public static float Exp(float f) => MathF.Exp(f);
    public static float Log(float f) => MathF.Log(f);
    public static float Log10(float f) => MathF.Log10(f);
    public static float Floor(float f) => MathF.Floor(f);
    public static float Ceil(float f) => MathF.Ceiling(f);
    /// <summary>
    /// Halves go to the even neighbour: 0.5 gives 0, 1.5 gives 2 and 2.5 gives 2. RoundToInt does
    /// the same.
    /// </summary>
    public static float Round(float f) => MathF.Round(f, MidpointRounding.ToEven);
    /// <summary>
    /// Floors before the cast, because a cast alone cuts towards zero: -0.5 must give -1, not 0.
    /// </summary>
    public static int FloorToInt(float f) => (int)MathF.Floor(f);
    public static int CeilToInt(float f) => (int)MathF.Ceiling(f);
    public static int RoundToInt(float f) => (int)MathF.Round(f, MidpointRounding.ToEven);

    /// <summary>Smooth 2D gradient noise in [0, 1] (deterministic, no state).</summary>
    public static float PerlinNoise(float x, float y)
    {
        // Floor keeps the offsets in 0 to 1 for negative input too: -0.25 lies in cell -1 at
        // offset 0.75.
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float xf = x - xi, yf = y - yi;
        float u = Fade(xf), v = Fade(yf);
        // Each corner's value is its gradient dotted with the offset from that corner, hence the
        // -1 on the far sides.
        float n00 = Grad(Hash(xi, yi), xf, yf), n10 = Grad(Hash(xi + 1, yi), xf - 1, yf);
        float n01 = Grad(Hash(xi, yi + 1), xf, yf - 1), n11 = Grad(Hash(xi + 1, yi + 1), xf - 1, yf - 1);
        float nx0 = n00 + u * (n10 - n00), nx1 = n01 + u * (n11 - n01);
        // Moves the signed blend to centre on 0.5. At whole-number coordinates the offset and both
        // weights are 0, so the result there is exactly 0.5; sample at fractional steps to see
        // variation.
        return Clamp01((nx0 + v * (nx1 - nx0)) * 0.7071f + 0.5f);
    }
    /// <summary>
    /// This curve has zero first and second derivatives at 0 and 1, so neighbouring cells join
    /// without a visible crease.
    /// </summary>
    static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);
    /// <summary>
    /// The products are meant to wrap on overflow, hence unchecked. The same cell has to give the
    /// same value, or the shared corners of neighbouring cells would no longer match.
    /// </summary>
    static int Hash(int x, int y) { unchecked { int h = x * 374761393 + y * 668265263; h = (h ^ (h >> 13)) * 1274126177; return h ^ (h >> 16); } }
    /// <summary>
    /// The low two bits pick one of four diagonal gradients; the mask is never negative, so the
    /// last arm stands for 3 alone.
    /// </summary>
    static float Grad(int h, float x, float y) => (h & 3) switch { 0 => x + y, 1 => -x + y, 2 => x - y, _ => -x - y };
}

/// <summary>Vector conveniences on System.Numerics.</summary>
public static class VectorExtensions
{
    /// <summary>
    /// Members that use v are read from a value, static ones from the type, as in Vector3.up.
    /// </summary>
    extension(Vector3 v)
    {
        public float magnitude => v.Length();
        public float sqrMagnitude => v.LengthSquared();
        /// <summary>The unit vector, or zero for a (near) zero vector.</summary>
        public Vector3 normalized { get { float l = v.Length(); return l > 1e-5f ? v / l : Vector3.Zero; } }
        public Vector3 WithY(float y) => new(v.X, y, v.Z);
        public Vector3 Flat() => new(v.X, 0f, v.Z);

        public static Vector3 zero => Vector3.Zero;
        public static Vector3 one => Vector3.One;
        public static Vector3 up => Vector3.UnitY;
        public static Vector3 down => -Vector3.UnitY;
        public static Vector3 forward => Vector3.UnitZ;
        public static Vector3 back => -Vector3.UnitZ;
        public static Vector3 right => Vector3.UnitX;
        public static Vector3 left => -Vector3.UnitX;

        /// <summary>Unsigned angle between two vectors in degrees.</summary>
        public static float Angle(Vector3 a, Vector3 b)
        {
            float d = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
            if (d < 1e-15f) return 0f;
            // Rounding can push the cosine just past 1, where Acos would return NaN, hence the
            // clamp.
            return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / d, -1f, 1f)) * Mathf.Rad2Deg;
        }
        /// <summary>Angle from a to b in degrees, positive when turning clockwise seen from the tip of the axis down.</summary>
        public static float SignedAngle(Vector3 a, Vector3 b, Vector3 axis)
        {
            float ang = Vector3.Angle(a, b);
            // The cross product's side of the axis gives the sign: from +z to +x around +y is 90.
            // A zero sign counts as positive, so opposite vectors still give 180 instead of 0.
            float s = MathF.Sign(Vector3.Dot(axis, Vector3.Cross(a, b)));
            return ang * (s == 0 ? 1 : s);
        }
        public static Vector3 ProjectOnPlane(Vector3 a, Vector3 n)
        {
            float nn = n.LengthSquared();
            // Dividing by the squared length means n need not be a unit vector. A near-zero n
            // defines no plane and leaves a unchanged.
            return nn < 1e-12f ? a : a - n * (Vector3.Dot(a, n) / nn);
        }
        public static Vector3 Project(Vector3 a, Vector3 n)
        {
            float nn = n.LengthSquared();
            // Zero for a near-zero n, where ProjectOnPlane returns a whole, so the two parts still
            // add up to a.
            return nn < 1e-12f ? Vector3.Zero : n * (Vector3.Dot(a, n) / nn);
        }
        public static Vector3 ClampMagnitude(Vector3 a, float max)
        {
            float l = a.LengthSquared();
            // Comparing squares saves the root for short vectors and keeps a zero vector away from
            // the division. Pass max as zero or more, since the test sees only its square.
            return l > max * max ? a * (max / MathF.Sqrt(l)) : a;
        }
        public static Vector3 MoveTowards(Vector3 cur, Vector3 target, float maxDelta)
        {
            var d = target - cur; float l = d.Length();
            // The tiny-length test covers a negative maxDelta, with which the first test fails
            // even at the target and d / l would divide by zero.
            return l <= maxDelta || l < 1e-9f ? target : cur + d / l * maxDelta;
        }
        public static Vector3 LerpClamped(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathf.Clamp01(t));
        public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;
        /// <summary>Spherical interpolation of directions (lengths interpolate linearly).</summary>
        public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
        {
            t = Mathf.Clamp01(t);
            float la = a.Length(), lb = b.Length();
            // A near-zero vector has no direction to turn from or to, so the blend is a straight
            // line.
            if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(a, b, t);
            var q = Quat.FromToRotation(a, b);
            // Applies only the fraction t of the full turn to the unit direction; length is
            // blended apart. Vectors 90 degrees apart with lengths 1 and 3 give, at 0.5, a 45
            // degree turn and length 2.
            var r = Vector3.Transform(a / la, Quaternion.Slerp(Quaternion.Identity, q, t));
            return r * (la + (lb - la) * t);
        }
        /// <summary>Turns a towards b by at most the given radians and changes length by at most maxMagnitudeDelta.</summary>
        public static Vector3 RotateTowards(Vector3 cur, Vector3 target, float maxRadians, float maxMagnitudeDelta)
        {
            float lc = cur.Length(), lt = target.Length();
            if (lc < 1e-6f || lt < 1e-6f) return Vector3.MoveTowards(cur, target, maxMagnitudeDelta);
            // Angle answers in degrees, but the limit is in radians.
            float ang = Vector3.Angle(cur, target) * Mathf.Deg2Rad;
            float mag = Mathf.MoveTowards(lc, lt, maxMagnitudeDelta);
            // Already aligned: only the length changes, and the division by ang below is avoided.
            if (ang < 1e-6f) return target / lt * mag;
            // Turns the limit into a share of the whole angle: 0.25 out of 1 radian gives 0.25,
            // and a limit beyond the angle stops at the target.
            float t = Math.Min(1f, maxRadians / ang);
            var dir = Vector3.Slerp(cur / lc, target / lt, t).normalized;
            return dir * mag;
        }
    }

}

/// <summary>Vector2 conveniences.</summary>
public static class Vector2Extensions
{
    extension(Vector2 v)
    {
        public float magnitude => v.Length();
        public float sqrMagnitude => v.LengthSquared();
        public Vector2 normalized { get { float l = v.Length(); return l > 1e-5f ? v / l : Vector2.Zero; } }
        public static Vector2 zero => Vector2.Zero;
        public static Vector2 one => Vector2.One;
        public static Vector2 up => Vector2.UnitY;
        public static Vector2 right => Vector2.UnitX;
        public static Vector2 ClampMagnitude(Vector2 a, float max)
        {
            float l = a.LengthSquared();
            return l > max * max ? a * (max / MathF.Sqrt(l)) : a;
        }
        public static float Angle(Vector2 a, Vector2 b)
        {
            float d = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
            // Unsigned, so swapping a and b changes nothing; a near-zero vector gives 0.
            return d < 1e-15f ? 0f : MathF.Acos(Math.Clamp(Vector2.Dot(a, b) / d, -1f, 1f)) * Mathf.Rad2Deg;
        }
    }

}

/// <summary>Quaternion conveniences: rotating vectors with *, Euler angles.</summary>
public static class QuaternionExtensions
{
    extension(Quaternion)
    {
        /// <summary>Rotates a vector by a quaternion.</summary>
        public static Vector3 operator *(Quaternion q, Vector3 v) => Vector3.Transform(v, q);
    }

    extension(Quaternion q)
    {
        /// <summary>Euler angles in degrees, each in [0, 360); rotations apply z, then x, then y.</summary>
        public Vector3 eulerAngles => Quat.ToEuler(q);
        public Vector3 ToEuler() => Quat.ToEuler(q);
    }
}

/// <summary>Quaternion helpers for the engine's conventions (left-handed, y up, +z forward, degrees).</summary>
public static class Quat
{
    public static Quaternion identity => Quaternion.Identity;

    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        float l = axis.Length();
        // Without a direction there is nothing to turn around; other axes are scaled to unit
        // length, which CreateFromAxisAngle requires.
        if (l < 1e-9f) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(axis / l, degrees * Mathf.Deg2Rad);
    }

    /// <summary>Rotation by Euler angles in degrees: z first, then x, then y.</summary>
    public static Quaternion Euler(float x, float y, float z)
        => Quaternion.Normalize(AngleAxis(y, Vector3.UnitY) * AngleAxis(x, Vector3.UnitX) * AngleAxis(z, Vector3.UnitZ));

    public static Quaternion Euler(Vector3 e) => Euler(e.X, e.Y, e.Z);

    /// <summary>
    /// Reads pitch and yaw from the rotated forward axis, then finds roll by comparing the rotated
    /// up axis with where it would be without roll. Feeding the result to Euler gives the same
    /// rotation up to rounding, though not always the angles first used.
    /// </summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        var f = Vector3.Transform(Vector3.UnitZ, q);
        var u = Vector3.Transform(Vector3.UnitY, q);
        var r = Vector3.Transform(Vector3.UnitX, q);
        float x, y, z;
        // Looking almost straight up or down, yaw and roll turn around the same line and cannot be
        // told apart, so y takes the whole turn and z is 0.
        if (MathF.Abs(f.Y) > 0.99999f)
        {
            // A positive x tips forward downwards, so a negative f.Y means 90.
            x = f.Y < 0 ? 90f : -90f;
            y = MathF.Atan2(-r.Z, r.X) * Mathf.Rad2Deg;
            z = 0f;
        }
        else
        {
            x = MathF.Asin(Math.Clamp(-f.Y, -1f, 1f)) * Mathf.Rad2Deg;
            y = MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
            float yr = y * Mathf.Deg2Rad, xr = x * Mathf.Deg2Rad;
            // The right and up axes for this yaw and pitch with no roll; roll is the angle of u
            // measured against them.
            var r0 = new Vector3(MathF.Cos(yr), 0f, -MathF.Sin(yr));
            var u0 = new Vector3(MathF.Sin(xr) * MathF.Sin(yr), MathF.Cos(xr), MathF.Sin(xr) * MathF.Cos(yr));
            z = MathF.Atan2(-Vector3.Dot(u, r0), Vector3.Dot(u, u0)) * Mathf.Rad2Deg;
        }
        return new Vector3(Wrap(x), Wrap(y), Wrap(z));
    }

    static float Wrap(float a)
    {
        // The remainder keeps the sign of a, so -30 stays -30 and becomes 330 below.
        a %= 360f;
        if (a < 0f) a += 360f;
        // Rounding noise such as -0.00001 would otherwise show up as nearly 360 instead of 0.
        if (a >= 360f - 1e-4f) a = 0f;
        return a;
    }

    /// <summary>The rotation whose +z points along forward and whose +y lies towards up.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        float fl = forward.Length();
        if (fl < 1e-9f) return Quaternion.Identity;
        var z = forward / fl;
        // Up crossed with forward gives right: +y with +z gives +x. Swapping the operands would
        // mirror the axes.
        var x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-12f)
        {
            // Looking straight along up: pick any perpendicular right axis.
            var alt = MathF.Abs(z.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX;
            x = Vector3.Cross(alt, z);
        }
        x = Vector3.Normalize(x);
        // Rebuilding y lets up be tilted or of another length. It needs no normalizing, because z
        // and x are perpendicular unit vectors.
        var y = Vector3.Cross(z, x);
        // The axes go in as rows because System.Numerics multiplies row vectors by matrices.
        var m = new Matrix4x4(
            x.X, x.Y, x.Z, 0,
            y.X, y.Y, y.Z, 0,
            z.X, z.Y, z.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        float lf = from.Length(), lt = to.Length();
        if (lf < 1e-9f || lt < 1e-9f) return Quaternion.Identity;
        var a = from / lf; var b = to / lt;
        float d = Vector3.Dot(a, b);
        if (d > 0.999999f) return Quaternion.Identity;
        // For opposite directions the cross product and 1 + d both vanish, so a half turn around
        // some perpendicular axis is built instead. The second choice of axis serves when a lies
        // along x.
        if (d < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        // The cross product and 1 + d are in the ratio of sine to cosine of half the angle, so
        // normalizing yields the rotation without trigonometry. At 90 degrees both are 1, giving
        // 0.7071 each.
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + d));
    }

    /// <summary>Angle between two rotations in degrees.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped.
        float d = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        // The dot product is the cosine of half the angle, hence the doubling: 0.7071 gives 45 * 2
        // = 90.
        return d > 0.9999999f ? 0f : MathF.Acos(d) * 2f * Mathf.Rad2Deg;
    }

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Mathf.Clamp01(t));
    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, t);
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Normalize(Quaternion.Lerp(a, b, Mathf.Clamp01(t)));

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float ang = Angle(from, to);
        // Returning early avoids dividing by a zero angle. Otherwise the limit becomes a share of
        // the turn: 30 out of 90 degrees moves a third of the way.
        if (ang < 1e-5f) return to;
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / ang));
    }

    public static Quaternion Inverse(Quaternion q) => Quaternion.Inverse(q);
}
