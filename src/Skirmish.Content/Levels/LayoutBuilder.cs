using Skirmish.Game.Common;
using Skirmish.Game.Vehicles;

namespace Skirmish.Content.Levels;

/// <summary>
/// The level designer's toolbox: shapes the terrain (base height, pads, roads, carvings), then seats
/// structures on the baked ground, scatters vegetation around what is there, and places points with spawn
/// positions on free, flat ground. Everything is driven by the level's seed; nothing else is random.
/// </summary>
public sealed class LayoutBuilder
{
    const float INDEX_CELL = 16f;
    const float ROAD_SAMPLE = 4f;
    const float ROAD_SHOULDER = 5f;

    public readonly LevelLayout layout;
    public readonly LevelNoise noise;
    readonly List<PadShape> pads = new();
    readonly List<Func<float, float, float, float>> modifiers = new();
    readonly List<RoadSample[]> roadSamples = new();
    readonly Dictionary<long, List<object>> index = new();
    Func<float, float, float>? baseHeight;
    int streamCounter = 1000;
    bool baked;

    public LayoutBuilder(string name, uint seed, float originX, float originZ, float cellSize, int countX, int countZ)
    {
        layout = new LevelLayout(name) { terrain = new TerrainGrid(originX, originZ, cellSize, countX, countZ) };
        noise = new LevelNoise(seed);
    }

    public TerrainGrid terrain => layout.terrain;

    /// <summary>A fresh stream of deterministic numbers for one placement job.</summary>
    public int NewStream() => streamCounter++;

    public float Rand(int stream, int i) => noise.Random01(i, stream);
    public float Rand(int stream, int i, float a, float b) => noise.Range(i, stream, a, b);

    // ---------------------------------------------------------------- terrain, before baking

    /// <summary>Changes the height after the base shape (and after earlier modifiers): f(x, z, h) → new h.</summary>
    public void Modify(Func<float, float, float, float> f) { EnsureNotBaked(); modifiers.Add(f); }

    /// <summary>Levels the ground over a disc (to <paramref name="height"/>, or to the ground at its centre), blending out over <paramref name="falloff"/>.</summary>
    public void Pad(float x, float z, float radius, float falloff, float? height = null)
    {
        EnsureNotBaked();
        pads.Add(new PadShape(x, z, radius, falloff, height, 0f, 0f, 0f));
    }

    /// <summary>Levels a rectangle turned by yaw degrees (village squares, quays, airstrips).</summary>
    public void PadRect(float x, float z, float halfX, float halfZ, float yaw, float falloff, float? height = null)
    {
        EnsureNotBaked();
        pads.Add(new PadShape(x, z, 0f, falloff, height, halfX, halfZ, yaw));
    }

    public LevelRoad Road(float width, params Vector2[] pts)
    {
        EnsureNotBaked();
        var r = new LevelRoad { width = width };
        r.points.AddRange(pts);
        layout.roads.Add(r);
        return r;
    }

    /// <summary>Height before roads: the base shape, the modifiers and the pads.</summary>
    public float PreRoadHeight(float x, float z)
    {
        float h = baseHeight!(x, z);
        foreach (var m in modifiers) h = m(x, z, h);
        foreach (var p in pads)
        {
            float d = p.Distance(x, z);
            if (d >= p.falloff) continue;
            float target = p.height ?? (p.height = ModifiedBase(p.x, p.z)).Value;
            float w = d <= 0f ? 1f : 1f - Smooth01(d / p.falloff);
            h += (target - h) * w;
        }
        return h;
    }

    float ModifiedBase(float x, float z)
    {
        float h = baseHeight!(x, z);
        foreach (var m in modifiers) h = m(x, z, h);
        return h;
    }

    /// <summary>
    /// Fills the terrain grid: heights from the base shape, modifiers, pads and roads; colours from
    /// <paramref name="paint"/>(x, z, height, normal) with the roads painted over.
    /// </summary>
    public void Bake(Func<float, float, float> baseHeightAt, Func<float, float, float, Vector3, Vector3> paint)
    {
        EnsureNotBaked();
        baseHeight = baseHeightAt;
        // Pad targets are fixed before rows are baked in parallel, so no two threads fill them in.
        foreach (var p in pads) p.height ??= ModifiedBase(p.x, p.z);
        BuildRoadProfiles();
        var t = terrain;
        var roadWeight = new float[t.heights.Length];
        var roadColor = new Vector3[t.heights.Length];
        Parallel.For(0, t.countZ, iz =>
        {
            for (int ix = 0; ix < t.countX; ix++)
            {
                float x = t.originX + ix * t.cellSize, z = t.originZ + iz * t.cellSize;
                float h = PreRoadHeight(x, z);
                if (NearestRoad(x, z, out float d, out float rh, out LevelRoad? road))
                {
                    float half = road!.width * 0.5f;
                    float w = d <= half ? 1f : 1f - Smooth01((d - half) / ROAD_SHOULDER);
                    if (w > 0f) h += (rh - h) * w;
                    roadWeight[iz * t.countX + ix] = Math.Clamp((half + 0.8f - d) / 1.6f, 0f, 1f);
                    roadColor[iz * t.countX + ix] = road.color;
                }
                t.heights[iz * t.countX + ix] = h;
            }
        });
        Parallel.For(0, t.countZ, iz =>
        {
            for (int ix = 0; ix < t.countX; ix++)
            {
                int i = iz * t.countX + ix;
                float x = t.originX + ix * t.cellSize, z = t.originZ + iz * t.cellSize;
                var c = paint(x, z, t.heights[i], t.VertexNormal(ix, iz));
                float rw = roadWeight[i];
                if (rw > 0f)
                {
                    float grain = 0.92f + 0.08f * noise.Gradient(x * 0.7f, z * 0.7f);
                    c = Vector3.Lerp(c, roadColor[i] * grain, rw);
                }
                t.colors[i] = c;
            }
        });
        baked = true;
    }

