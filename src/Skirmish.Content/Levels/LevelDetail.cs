using Skirmish.Content.World;

namespace Skirmish.Content.Levels;

/// <summary>How a level's ground is dressed with grass and small plants.</summary>
public enum DetailStyle
{
    /// <summary>Green grass where the ground is green, tall grass and flowers among it.</summary>
    Meadow,
    /// <summary>Sparse dry tufts and scrub on sand and dust.</summary>
    Dry,
}

public sealed class LevelDetailSettings
{
    public DetailStyle style = DetailStyle.Meadow;
    /// <summary>Spacing of the places tried, metres (a jittered grid).</summary>
    public float spacing = 1.25f;
    /// <summary>The greatest distance plants are drawn at (the options take a share of it).</summary>
    public float maxDistance = 120f;
}

/// <summary>
/// Places the terrain's plants patch by patch when a camera first comes near: a jittered grid of spots,
/// each kept by the ground's colour (grass grows where the ground is painted green, tufts where it is
/// sand or dust), away from water, steep slopes, roads, blocks and tree trunks. The same level gives the
/// same plants every time.
/// </summary>
public static class LevelDetail
{
    const float MASK_CELL = 1f, CLEARANCE = 0.4f, MIN_NORMAL_Y = 0.82f;

    public static void Attach(TerrainRenderer terrain, LevelLayout L)
    {
        terrain.detailMaterial = DetailPlants.NewMaterial();
        terrain.detailObjectDensity = 1f;
        terrain.detailObjectDistance = L.detail.maxDistance;
        var mask = new Lazy<bool[]>(() => BlockedMask(L));
        terrain.SetDetails(DetailPlants.Prototypes, (px, pz) => Patch(L, mask.Value, px, pz));
    }

