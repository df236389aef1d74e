namespace Skirmish.Engine.Navigation;

/// <summary>
/// A level for the scanner made of a height function, upright boxes (buildings, walls, low walls,
/// each turned about the vertical) and an optional flat water surface. Thread-safe for reads once built.
/// </summary>
public sealed class SimpleNavGeometry : INavGeometry
{
    /// <summary>An obstacle: a box turned by <see cref="yaw"/> degrees about the vertical.</summary>
    public readonly struct Box
    {
        public readonly Vector3 center;
        public readonly Vector3 halfExtents;
        public readonly float yaw;
        internal readonly float cos, sin;

        public Box(Vector3 center, Vector3 size, float yaw = 0f)
        {
            this.center = center;
            halfExtents = size * 0.5f;
            this.yaw = yaw;
            float r = yaw * MathF.PI / 180f;
            cos = MathF.Cos(r);
            sin = MathF.Sin(r);
        }

        /// <summary>Half extents of the box's footprint along world x and z.</summary>
        internal Vector2 FootprintHalf => new(
            MathF.Abs(cos) * halfExtents.X + MathF.Abs(sin) * halfExtents.Z,
            MathF.Abs(sin) * halfExtents.X + MathF.Abs(cos) * halfExtents.Z);

        /// <summary>Horizontal distance from (x, z) to the footprint; 0 inside.</summary>
        internal float FootprintDistance(float x, float z)
        {
            // World from local is a rotation of +z towards +x by yaw, so local from world is its inverse.
            float dx = x - center.X, dz = z - center.Z;
            float lx = dx * cos - dz * sin;
            float lz = dx * sin + dz * cos;
            float ox = MathF.Max(MathF.Abs(lx) - halfExtents.X, 0f);
            float oz = MathF.Max(MathF.Abs(lz) - halfExtents.Z, 0f);
            return MathF.Sqrt(ox * ox + oz * oz);
        }
    }

    const float BUCKET_SIZE = 16f;
    const float NORMAL_STEP = 0.25f;

    readonly Func<float, float, float> heightAt;
    readonly NavBounds groundExtent;
    readonly List<Box> boxes = new();
    readonly object indexLock = new();
    volatile BoxIndex? index;

    public bool HasWater { get; }
    public float WaterHeight { get; }
    public IReadOnlyList<Box> Boxes => boxes;

    /// <param name="heightAt">Ground height at (x, z).</param>
    /// <param name="groundExtent">Where ground exists (its x and z ranges).</param>
    /// <param name="waterHeight">Height of the water surface, or null for a dry level.</param>
    public SimpleNavGeometry(Func<float, float, float> heightAt, NavBounds groundExtent, float? waterHeight = null)
    {
        this.heightAt = heightAt;
        this.groundExtent = groundExtent;
        HasWater = waterHeight.HasValue;
        WaterHeight = waterHeight ?? 0f;
    }

    /// <summary>Flat ground at height 0 over a square of side <paramref name="size"/> centred on the origin.</summary>
    public static SimpleNavGeometry Flat(float size, float? waterHeight = null) =>
        new((_, _) => 0f, NavBounds.FromCenterSize(Vector3.Zero, new Vector3(size, 0f, size)), waterHeight);

    public SimpleNavGeometry AddBox(Vector3 center, Vector3 size, float yaw = 0f)
    {
        lock (indexLock)
        {
            boxes.Add(new Box(center, size, yaw));
            index = null;
        }
        return this;
    }

    public bool SampleGround(float x, float z, out float height, out Vector3 normal)
    {
        if (x < groundExtent.min.X || x > groundExtent.max.X || z < groundExtent.min.Z || z > groundExtent.max.Z)
        {
            height = 0f;
            normal = Vector3.UnitY;
            return false;
        }
        height = heightAt(x, z);
        float dx = heightAt(x + NORMAL_STEP, z) - heightAt(x - NORMAL_STEP, z);
        float dz = heightAt(x, z + NORMAL_STEP) - heightAt(x, z - NORMAL_STEP);
        normal = Vector3.Normalize(new Vector3(-dx, 2f * NORMAL_STEP, -dz));
        return true;
    }

    public bool IsBlocked(Vector3 feet, float radius, float height)
    {
        var idx = index ?? BuildIndex();
        int x0 = idx.Cell(feet.X - radius, true), x1 = idx.Cell(feet.X + radius, true);
        int z0 = idx.Cell(feet.Z - radius, false), z1 = idx.Cell(feet.Z + radius, false);
        float top = feet.Y + height;
        for (int cz = z0; cz <= z1; cz++)
            for (int cx = x0; cx <= x1; cx++)
            {
                var list = idx.buckets[cz * idx.nx + cx];
                if (list == null) continue;
                foreach (int bi in list)
                {
                    var b = boxes[bi];
                    if (b.center.Y + b.halfExtents.Y <= feet.Y || b.center.Y - b.halfExtents.Y >= top) continue;
                    if (b.FootprintDistance(feet.X, feet.Z) < radius) return true;
                }
            }
        return false;
    }

    public ulong ComputeContentHash(NavBounds bounds)
    {
        var h = NavHash.Create();
        h.Add(NavHash.SampleGeometry(this, bounds));
        h.Add(groundExtent.min);
        h.Add(groundExtent.max);
        lock (indexLock)
        {
            h.Add(boxes.Count);
            foreach (var b in boxes) { h.Add(b.center); h.Add(b.halfExtents); h.Add(b.yaw); }
        }
        return h.Value;
    }

    BoxIndex BuildIndex()
    {
        lock (indexLock)
        {
            if (index != null) return index;
            float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
            foreach (var b in boxes)
            {
                var f = b.FootprintHalf;
                minX = MathF.Min(minX, b.center.X - f.X); maxX = MathF.Max(maxX, b.center.X + f.X);
                minZ = MathF.Min(minZ, b.center.Z - f.Y); maxZ = MathF.Max(maxZ, b.center.Z + f.Y);
            }
            if (boxes.Count == 0) { minX = minZ = 0f; maxX = maxZ = 1f; }
            var idx = new BoxIndex(minX, minZ, Math.Max(1, (int)MathF.Ceiling((maxX - minX) / BUCKET_SIZE)),
                Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / BUCKET_SIZE)));
            for (int i = 0; i < boxes.Count; i++)
            {
                var b = boxes[i];
                var f = b.FootprintHalf;
                int x0 = idx.Cell(b.center.X - f.X, true), x1 = idx.Cell(b.center.X + f.X, true);
                int z0 = idx.Cell(b.center.Z - f.Y, false), z1 = idx.Cell(b.center.Z + f.Y, false);
                for (int cz = z0; cz <= z1; cz++)
                    for (int cx = x0; cx <= x1; cx++)
                        (idx.buckets[cz * idx.nx + cx] ??= new List<int>()).Add(i);
            }
            index = idx;
            return idx;
        }
    }

    sealed class BoxIndex
    {
        public readonly float ox, oz;
        public readonly int nx, nz;
        public readonly List<int>?[] buckets;

        public BoxIndex(float ox, float oz, int nx, int nz)
        {
            this.ox = ox; this.oz = oz; this.nx = nx; this.nz = nz;
            buckets = new List<int>?[nx * nz];
        }

        // Clamping is sound: a box straddling the index edge is listed in the edge bucket.
        public int Cell(float v, bool xAxis) =>
            Math.Clamp((int)MathF.Floor((v - (xAxis ? ox : oz)) / BUCKET_SIZE), 0, (xAxis ? nx : nz) - 1);
    }
}
