using System.Runtime.CompilerServices;

namespace Skirmish.Game.Ai;

public partial class CoverPlacer
{
    /// <summary>
    /// Narrows [<paramref name="t0"/>, <paramref name="t1"/>] to the t for which p + d × t lies in [min, max]; false
    /// when none are left.
    /// </summary>
    static bool Clip(float p, float d, float min, float max, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return p >= min && p <= max;
        float a = (min - p) / d, b = (max - p) / d;
        if (a > b) (a, b) = (b, a);
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }

    /// <summary>
    /// The shapes the placer's tests can meet, read once from the level's colliders on the graph's layers:
    /// obstacles in ground-plane buckets, and the terrain fields. Never changed after it is made, so the
    /// judges of several threads share it.
    /// </summary>
    sealed class LevelShapes
    {
        public const float BUCKET = 8f;

        public readonly Obstacle[] obstacles;
        public readonly Dictionary<(int, int), List<int>> buckets = new();
        public readonly Terrain[] terrains;

        public LevelShapes(int layerMask, float margin)
        {
            var list = new List<Obstacle>();
            var fields = new List<Terrain>();
            foreach (var c in Object.FindObjectsOfType<Collider>())
            {
                if (!c.enabled || c.isTrigger || (layerMask & (1 << (c.gameObject.layer & 31))) == 0) continue;
                if (c is TerrainCollider t)
                {
                    if (t.heightfield != null) fields.Add(new Terrain(t.transform.position, t.heightfield));
                    continue;
                }
                list.Add(Obstacle.Of(c));
            }
            obstacles = list.ToArray();
            terrains = fields.ToArray();
            for (int i = 0; i < obstacles.Length; i++)
            {
                var b = obstacles[i];
                for (int z = Cell(b.minZ - margin); z <= Cell(b.maxZ + margin); z++)
                    for (int x = Cell(b.minX - margin); x <= Cell(b.maxX + margin); x++)
                    {
                        if (!buckets.TryGetValue((x, z), out var l)) buckets[(x, z)] = l = new List<int>();
                        l.Add(i);
                    }
            }
        }

        public static int Cell(float v) => (int)MathF.Floor(v / BUCKET);
    }

    /// <summary>What a test against one shape, or against all, comes to; unknown leaves it to the engine's casts.</summary>
    enum Answer { Miss, Hit, Unknown }