    static IReadOnlyList<DetailInstance> Patch(LevelLayout L, bool[] mask, int px, int pz)
    {
        var t = L.terrain;
        var list = new List<DetailInstance>();
        float size = TerrainRenderer.DETAIL_PATCH_SIZE;
        int n = Math.Max(1, (int)MathF.Round(size / L.detail.spacing));
        float s = size / n;
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                int gx = px * n + i, gz = pz * n + j;
                float x = px * size + (i + Hash(gx, gz, 1)) * s, z = pz * size + (j + Hash(gx, gz, 2)) * s;
                if (!t.Contains(x, z) || Blocked(L, mask, x, z)) continue;
                float y = t.Height(x, z);
                if (L.waterHeight is float w && y < w + 0.4f) continue;
                if (t.Normal(x, z).Y < MIN_NORMAL_Y) continue;
                var ground = GroundColor(t, x, z);
                float roll = Hash(gx, gz, 3), pick = Hash(gx, gz, 4), shade = 0.85f + 0.35f * Hash(gx, gz, 5);
                int kind = L.detail.style == DetailStyle.Meadow ? Meadow(ground, roll, pick) : Dry(ground, roll, pick);
                if (kind < 0) continue;
                bool flower = kind is DetailPlants.FLOWER_YELLOW or DetailPlants.FLOWER_WHITE;
                var tint = flower ? new Color(shade, shade, shade) : new Color(ground.X * shade, ground.Y * shade, ground.Z * shade);
                if (kind is DetailPlants.DRY_TUFT or DetailPlants.SCRUB) tint = new Color(shade, shade, shade);
                list.Add(new DetailInstance(kind, new Vector3(x, y - 0.03f, z), Hash(gx, gz, 6) * 360f, 0.75f + 0.5f * Hash(gx, gz, 7), tint));
            }
        return list;
    }

    /// <summary>Green ground grows grass (some tall, a few flowers); the greener, the thicker.</summary>
    static int Meadow(Vector3 c, float roll, float pick)
    {
        float green = LayoutBuilder.SmoothStep(-0.02f, 0.08f, c.Y - c.X);
        if (c.Y - c.Z < 0.1f || roll > green * 0.95f) return -1;
        if (pick < 0.035f && c.Y - c.X > 0.1f) return pick < 0.02f ? DetailPlants.FLOWER_YELLOW : DetailPlants.FLOWER_WHITE;
        return pick < 0.2f ? DetailPlants.TALL_GRASS : DetailPlants.GRASS;
    }

    /// <summary>Sand and dust grow a sparse dry tuft here and there; gravel and rock none.</summary>
    static int Dry(Vector3 c, float roll, float pick)
    {
        float sandy = LayoutBuilder.SmoothStep(0.15f, 0.26f, c.X - c.Z);
        if (roll > sandy * 0.3f) return -1;
        return pick < 0.25f ? DetailPlants.SCRUB : DetailPlants.DRY_TUFT;
    }

    static Vector3 GroundColor(TerrainGrid t, float x, float z)
    {
        int ix = Math.Clamp((int)MathF.Round((x - t.originX) / t.cellSize), 0, t.countX - 1);
        int iz = Math.Clamp((int)MathF.Round((z - t.originZ) / t.cellSize), 0, t.countZ - 1);
        return t.colors[iz * t.countX + ix];
    }

    static bool Blocked(LevelLayout L, bool[] mask, float x, float z)
    {
        var t = L.terrain;
        int w = MaskWidth(t);
        int ix = (int)((x - t.originX) / MASK_CELL), iz = (int)((z - t.originZ) / MASK_CELL);
        if (ix < 0 || iz < 0 || ix >= w || iz >= MaskDepth(t)) return true;
        return mask[iz * w + ix];
    }

    static int MaskWidth(TerrainGrid t) => (int)MathF.Ceiling(t.sizeX / MASK_CELL) + 1;
    static int MaskDepth(TerrainGrid t) => (int)MathF.Ceiling(t.sizeZ / MASK_CELL) + 1;

    /// <summary>Cells (1 m) where nothing grows: under and beside blocks, on roads, at tree trunks.</summary>
    static bool[] BlockedMask(LevelLayout L)
    {
        var t = L.terrain;
        int w = MaskWidth(t), d = MaskDepth(t);
        var mask = new bool[w * d];
        void Mark(float minX, float minZ, float maxX, float maxZ, Func<float, float, bool> inside)
        {
            int x0 = Math.Max(0, (int)((minX - t.originX) / MASK_CELL)), x1 = Math.Min(w - 1, (int)((maxX - t.originX) / MASK_CELL));
            int z0 = Math.Max(0, (int)((minZ - t.originZ) / MASK_CELL)), z1 = Math.Min(d - 1, (int)((maxZ - t.originZ) / MASK_CELL));
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                    if (inside(t.originX + (x + 0.5f) * MASK_CELL, t.originZ + (z + 0.5f) * MASK_CELL)) mask[z * w + x] = true;
        }
        foreach (var b in L.blocks)
        {
            // Only what stands on the ground: high details (signs, cranes' arms) leave the grass below.
            if (b.bottom > t.Height(b.center.X, b.center.Z) + 1f) continue;
            var h = b.FootprintHalf + new Vector2(CLEARANCE + MASK_CELL);
            Mark(b.center.X - h.X, b.center.Z - h.Y, b.center.X + h.X, b.center.Z + h.Y, (x, z) => b.FootprintDistance(x, z) < CLEARANCE + MASK_CELL * 0.5f);
        }
        foreach (var r in L.roads)
            for (int k = 0; k + 1 < r.points.Count; k++)
            {
                var a = r.points[k]; var c = r.points[k + 1];
                float half = r.width * 0.5f + CLEARANCE;
                Mark(MathF.Min(a.X, c.X) - half - 1f, MathF.Min(a.Y, c.Y) - half - 1f, MathF.Max(a.X, c.X) + half + 1f, MathF.Max(a.Y, c.Y) + half + 1f,
                    (x, z) => SegmentDistance(new Vector2(x, z), a, c) < half);
            }
        foreach (var tree in L.trees)
        {
            float r = tree.trunkRadius + CLEARANCE;
            var p = tree.position;
            Mark(p.X - r - 1f, p.Z - r - 1f, p.X + r + 1f, p.Z + r + 1f, (x, z) => Vector2.Distance(new Vector2(x, z), new Vector2(p.X, p.Z)) < r + MASK_CELL * 0.5f);
        }
        return mask;
    }

    static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    static float Hash(int x, int z, int salt)
    {
        uint h = (uint)(x * 374761393) ^ (uint)(z * 668265263) ^ (uint)(salt * 2246822519u);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }
}
