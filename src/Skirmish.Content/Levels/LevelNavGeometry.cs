/*
 * Turns a level layout into the ground and obstacle queries that a navigation scan asks for. The
 * constructor flattens blocks and tree trunks into upright obstacles and files each one's index
 * under all the grid cells its bounds touch. Both queries then look only in the cells near the
 * asked point: SampleGround starts from the terrain and lets walkable tops raise it, and IsBlocked
 * tests a standing body against the obstacles. ComputeContentHash folds the same data into the
 * number that tells whether a cached graph still fits.
 */
using Skirmish.Engine.Navigation;

namespace Skirmish.Content.Levels;

/// <summary>
/// A level's description as the graph scanner sees it: the terrain triangles, walkable tops of docks and
/// quays, solid blocks and tree trunks as obstacles, and the sea. Immutable once made, so the scanner's
/// threads may read it at once.
/// </summary>
public sealed class LevelNavGeometry : INavGeometry
{
    /// <summary>Raise when the meaning of the geometry changes, so old graph caches are not trusted.</summary>
    const int GEOMETRY_VERSION = 1;
    const float BUCKET = 16f;

    readonly LevelLayout layout;
    readonly TerrainGrid terrain;
    readonly Obstacle[] obstacles;
    /// <summary>
    /// Obstacle indices per cell, row by row (z * nx + x).
    /// </summary>
    readonly int[][] buckets;
    readonly float bx, bz;
    readonly int nx, nz;
    ulong? contentHash;

    public LevelNavGeometry(LevelLayout layout)
    {
        this.layout = layout;
        terrain = layout.terrain;
        var list = new List<Obstacle>();
        foreach (var b in layout.blocks)
            if (b.solid || b.walkable) list.Add(Obstacle.FromBlock(b));
        // Only the lower 60% of a tree blocks, from 1 m below its foot; this is the same span as
        // the trunk's capsule collider, so a change to one needs the other.
        foreach (var t in layout.trees)
            list.Add(Obstacle.Round(t.position.X, t.position.Z, t.trunkRadius, t.position.Y - 1f, t.position.Y + t.height * 0.6f));
        obstacles = list.ToArray();
        bx = terrain.originX; bz = terrain.originZ;
        nx = Math.Max(1, (int)MathF.Ceiling(terrain.sizeX / BUCKET));
        nz = Math.Max(1, (int)MathF.Ceiling(terrain.sizeZ / BUCKET));
        var tmp = new List<int>?[nx * nz];
        for (int i = 0; i < obstacles.Length; i++)
        {
            var o = obstacles[i];
            int x0 = Cell(o.minX, bx, nx), x1 = Cell(o.maxX, bx, nx), z0 = Cell(o.minZ, bz, nz), z1 = Cell(o.maxZ, bz, nz);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                    (tmp[z * nx + x] ??= new List<int>()).Add(i);
        }
        // Empty cells get an empty array, so the queries can loop without a null test.
        buckets = tmp.Select(l => l?.ToArray() ?? Array.Empty<int>()).ToArray();
    }

    public bool HasWater => layout.waterHeight.HasValue;
    public float WaterHeight => layout.waterHeight ?? 0f;

    public bool SampleGround(float x, float z, out float height, out Vector3 normal)
    {
        if (!terrain.Contains(x, z)) { height = 0f; normal = Vector3.UnitY; return false; }
        height = terrain.Height(x, z);
        normal = terrain.Normal(x, z);
        // The point's own cell is enough, because an obstacle is listed in each cell it touches.
        // The highest walkable top over the point wins, whatever the order.
        foreach (int i in buckets[Cell(z, bz, nz) * nx + Cell(x, bx, nx)])
        {
            var o = obstacles[i];
            if (!o.walkable || o.top <= height) continue;
            if (o.Distance(x, z) <= 0f) { height = o.top; normal = Vector3.UnitY; }
        }
        return true;
    }

    public bool IsBlocked(Vector3 feet, float radius, float height)
    {
        int x0 = Cell(feet.X - radius, bx, nx), x1 = Cell(feet.X + radius, bx, nx);
        int z0 = Cell(feet.Z - radius, bz, nz), z1 = Cell(feet.Z + radius, bz, nz);
        float top = feet.Y + height;
        for (int cz = z0; cz <= z1; cz++)
            for (int cx = x0; cx <= x1; cx++)
                foreach (int i in buckets[cz * nx + cx])
                {
                    var o = obstacles[i];
                    // Touching heights do not block: with feet at 2 on a dock whose top is 2, the
                    // dock is skipped, otherwise nobody could stand on it.
                    if (o.top <= feet.Y || o.bottom >= top) continue;
                    if (o.Distance(feet.X, feet.Z) < radius) return true;
                }
        return false;
    }