    /// <summary>
    /// A collider as an upright prism: the footprint of an upright box (a rectangle turned about the
    /// vertical) or column (a circle; its rounded ends count as solid only from the straight part), or for
    /// any other shape the box of its bounds, which only ever rules tests out, never in.
    /// </summary>
    readonly struct Obstacle
    {
        readonly float cx, cz, ax, az, hx, hz;
        readonly bool round, exact;
        /// <summary>Height range of the solid part that any shape holds for certain.</summary>
        readonly float solidBottom, solidTop;
        public readonly float bottom, top, minX, maxX, minZ, maxZ;

        Obstacle(Vector3 center, Vector2 axis, float hx, float hz, float halfHeight, float capHeight, bool round, bool exact)
        {
            cx = center.X; cz = center.Z; ax = axis.X; az = axis.Y; this.hx = hx; this.hz = hz;
            this.round = round; this.exact = exact;
            bottom = center.Y - halfHeight;
            top = center.Y + halfHeight;
            solidBottom = bottom + capHeight;
            solidTop = top - capHeight;
            float fx = round ? hx : MathF.Abs(ax) * hx + MathF.Abs(az) * hz;
            float fz = round ? hx : MathF.Abs(az) * hx + MathF.Abs(ax) * hz;
            minX = cx - fx; maxX = cx + fx; minZ = cz - fz; maxZ = cz + fz;
        }

        public static Obstacle Of(Collider c)
        {
            var t = c.transform;
            bool upright = Vector3.Transform(Vector3.UnitY, t.rotation).Y > 0.9999f;
            var scale = t.lossyScale;
            if (upright && c is BoxCollider box)
            {
                var half = box.size * 0.5f * new Vector3(MathF.Abs(scale.X), MathF.Abs(scale.Y), MathF.Abs(scale.Z));
                var right = Vector3.Transform(Vector3.UnitX, t.rotation);
                var axis = Vector2.Normalize(new Vector2(right.X, right.Z));
                return new Obstacle(t.TransformPoint(box.center), axis, half.X, half.Z, half.Y, 0f, false, true);
            }
            if (upright && c is CapsuleCollider capsule && capsule.direction == 1)
            {
                float r = capsule.radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
                float halfHeight = MathF.Max(capsule.height * MathF.Abs(scale.Y) * 0.5f, r);
                return new Obstacle(t.TransformPoint(capsule.center), Vector2.UnitX, r, r, halfHeight, r, true, true);
            }
            var b = c.bounds;
            return new Obstacle(b.center, Vector2.UnitX, b.extents.X, b.extents.Z, b.extents.Y, 0f, false, false);
        }

        /// <summary>An upright box: its top is a flat face that a ray from above meets at <see cref="top"/>.</summary>
        public bool FlatTop => exact && !round;

        void Local(float x, float z, out float u, out float v)
        {
            float dx = x - cx, dz = z - cz;
            u = dx * ax + dz * az;
            v = -dx * az + dz * ax;
        }

        /// <summary>Ground-plane distance from (x, z) to the footprint grown by <paramref name="grow"/> (negative inside).</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public float Distance(float x, float z, float grow = 0f)
        {
            Local(x, z, out float u, out float v);
            if (round) return MathF.Sqrt(u * u + v * v) - hx - grow;
            float ou = MathF.Abs(u) - hx, ov = MathF.Abs(v) - hz;
            float outside = MathF.Sqrt(MathF.Max(ou, 0f) * MathF.Max(ou, 0f) + MathF.Max(ov, 0f) * MathF.Max(ov, 0f));
            return (outside > 0f ? outside : MathF.Max(ou, ov)) - grow;
        }

        /// <summary>
        /// True when the ground-plane segment from (x, z) by (dx, dz) meets the footprint grown by
        /// <paramref name="grow"/> (a negative value shrinks it). A grown rectangle keeps square corners: a
        /// little more than the rounded one, which only makes a miss surer.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public bool Crosses(float x, float z, float dx, float dz, float grow)
        {
            Local(x, z, out float u, out float v);
            float du = dx * ax + dz * az, dv = -dx * az + dz * ax;
            if (round)
            {
                float len2 = du * du + dv * dv;
                float t = len2 > 1e-12f ? Math.Clamp(-(u * du + v * dv) / len2, 0f, 1f) : 0f;
                float px = u + du * t, pz = v + dv * t;
                float r = hx + grow;
                return r > 0f && px * px + pz * pz <= r * r;
            }
            if (hx + grow <= 0f || hz + grow <= 0f) return false;
            float t0 = 0f, t1 = 1f;
            return Clip(u, du, -hx - grow, hx + grow, ref t0, ref t1) && Clip(v, dv, -hz - grow, hz + grow, ref t0, ref t1);
        }

        /// <summary>
        /// The k for which the ground-plane point (x, z) + (dx, dz) × k lies within <paramref name="range"/> of the
        /// footprint: [<paramref name="t0"/>, <paramref name="t1"/>]. False when there are none.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public bool Near(float x, float z, float dx, float dz, float range, out float t0, out float t1)
        {
            Local(x, z, out float u, out float v);
            float du = dx * ax + dz * az, dv = -dx * az + dz * ax;
            t0 = float.NegativeInfinity;
            t1 = float.PositiveInfinity;
            if (!round) return Clip(u, du, -hx - range, hx + range, ref t0, ref t1) && Clip(v, dv, -hz - range, hz + range, ref t0, ref t1);
            // |(u, v) + (du, dv) k| <= r
            float r = hx + range, a = du * du + dv * dv, b = u * du + v * dv, c = u * u + v * v - r * r;
            if (a < 1e-12f) return c <= 0f;
            float disc = b * b - a * c;
            if (disc < 0f) return false;
            float q = MathF.Sqrt(disc);
            t0 = (-b - q) / a;
            t1 = (-b + q) / a;
            return true;
        }

        /// <summary>A ray at height <paramref name="y"/> from (x, z) by (dx, dz).</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public Answer Ray(float x, float z, float y, float dx, float dz, float eps)
        {
            if (y < bottom - eps || y > top + eps || !Crosses(x, z, dx, dz, eps)) return Answer.Miss;
            // A ray that starts inside a shape may pass out of it unseen.
            if (Distance(x, z) <= eps) return Answer.Unknown;
            if (exact && y > solidBottom + eps && y < solidTop - eps && Crosses(x, z, dx, dz, -eps)) return Answer.Hit;
            return Answer.Unknown;
        }

        /// <summary>
        /// A sphere of radius <paramref name="r"/> swept at height <paramref name="y"/> from (x, z) by (dx, dz).
        /// A sphere that starts touching the shape does not hit it (the engine's casts pass over such shapes),
        /// so that case is left unknown.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public Answer Sweep(float x, float z, float y, float dx, float dz, float r, float eps)
        {
            if (y < bottom - r - eps || y > top + r + eps) return Answer.Miss;
            if (!Crosses(x, z, dx, dz, r + eps)) return Answer.Miss;
            if (Distance(x, z) < r + eps) return Answer.Unknown;
            if (exact && y > solidBottom + eps && y < solidTop - eps && Crosses(x, z, dx, dz, -eps)) return Answer.Hit;
            return Answer.Unknown;
        }
    }
}