    void EnsureNotBaked() { if (baked) throw new InvalidOperationException("the terrain is already baked"); }
    void EnsureBaked() { if (!baked) throw new InvalidOperationException("bake the terrain first"); }

    void BuildRoadProfiles()
    {
        roadSamples.Clear();
        foreach (var road in layout.roads)
        {
            var pts = new List<Vector2>();
            for (int i = 0; i + 1 < road.points.Count; i++)
            {
                var a = road.points[i]; var b = road.points[i + 1];
                int n = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / ROAD_SAMPLE));
                for (int k = 0; k < n; k++) pts.Add(Vector2.Lerp(a, b, k / (float)n));
            }
            pts.Add(road.points[^1]);
            var raw = pts.Select(p => PreRoadHeight(p.X, p.Y)).ToArray();
            // A moving average over about 30 m smooths bumps into a drivable grade.
            var smooth = new float[raw.Length];
            const int W = 4;
            for (int i = 0; i < raw.Length; i++)
            {
                float s = 0f; int c = 0;
                for (int k = Math.Max(0, i - W); k <= Math.Min(raw.Length - 1, i + W); k++) { s += raw[k]; c++; }
                smooth[i] = s / c;
            }
            // Ends keep the ground they join (pads at points), so roads meet squares flush.
            smooth[0] = raw[0];
            smooth[^1] = raw[^1];
            var samples = new RoadSample[pts.Count];
            for (int i = 0; i < pts.Count; i++) samples[i] = new RoadSample(pts[i], smooth[i], road);
            roadSamples.Add(samples);
            for (int i = 0; i + 1 < samples.Length; i++)
            {
                var a = samples[i].p; var b = samples[i + 1].p;
                float reach = road.width * 0.5f + ROAD_SHOULDER;
                AddToIndex(MathF.Min(a.X, b.X) - reach, MathF.Min(a.Y, b.Y) - reach, MathF.Max(a.X, b.X) + reach,
                    MathF.Max(a.Y, b.Y) + reach, new RoadSegment(samples[i], samples[i + 1]));
            }
        }
    }

    /// <summary>The nearest road centre line within reach of (x, z): its distance and profile height there.</summary>
    public bool NearestRoad(float x, float z, out float distance, out float height, out LevelRoad? road)
    {
        distance = float.MaxValue; height = 0f; road = null;
        if (!index.TryGetValue(Key(x, z), out var list)) return false;
        var p = new Vector2(x, z);
        foreach (var o in list)
        {
            if (o is not RoadSegment s) continue;
            var ab = s.b.p - s.a.p;
            float len2 = ab.LengthSquared();
            float t = len2 < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - s.a.p, ab) / len2, 0f, 1f);
            float d = Vector2.Distance(p, s.a.p + ab * t);
            // Between two roads the one whose shoulder is further in wins, so junctions blend.
            float rel = d - s.a.road.width * 0.5f;
            float bestRel = road == null ? float.MaxValue : distance - road.width * 0.5f;
            if (rel < bestRel)
            {
                distance = d; road = s.a.road;
                height = s.a.h + (s.b.h - s.a.h) * t;
            }
        }
        return road != null && distance <= road.width * 0.5f + ROAD_SHOULDER;
    }

    // ---------------------------------------------------------------- structures, after baking

    public float Ground(float x, float z) { EnsureBaked(); return terrain.Height(x, z); }

    /// <summary>A block seated on the ground: from <paramref name="sink"/> below the lowest ground under it to <paramref name="height"/> above the highest.</summary>
    public LevelBlock Seat(BlockRole role, BlockShape shape, float x, float z, float sizeX, float sizeZ, float height,
        float yaw, Vector3 color, float sink = 0.4f, bool solid = true)
    {
        var b = new LevelBlock { role = role, shape = shape, yaw = yaw, color = color, solid = solid, size = new Vector3(sizeX, 1f, sizeZ), center = new Vector3(x, 0f, z) };
        var f = b.FootprintHalf;
        terrain.HeightRange(x - f.X, z - f.Y, x + f.X, z + f.Y, out float low, out float high);
        float bottom = low - sink, top = high + height;
        b.center.Y = (bottom + top) * 0.5f;
        b.size.Y = top - bottom;
        return Add(b);
    }

    /// <summary>A block at an exact place (roofs, details, decks).</summary>
    public LevelBlock Place(BlockRole role, BlockShape shape, Vector3 center, Vector3 size, float yaw, Vector3 color, bool solid = true, bool walkable = false)
        => Add(new LevelBlock { role = role, shape = shape, center = center, size = size, yaw = yaw, color = color, solid = solid, walkable = walkable });

    public LevelBlock Add(LevelBlock b)
    {
        layout.blocks.Add(b);
        if (b.solid || b.walkable)
        {
            var f = b.FootprintHalf;
            AddToIndex(b.center.X - f.X, b.center.Z - f.Y, b.center.X + f.X, b.center.Z + f.Y, b);
        }
        return b;
    }

    /// <summary>A point in a block's own frame (x right, y up, z forward from its centre) in world space.</summary>
    public static Vector3 Local(LevelBlock b, float lx, float ly, float lz) => b.center + Vector3.Transform(new Vector3(lx, ly, lz), b.rotation);

    /// <summary>
    /// A house: walls of <paramref name="height"/>, a gable or flat roof, a door on its front (local +z) and
    /// windows on every side. Its own frame has +z towards the front.
    /// </summary>
    public LevelBlock Building(float x, float z, float width, float depth, float height, float yaw, Vector3 wall, Vector3 roof, bool gable, int stream)
    {
        var b = Seat(BlockRole.Building, BlockShape.Box, x, z, width, depth, height, yaw, wall, 0.5f);
        float groundLocal = Ground(x, z) - b.center.Y;
        float topLocal = b.size.Y * 0.5f;
        if (gable)
        {
            float rh = MathF.Min(width, depth) * 0.35f + 0.4f;
            // The ridge runs along the longer side.
            bool alongX = width >= depth;
            var c = Local(b, 0f, topLocal + rh * 0.5f, 0f);
            Place(BlockRole.Roof, BlockShape.Gable, c, alongX ? new Vector3(width + 0.8f, rh, depth + 0.8f) : new Vector3(depth + 0.8f, rh, width + 0.8f),
                alongX ? yaw : yaw + 90f, roof, solid: false);
        }
        else
        {
            // A parapet rim reads as a flat roof from the ground and from above.
            Place(BlockRole.Roof, BlockShape.Box, Local(b, 0f, topLocal + 0.25f, 0f), new Vector3(width + 0.3f, 0.5f, depth + 0.3f), yaw, roof, solid: false);
            Place(BlockRole.Detail, BlockShape.Box, Local(b, 0f, topLocal + 0.3f, 0f), new Vector3(width - 0.6f, 0.5f, depth - 0.6f), yaw, Palette.Scale(roof, 0.8f), solid: false);
        }
        float doorX = (Rand(stream, 0) - 0.5f) * MathF.Max(0f, width - 2.5f);
        Place(BlockRole.Detail, BlockShape.Box, Local(b, doorX, groundLocal + 1.05f, depth * 0.5f + 0.04f), new Vector3(1.1f, 2.1f, 0.12f), yaw, Palette.Door, solid: false);
        int storeys = Math.Max(1, (int)MathF.Floor((height + 0.5f) / 3f));
        for (int s = 0; s < storeys; s++)
        {
            float wy = groundLocal + 1.6f + s * 3f;
            if (wy + 0.6f > topLocal) break;
            Windows(b, width, depth * 0.5f + 0.04f, wy, 0f, s == 0 ? doorX : float.NaN);
            Windows(b, width, depth * 0.5f + 0.04f, wy, 180f, float.NaN);
            Windows(b, depth, width * 0.5f + 0.04f, wy, 90f, float.NaN);
            Windows(b, depth, width * 0.5f + 0.04f, wy, -90f, float.NaN);
        }
        return b;
    }

    void Windows(LevelBlock b, float faceWidth, float faceOffset, float y, float faceYaw, float avoidX)
    {
        int n = Math.Max(1, (int)MathF.Floor(faceWidth / 3.2f));
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, faceYaw * MathF.PI / 180f);
        for (int i = 0; i < n; i++)
        {
            float wx = (i + 0.5f) / n * faceWidth - faceWidth * 0.5f;
            if (!float.IsNaN(avoidX) && MathF.Abs(wx - avoidX) < 1.4f) continue;
            var local = Vector3.Transform(new Vector3(wx, y, faceOffset), rot);
            Place(BlockRole.Detail, BlockShape.Box, Local(b, local.X, local.Y, local.Z), new Vector3(0.9f, 1.0f, 0.1f), b.yaw + faceYaw, Palette.Window, solid: false);
        }
    }

    /// <summary>A straight wall from a to b, split into segments so it follows the ground.</summary>
    public void Wall(Vector2 a, Vector2 b, float height, float thickness, Vector3 color, BlockRole role = BlockRole.Wall, float maxSegment = 0f)
    {
        if (maxSegment <= 0f) maxSegment = role == BlockRole.LowWall ? 4f : 8f;
        float len = Vector2.Distance(a, b);
        if (len < 0.2f) return;
        int n = Math.Max(1, (int)MathF.Ceiling(len / maxSegment));
        var dir = (b - a) / len;
        float yaw = MathF.Atan2(dir.X, dir.Y) * 180f / MathF.PI;
        for (int i = 0; i < n; i++)
        {
            var m = a + dir * (len * (i + 0.5f) / n);
            // Segments overlap by their thickness so the wall has no chinks.
            float segLen = len / n + (n > 1 ? thickness : 0f);
            var blk = new LevelBlock { role = role, shape = BlockShape.Box, yaw = yaw, color = color, size = new Vector3(thickness, 1f, segLen), center = new Vector3(m.X, 0f, m.Y) };
            var f = blk.FootprintHalf;
            terrain.HeightRange(m.X - f.X, m.Y - f.Y, m.X + f.X, m.Y + f.Y, out float low, out float high);
            float top = (low + high) * 0.5f + height;
            float bottom = low - 0.4f;
            blk.center.Y = (top + bottom) * 0.5f;
            blk.size.Y = top - bottom;
            Add(blk);
        }
    }

    /// <summary>A wall along a polyline; <paramref name="gaps"/> are indices of legs left open (gates).</summary>
    public void WallPath(Vector2[] pts, float height, float thickness, Vector3 color, BlockRole role = BlockRole.Wall, params int[] gaps)
    {
        for (int i = 0; i + 1 < pts.Length; i++)
            if (Array.IndexOf(gaps, i) < 0) Wall(pts[i], pts[i + 1], height, thickness, color, role);
    }

    /// <summary>A rectangle of wall around (x, z) turned by yaw, with a gate of <paramref name="gate"/> metres in the middle of the front (+z) side.</summary>
    public void Enclosure(float x, float z, float halfX, float halfZ, float yaw, float height, float thickness, Vector3 color, BlockRole role, float gate, float backGate = 0f)
    {
        var r = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        Vector2 P(float lx, float lz) { var v = Vector3.Transform(new Vector3(lx, 0f, lz), r); return new Vector2(x + v.X, z + v.Z); }
        float g = gate * 0.5f, bg = backGate * 0.5f;
        Wall(P(-halfX, halfZ), P(-g, halfZ), height, thickness, color, role);
        Wall(P(g, halfZ), P(halfX, halfZ), height, thickness, color, role);
        Wall(P(halfX, halfZ), P(halfX, -halfZ), height, thickness, color, role);
        if (bg > 0f)
        {
            Wall(P(halfX, -halfZ), P(bg, -halfZ), height, thickness, color, role);
            Wall(P(-bg, -halfZ), P(-halfX, -halfZ), height, thickness, color, role);
        }
        else Wall(P(halfX, -halfZ), P(-halfX, -halfZ), height, thickness, color, role);
        Wall(P(-halfX, -halfZ), P(-halfX, halfZ), height, thickness, color, role);
    }

    /// <summary>The broken shell of a building: wall stubs of uneven height with holes, and rubble inside.</summary>
    public void Ruin(float x, float z, float width, float depth, float yaw, Vector3 color, int stream)
    {
        var r = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        Vector2 P(float lx, float lz) { var v = Vector3.Transform(new Vector3(lx, 0f, lz), r); return new Vector2(x + v.X, z + v.Z); }
        var corners = new[] { P(-width / 2, -depth / 2), P(width / 2, -depth / 2), P(width / 2, depth / 2), P(-width / 2, depth / 2) };
        int k = 0;
        for (int side = 0; side < 4; side++)
        {
            var a = corners[side]; var b = corners[(side + 1) % 4];
            float len = Vector2.Distance(a, b);
            int pieces = Math.Max(2, (int)(len / 3f));
            for (int i = 0; i < pieces; i++)
            {
                float u0 = i / (float)pieces, u1 = (i + 1) / (float)pieces;
                float roll = Rand(stream, k++);
                // About a third of the pieces are gone: breaches to move and shoot through.
                if (roll < 0.33f) continue;
                float h = roll < 0.55f ? Rand(stream, k++, 0.9f, 1.2f) : Rand(stream, k++, 1.8f, 3.6f);
                Wall(Vector2.Lerp(a, b, u0), Vector2.Lerp(a, b, u1), h, 0.5f, Palette.Scale(color, 0.9f + 0.2f * roll), h < 1.5f ? BlockRole.LowWall : BlockRole.Ruin, 4f);
            }
        }
        int rubble = 2 + (int)(Rand(stream, k++) * 3f);
        for (int i = 0; i < rubble; i++)
        {
            var p = P(Rand(stream, k++, -width * 0.3f, width * 0.3f), Rand(stream, k++, -depth * 0.3f, depth * 0.3f));
            float s = Rand(stream, k++, 0.8f, 1.6f);
            Seat(BlockRole.Rock, BlockShape.Rock, p.X, p.Y, s * 1.4f, s, Rand(stream, k++, 0.5f, 0.9f), Rand(stream, k++, 0f, 180f), Palette.Scale(color, 0.8f));
        }
    }

    /// <summary>A wooden pier from a (on the shore) to b, deck at <paramref name="deck"/>, walkable, with piles under it.</summary>
    public void Pier(Vector2 a, Vector2 b, float width, float deck)
    {
        float len = Vector2.Distance(a, b);
        var dir = (b - a) / len;
        float yaw = MathF.Atan2(dir.X, dir.Y) * 180f / MathF.PI;
        var m = (a + b) * 0.5f;
        Place(BlockRole.Dock, BlockShape.Box, new Vector3(m.X, deck - 0.2f, m.Y), new Vector3(width, 0.4f, len), yaw, Palette.Wood, solid: true, walkable: true);
        var side = new Vector2(dir.Y, -dir.X);
        int n = Math.Max(1, (int)(len / 4f));
        for (int i = 0; i <= n; i++)
        {
            var c = a + dir * (len * i / n);
            foreach (float s in new[] { -1f, 1f })
            {
                var p = c + side * (s * (width * 0.5f - 0.2f));
                float bed = Ground(p.X, p.Y);
                if (bed > deck - 0.5f) continue;
                Place(BlockRole.Detail, BlockShape.Cylinder, new Vector3(p.X, (bed + deck) * 0.5f, p.Y), new Vector3(0.35f, deck - bed, 0.35f), 0f, Palette.WoodDark, solid: false);
            }
        }
    }

    /// <summary>A boulder half sunk into the ground.</summary>
    public LevelBlock Rock(float x, float z, float sx, float sy, float sz, float yaw, Vector3 color)
    {
        // Rocks sit into slopes: their top is measured from the middle of the ground under them, so one on
        // a hillside stays a boulder instead of growing into a spire.
        var b = new LevelBlock { role = BlockRole.Rock, shape = BlockShape.Rock, yaw = yaw, color = color, size = new Vector3(sx, 1f, sz), center = new Vector3(x, 0f, z) };
        var f = b.FootprintHalf;
        terrain.HeightRange(x - f.X, z - f.Y, x + f.X, z + f.Y, out float low, out float high);
        if (high - low > 1.2f)
        {
            // On steep ground a smaller stone, so the drop under it stays small.
            float k = MathF.Max(0.35f, 1.2f / (high - low));
            b.size = new Vector3(sx * k, 1f, sz * k);
            sy *= MathF.Sqrt(k);
            f = b.FootprintHalf;
            terrain.HeightRange(x - f.X, z - f.Y, x + f.X, z + f.Y, out low, out high);
        }
        float bottom = low - 0.3f, top = MathF.Max((low + high) * 0.5f + sy, high + 0.3f);
        b.center.Y = (bottom + top) * 0.5f;
        b.size.Y = top - bottom;
        return Add(b);
    }

    public LevelBlock Crate(float x, float z, float size, float yaw, Vector3 color, float height = -1f)
        => Seat(BlockRole.Crate, BlockShape.Box, x, z, size, size, height > 0f ? height : size, yaw, color, 0.2f);

    /// <summary>A shipping container: 2.5 m high cover, long enough to hide a squad.</summary>
    public LevelBlock Container(float x, float z, float yaw, Vector3 color)
        => Seat(BlockRole.Prop, BlockShape.Box, x, z, 2.5f, 6.1f, 2.6f, yaw, color, 0.2f);

    /// <summary>A row of sandbags about a metre high.</summary>
    public void Sandbags(Vector2 a, Vector2 b) => Wall(a, b, 1.0f, 0.8f, Palette.Sandbag, BlockRole.LowWall, 3f);

    /// <summary>A low concrete bunker with a dark firing slit on its front (local +z).</summary>
    public LevelBlock Bunker(float x, float z, float yaw)
    {
        var b = Seat(BlockRole.Building, BlockShape.Box, x, z, 6f, 5f, 2.3f, yaw, Palette.Concrete, 0.6f);
        float groundLocal = Ground(x, z) - b.center.Y;
        Place(BlockRole.Detail, BlockShape.Box, Local(b, 0f, groundLocal + 1.6f, 2.54f), new Vector3(3.5f, 0.35f, 0.1f), yaw, Palette.Window, solid: false);
        Place(BlockRole.Roof, BlockShape.Box, Local(b, 0f, b.size.Y * 0.5f + 0.15f, 0f), new Vector3(6.6f, 0.3f, 5.6f), yaw, Palette.Scale(Palette.Concrete, 0.85f), solid: false);
        return b;
    }

    /// <summary>A round tower (lighthouse, water tower base) of radius r; collides as a box inside the round.</summary>
    public LevelBlock Tower(float x, float z, float radius, float height, Vector3 color)
        => Seat(BlockRole.Building, BlockShape.Cylinder, x, z, radius * 2f, radius * 2f, height, 0f, color, 0.5f);

    // ---------------------------------------------------------------- vegetation

    public LevelTree Tree(TreeKind kind, float x, float z, float height, int stream, int i)
    {
        var t = new LevelTree
        {
            kind = kind,
            position = new Vector3(x, Ground(x, z), z),
            height = height,
            trunkRadius = kind switch { TreeKind.Palm => 0.22f, TreeKind.Pine => 0.3f, TreeKind.Dead => 0.2f, _ => 0.35f },
            crownRadius = kind switch { TreeKind.Palm => height * 0.35f, TreeKind.Pine => height * 0.22f, TreeKind.Dead => height * 0.25f, _ => height * 0.38f },
            lean = kind == TreeKind.Palm ? Rand(stream, i * 7 + 1, 4f, 14f) : 0f,
            yaw = Rand(stream, i * 7 + 2, 0f, 360f),
        };
        var baseColor = kind switch { TreeKind.Palm => Palette.PalmLeaf, TreeKind.Pine => Palette.PineLeaf, TreeKind.Dead => Palette.Bark, _ => Palette.Leaf };
        t.crownColor = Palette.Scale(baseColor, Rand(stream, i * 7 + 3, 0.85f, 1.15f));
        layout.trees.Add(t);
        AddToIndex(x - 0.5f, z - 0.5f, x + 0.5f, z + 0.5f, t);
        return t;
    }

    public LevelBush Bush(float x, float z, float radius, Vector3 color)
    {
        var b = new LevelBush { position = new Vector3(x, Ground(x, z), z), radius = radius, height = radius * 1.2f, color = color };
        layout.bushes.Add(b);
        return b;
    }

    /// <summary>
    /// Tries <paramref name="tries"/> deterministic spots inside a disc; each that <paramref name="accept"/>s
    /// and is <see cref="IsClear"/> gets <paramref name="place"/>d, until <paramref name="count"/> are placed.
    /// </summary>
    public int Scatter(float cx, float cz, float radius, int count, int tries, float clearance, Func<float, float, int, bool> accept, Action<float, float, int, int> place)
    {
        int stream = NewStream();
        int placed = 0;
        for (int i = 0; i < tries && placed < count; i++)
        {
            float a = Rand(stream, i * 3) * MathF.PI * 2f;
            float r = MathF.Sqrt(Rand(stream, i * 3 + 1)) * radius;
            float x = cx + MathF.Cos(a) * r, z = cz + MathF.Sin(a) * r;
            if (!terrain.Contains(x, z)) continue;
            if (!accept(x, z, i)) continue;
            if (!IsClear(x, z, clearance)) continue;
            place(x, z, stream, i);
            placed++;
        }
        return placed;
    }

    /// <summary>No block, tree trunk, vehicle place or road within <paramref name="clearance"/> of (x, z).</summary>
    public bool IsClear(float x, float z, float clearance, bool roadsToo = true)
    {
        if (roadsToo && NearestRoad(x, z, out float d, out _, out var road) && d < road!.width * 0.5f + clearance) return false;
        foreach (var o in Nearby(x, z, clearance))
        {
            if (o is LevelBlock b && b.FootprintDistance(x, z) < clearance) return false;
            if (o is LevelTree t && Vector2.Distance(new Vector2(x, z), new Vector2(t.position.X, t.position.Z)) < clearance + t.trunkRadius) return false;
            if (o is VehicleMarker v && Vector2.Distance(new Vector2(x, z), new Vector2(v.position.X, v.position.Z)) < clearance + v.Reach) return false;
        }
        return true;
    }

    /// <summary>
    /// Whether a soldier can stand at (x, z) with room around him: inside the playable box, on gentle
    /// slope, above the water, and at least <paramref name="clearance"/> from anything solid.
    /// </summary>
    public bool Standable(float x, float z, float clearance)
    {
        var h = layout.boundsSize * 0.5f;
        if (MathF.Abs(x - layout.boundsCenter.X) > h.X - 8f || MathF.Abs(z - layout.boundsCenter.Z) > h.Z - 8f) return false;
        float y = Ground(x, z);
        if (layout.waterHeight is float w && y < w + 0.5f) return false;
        for (int k = 0; k < 5; k++)
        {
            float sx = x + (k == 1 ? 0.8f : k == 2 ? -0.8f : 0f), sz = z + (k == 3 ? 0.8f : k == 4 ? -0.8f : 0f);
            if (terrain.Normal(sx, sz).Y < 0.9f) return false;
        }
        foreach (var o in Nearby(x, z, clearance + 1f))
        {
            if (o is LevelBlock b && b.FootprintDistance(x, z) < clearance && b.top > y + 0.2f) return false;
            if (o is LevelTree t && Vector2.Distance(new Vector2(x, z), new Vector2(t.position.X, t.position.Z)) < clearance + t.trunkRadius) return false;
            if (o is VehicleMarker v && Vector2.Distance(new Vector2(x, z), new Vector2(v.position.X, v.position.Z)) < clearance + v.Reach) return false;
        }
        return true;
    }

    // ---------------------------------------------------------------- points and markers

    public LevelPoint Point(string name, float x, float z, bool capture, int owner, float captureRange = 12f, int maxSquadSize = 5)
    {
        var p = new LevelPoint
        {
            name = name, isCapturePoint = capture, position = new Vector3(x, Ground(x, z), z), owner = owner,
            captureRange = captureRange, maxSquadSize = maxSquadSize,
        };
        layout.points.Add(p);
        return p;
    }

    /// <summary>Makes two points neighbours on the map of fronts (both ways).</summary>
    public void Link(string a, string b)
    {
        var pa = layout.Point(a) ?? throw new ArgumentException($"no point {a}");
        var pb = layout.Point(b) ?? throw new ArgumentException($"no point {b}");
        if (!pa.adjacent.Contains(b)) pa.adjacent.Add(b);
        if (!pb.adjacent.Contains(a)) pb.adjacent.Add(a);
    }

    /// <summary>Every point's spawn positions: 24 around a base, 8 near a capture point plus 8 contested ones round it.</summary>
    public void StandardSpawnPositions()
    {
        foreach (var p in layout.points)
        {
            if (p.isCapturePoint)
            {
                SpawnPositions(p, 8, 3f, p.captureRange * 0.8f);
                ContestedPositions(p, 8);
            }
            else SpawnPositions(p, 24, 6f, 34f);
        }
    }

    /// <summary>
    /// Fills a point's exact spawn positions: <paramref name="count"/> free spots between two radii,
    /// spread by a golden-angle spiral and kept 2.5 m apart.
    /// </summary>
    public void SpawnPositions(LevelPoint p, int count, float rMin, float rMax)
    {
        int stream = NewStream();
        float phase = Rand(stream, 0) * MathF.PI * 2f;
        for (int k = 0; k < 600 && p.spawnPositions.Count < count; k++)
        {
            float u = (k * 0.618034f) % 1f;
            float r = rMin + (rMax - rMin) * u;
            float a = phase + k * 2.3999632f;
            TryAdd(p.spawnPositions, p.position.X + MathF.Cos(a) * r, p.position.Z + MathF.Sin(a) * r, 2.5f);
        }
    }

    /// <summary>
    /// A capture point's contested positions: one per bearing of <paramref name="count"/> evenly spread
    /// directions, between 1.3 and 2.6 capture radii out, so an enemy on one side leaves the others open.
    /// </summary>
    public void ContestedPositions(LevelPoint p, int count)
    {
        int stream = NewStream();
        float phase = Rand(stream, 0) * MathF.PI * 2f;
        for (int d = 0; d < count; d++)
        {
            float baseA = phase + d * MathF.PI * 2f / count;
            for (int k = 0; k < 60; k++)
            {
                float a = baseA + (Rand(stream, d * 100 + k) - 0.5f) * (MathF.PI / count);
                float r = p.captureRange * (1.3f + 1.3f * Rand(stream, d * 100 + k + 50));
                if (TryAdd(p.contestedSpawnPositions, p.position.X + MathF.Cos(a) * r, p.position.Z + MathF.Sin(a) * r, 3f)) break;
            }
        }
    }

    bool TryAdd(List<Vector3> into, float x, float z, float spacing)
    {
        if (!Standable(x, z, 1.2f)) return false;
        foreach (var q in into)
            if (Vector2.Distance(new Vector2(q.X, q.Z), new Vector2(x, z)) < spacing) return false;
        into.Add(new Vector3(x, Ground(x, z), z));
        return true;
    }

    public VehicleMarker Vehicle(VehicleKind kind, float x, float z, float yaw, int team)
    {
        float y = kind == VehicleKind.Boat && layout.waterHeight is float w ? w : Ground(x, z);
        var v = new VehicleMarker { kind = kind, position = new Vector3(x, y, z), yaw = yaw, team = team };
        layout.vehicles.Add(v);
        // Trees and bushes scattered later keep out of the vehicle's place.
        float r = v.Reach;
        AddToIndex(x - r, z - r, x + r, z + r, v);
        return v;
    }

    /// <summary>
    /// Gun emplacements round a capture point, one per bearing (degrees, 0 = +z), each at the first place
    /// from 0.7 to 2.2 capture radii out and within 32° of the bearing that is flat, dry and clear of
    /// buildings, trees, roads and other vehicles, its gun facing away from the point. Placed after
    /// everything else, they move nothing.
    /// </summary>
    public void Emplacements(string pointName, params float[] bearings)
    {
        var p = layout.Point(pointName) ?? throw new ArgumentException($"no point {pointName}");
        const float CLEARANCE = 2.5f;
        foreach (float bearing in bearings)
        {
            bool placed = false;
            for (int k = 0; k < 81 && !placed; k++)
            {
                // Rings farther and farther out, on each along the bearing first, then swinging to either side.
                float swing = (k % 9 + 1) / 2 * ((k % 9) % 2 == 0 ? -8f : 8f);
                float r = p.captureRange * (0.7f + 1.5f * (k / 9) / 8f);
                float a = (bearing + swing) * MathF.PI / 180f;
                float x = p.position.X + MathF.Sin(a) * r, z = p.position.Z + MathF.Cos(a) * r;
                if (!Standable(x, z, CLEARANCE) || !IsClear(x, z, CLEARANCE)) continue;
                Vehicle(VehicleKind.Emplacement, x, z, bearing + swing, Team.NONE);
                placed = true;
            }
        }
    }

    // ---------------------------------------------------------------- spatial index

    static long Key(float x, float z) => ((long)(int)MathF.Floor(x / INDEX_CELL) << 32) ^ (uint)(int)MathF.Floor(z / INDEX_CELL);

    void AddToIndex(float minX, float minZ, float maxX, float maxZ, object o)
    {
        int x0 = (int)MathF.Floor(minX / INDEX_CELL), x1 = (int)MathF.Floor(maxX / INDEX_CELL);
        int z0 = (int)MathF.Floor(minZ / INDEX_CELL), z1 = (int)MathF.Floor(maxZ / INDEX_CELL);
        for (int cz = z0; cz <= z1; cz++)
            for (int cx = x0; cx <= x1; cx++)
            {
                long k = ((long)cx << 32) ^ (uint)cz;
                if (!index.TryGetValue(k, out var list)) index[k] = list = new List<object>();
                list.Add(o);
            }
    }

    IEnumerable<object> Nearby(float x, float z, float r)
    {
        int x0 = (int)MathF.Floor((x - r) / INDEX_CELL), x1 = (int)MathF.Floor((x + r) / INDEX_CELL);
        int z0 = (int)MathF.Floor((z - r) / INDEX_CELL), z1 = (int)MathF.Floor((z + r) / INDEX_CELL);
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        for (int cz = z0; cz <= z1; cz++)
            for (int cx = x0; cx <= x1; cx++)
                if (index.TryGetValue(((long)cx << 32) ^ (uint)cz, out var list))
                    foreach (var o in list)
                        if (seen.Add(o)) yield return o;
    }

    public static float Smooth01(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    public static float SmoothStep(float a, float b, float v) => Smooth01((v - a) / (b - a));

    sealed class PadShape
    {
        public readonly float x, z, radius, falloff, halfX, halfZ, cos, sin;
        public float? height;

        public PadShape(float x, float z, float radius, float falloff, float? height, float halfX, float halfZ, float yaw)
        {
            this.x = x; this.z = z; this.radius = radius; this.falloff = MathF.Max(falloff, 0.01f); this.height = height;
            this.halfX = halfX; this.halfZ = halfZ;
            cos = MathF.Cos(yaw * MathF.PI / 180f); sin = MathF.Sin(yaw * MathF.PI / 180f);
        }

        /// <summary>Distance outside the pad's flat part (0 or less inside).</summary>
        public float Distance(float px, float pz)
        {
            float dx = px - x, dz = pz - z;
            if (halfX <= 0f) return MathF.Sqrt(dx * dx + dz * dz) - radius;
            float lx = dx * cos - dz * sin, lz = dx * sin + dz * cos;
            float ox = MathF.Max(MathF.Abs(lx) - halfX, 0f), oz = MathF.Max(MathF.Abs(lz) - halfZ, 0f);
            return MathF.Sqrt(ox * ox + oz * oz);
        }
    }

    readonly record struct RoadSample(Vector2 p, float h, LevelRoad road);
    sealed record RoadSegment(RoadSample a, RoadSample b);
}