    public ulong ComputeContentHash(NavBounds bounds)
    {
        if (contentHash is ulong h0) return h0;
        var h = NavHash.Create();
        h.Add(GEOMETRY_VERSION);
        h.Add(layout.name);
        h.Add(HasWater);
        h.Add(WaterHeight);
        h.Add(terrain.originX); h.Add(terrain.originZ); h.Add(terrain.cellSize);
        h.Add(terrain.countX); h.Add(terrain.countZ);
        // Heights are folded four at a time: exact, and quick enough for a quarter of a million vertices.
        var hs = terrain.heights;
        // Each step packs the raw bits of two heights into one 64-bit word, the first in the low
        // half; an odd last height is paired with zero.
        for (int i = 0; i < hs.Length; i += 2)
        {
            ulong a = BitConverter.SingleToUInt32Bits(hs[i]);
            ulong b = i + 1 < hs.Length ? BitConverter.SingleToUInt32Bits(hs[i + 1]) : 0UL;
            h.Add(a | (b << 32));
        }
        h.Add(obstacles.Length);
        foreach (var o in obstacles)
        {
            // The min and max bounds are left out because they follow from these values.
            h.Add(o.cx); h.Add(o.cz); h.Add(o.hx); h.Add(o.hz); h.Add(o.cos); h.Add(o.sin);
            h.Add(o.bottom); h.Add(o.top); h.Add(o.round); h.Add(o.walkable);
        }
        contentHash = h.Value;
        return h.Value;
    }

    /// <summary>
    /// Positions off the grid fall into the edge cells, so indices stay valid. With origin -64, v =
    /// 40 gives 104 / 16 = 6.5, cell 6.
    /// </summary>
    static int Cell(float v, float origin, int n) => Math.Clamp((int)MathF.Floor((v - origin) / BUCKET), 0, n - 1);

    /// <summary>An upright obstacle: a turned box or a round column, between two heights.</summary>
    readonly struct Obstacle
    {
        public readonly float cx, cz, hx, hz, cos, sin, bottom, top;
        public readonly float minX, maxX, minZ, maxZ;
        public readonly bool round, walkable;

        Obstacle(float cx, float cz, float hx, float hz, float yaw, float bottom, float top, bool round, bool walkable)
        {
            this.cx = cx; this.cz = cz; this.hx = hx; this.hz = hz; this.bottom = bottom; this.top = top;
            this.round = round; this.walkable = walkable;
            float r = yaw * MathF.PI / 180f;
            cos = MathF.Cos(r); sin = MathF.Sin(r);
            // Half extents of the turned box along the world axes: hx 4, hz 1 at 90 degrees gives
            // fx 1, fz 4.
            float fx = round ? hx : MathF.Abs(cos) * hx + MathF.Abs(sin) * hz;
            float fz = round ? hx : MathF.Abs(sin) * hx + MathF.Abs(cos) * hz;
            minX = cx - fx; maxX = cx + fx; minZ = cz - fz; maxZ = cz + fz;
        }

        /// <summary>
        /// Only cylinders are round, with the radius taken from size.X; other shapes count as their
        /// full box.
        /// </summary>
        public static Obstacle FromBlock(LevelBlock b) => new(b.center.X, b.center.Z, b.size.X * 0.5f, b.size.Z * 0.5f, b.yaw,
            b.bottom, b.top, b.shape == BlockShape.Cylinder, b.walkable);

        public static Obstacle Round(float x, float z, float r, float bottom, float top) => new(x, z, r, r, 0f, bottom, top, true, false);

        /// <summary>
        /// Horizontal distance to the outline, 0 inside. For a box the offset is first turned into
        /// its own axes: hx 4, hz 1, yaw 0 and an offset of (7, 5) leave 3 and 4, so 5.
        /// </summary>
        public float Distance(float x, float z)
        {
            float dx = x - cx, dz = z - cz;
            if (round) return MathF.Max(0f, MathF.Sqrt(dx * dx + dz * dz) - hx);
            float lx = dx * cos - dz * sin, lz = dx * sin + dz * cos;
            float ox = MathF.Max(MathF.Abs(lx) - hx, 0f), oz = MathF.Max(MathF.Abs(lz) - hz, 0f);
            return MathF.Sqrt(ox * ox + oz * oz);
        }
    }
}
