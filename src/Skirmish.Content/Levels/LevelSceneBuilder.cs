using Skirmish.Game.Ai;
using Skirmish.Game.Battle;
using Skirmish.Game.Common;
using Skirmish.Game.Player;
using Skirmish.Game.Ui;
using Skirmish.Game.World;

namespace Skirmish.Content.Levels;

/// <summary>
/// Lays out a battle level's scene from its description: terrain, water, structures and vegetation
/// (merged per tile, so a tile is a draw or two, with levels of detail by distance), their colliders, the points with spawn containers and flags,
/// the playable bounds, the overview and minimap cameras, the day and night lighting rig, the vehicle
/// markers and the navigation graphs. One builder serves every level.
/// </summary>
public static class LevelSceneBuilder
{
    /// <summary>Side of a render tile, metres: small enough that tiles out of view and far tiles' detail are left out.</summary>
    public const float TILE = 64f;
    /// <summary>Distance (m) from a tile up to which its trees and bushes are drawn in detail.</summary>
    public const float VEGETATION_DETAIL_DISTANCE = 90f;
    /// <summary>Distance (m) from a tile up to which small things (bushes, stones, crates, props) are drawn.</summary>
    public const float SMALL_THINGS_DISTANCE = 320f;
    /// <summary>Distance (m) from a tile beyond which its trees are drawn as outlines of a few faces.</summary>
    public const float TREE_OUTLINE_DISTANCE = 200f;
    /// <summary>A block whose every side is below this (m) counts as a small thing, unless it marks a building (windows, doors).</summary>
    public const float SMALL_BLOCK_SIZE = 2.5f;
    const int SEA_QUEUE = 3100;

    /// <summary>Builds the scene of <paramref name="layout"/> into the scene being loaded.</summary>
    public static void Build(LevelLayout layout)
    {
        Atmosphere(layout);
        var terrain = Terrain(layout);
        Water(layout);
        Structures(layout);
        Colliders(layout);
        Vegetation(layout, terrain);
        Points(layout);
        Bounds(layout);
        Cameras(layout);
        LevelLightingRig.Build(layout);
        Vehicles(layout);
        Navigation(layout);
        new GameObject("LevelTester").AddComponent<LevelTester>();
        new GameObject("RestartLevel").AddComponent<RestartLevel>();
    }

    static Color C(Vector3 c, float a = 1f) => new(c.X, c.Y, c.Z, a);

    static void Atmosphere(LevelLayout L)
    {
        var a = L.lighting.day;
        RenderSettings.ambientMode = AmbientMode.Trilight;
        RenderSettings.ambientSkyColor = C(a.sky);
        RenderSettings.ambientEquatorColor = C(a.equator);
        RenderSettings.ambientGroundColor = C(a.ground);
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.ExponentialSquared;
        RenderSettings.fogColor = C(a.fog);
        RenderSettings.fogDensity = a.fogDensity;
        var sky = Material.Sky(C(a.skyTint), a.exposure);
        sky.SetColor("_GroundColor", C(a.equator * 0.8f));
        RenderSettings.skybox = sky;
    }

    static TerrainRenderer Terrain(LevelLayout L)
    {
        var t = L.terrain;
        var go = new GameObject("Terrain") { layer = Layers.LEVEL };
        go.transform.position = new Vector3(t.originX, 0f, t.originZ);
        var h = new float[t.countZ, t.countX];
        for (int z = 0; z < t.countZ; z++)
            for (int x = 0; x < t.countX; x++)
                h[z, x] = t.heights[z * t.countX + x];
        var r = go.AddComponent<TerrainRenderer>();
        r.sharedMaterial = new Material(Color.white) { name = "Terrain" };
        r.SetHeights(h, t.cellSize, (p, n) =>
        {
            int ix = Math.Clamp((int)MathF.Round(p.X / t.cellSize), 0, t.countX - 1);
            int iz = Math.Clamp((int)MathF.Round(p.Z / t.cellSize), 0, t.countZ - 1);
            return C(t.colors[iz * t.countX + ix]);
        });
        var field = new Heightfield(t.countX, t.countZ, t.cellSize);
        field.SetHeights(t.heights);
        go.AddComponent<TerrainCollider>().heightfield = field;
        r.shadowCastingMode = ShadowCastingMode.Off;
        LevelDetail.Attach(r, L);
        go.AddComponent<DetailObjectQuality>();
        return r;
    }

    static void Water(LevelLayout L)
    {
        if (L.waterHeight is not float w) return;
        var go = new GameObject("Water");
        go.transform.position = new Vector3(0f, w, 0f);
        go.AddComponent<WaterLevel>();
        var surface = new GameObject("Surface");
        surface.transform.SetParent(go.transform, false);
        surface.AddComponent<MeshFilter>().sharedMesh = Mesh.Plane(8000f, 8000f, 16, 16);
        // After the decals, so marks under the surface are seen through it; it mirrors the sky.
        var m = new Material(C(L.waterColor, 0.78f)) { name = "Sea", renderQueue = SEA_QUEUE };
        m.SetFloat("_Glossiness", 0.65f);
        surface.AddComponent<MeshRenderer>().sharedMaterial = m;
        // A deep floor beyond the terrain, so the far sea is not see-through to the sky.
        var floor = new GameObject("Sea Floor");
        floor.transform.SetParent(go.transform, false);
        floor.transform.localPosition = new Vector3(0f, L.terrain.MinHeight() - w - 0.5f, 0f);
        floor.AddComponent<MeshFilter>().sharedMesh = Mesh.Plane(8000f, 8000f, 4, 4);
        floor.AddComponent<MeshRenderer>().sharedMaterial = new Material(C(Palette.Scale(Palette.SeaBed, 0.6f))) { name = "Sea Floor" };
    }

    /// <summary>Quality level from which the doors, windows and trims of the buildings are drawn.</summary>
    const int DETAIL_QUALITY = 2;

    /// <summary>
    /// Blocks grouped by render tile: the tile's large blocks share one mesh drawn at any distance (with a
    /// second, plain one without doors, windows and trims for the lower quality levels), its small ones
    /// another that far cameras leave out.
    /// </summary>
    static void Structures(LevelLayout L)
    {
        var root = new GameObject("Structures");
        int seed = 1;
        foreach (var group in L.blocks.GroupBy(b => TileOf(b.center)).OrderBy(g => g.Key))
        {
            var origin = TileCenter(group.Key, L);
            var tile = Tile(root, $"Structures {group.Key.x},{group.Key.z}", origin);
            var full = new Mesh.Builder();
            var plain = new Mesh.Builder();
            var small = new Mesh.Builder();
            bool anyDetail = false;
            foreach (var b in group)
            {
                int blockSeed = seed++;
                if (IsSmall(b)) { LevelMeshes.AddBlock(small, b, origin, blockSeed); continue; }
                LevelMeshes.AddBlock(full, b, origin, blockSeed);
                if (IsSmallDetail(b)) anyDetail = true;
                else LevelMeshes.AddBlock(plain, b, origin, blockSeed);
            }
            if (small.i.Count > 0) tile.AddComponent<LodGroup>().SetLevels(new[] { SMALL_THINGS_DISTANCE }, new Renderer[] { Part(tile, "Small", small) });
            if (full.i.Count == 0) continue;
            if (!anyDetail) { Part(tile, "Large", full); continue; }
            var q = tile.AddComponent<QualitySwitcher>();
            q.hqLevel = DETAIL_QUALITY;
            q.hqObject = Part(tile, "Detailed", full).gameObject;
            q.lqObject = Part(tile, "Plain", plain).gameObject;
        }
    }

    static bool IsSmall(LevelBlock b) => b.role != BlockRole.Detail && Largest(b) < SMALL_BLOCK_SIZE;

    /// <summary>Doors, windows and trims: details no bigger than a few metres (a lantern or a tank stays).</summary>
    static bool IsSmallDetail(LevelBlock b) => b.role == BlockRole.Detail && Largest(b) < 3f;

    static float Largest(LevelBlock b) => MathF.Max(b.size.X, MathF.Max(b.size.Y, b.size.Z));

    /// <summary>
    /// Trees merged per tile at three levels: in detail near by, their far forms, and past 200 m their
    /// outlines. Shrubs merged per tile apart from them (in detail, then their far forms up to the small
    /// things' distance), as the terrain's foliage, which the vegetation options can switch off. Trees
    /// stay: their trunks collide, so they must be seen.
    /// </summary>
    static void Vegetation(LevelLayout L, TerrainRenderer terrain)
    {
        var root = new GameObject("Vegetation");
        foreach (var group in L.trees.GroupBy(t => TileOf(t.position)).OrderBy(g => g.Key))
        {
            var origin = TileCenter(group.Key, L);
            var tile = Tile(root, $"Trees {group.Key.x},{group.Key.z}", origin);
            var near = new Mesh.Builder();
            var far = new Mesh.Builder();
            var outline = new Mesh.Builder();
            foreach (var t in group)
            {
                LevelMeshes.AddTree(near, t, origin);
                LevelMeshes.AddTree(far, t, origin, LevelMeshes.Form.Far);
                LevelMeshes.AddTree(outline, t, origin, LevelMeshes.Form.Distant);
            }
            tile.AddComponent<LodGroup>().SetLevels(new[] { VEGETATION_DETAIL_DISTANCE, TREE_OUTLINE_DISTANCE, float.MaxValue },
                new Renderer[] { Part(tile, "Near", near) }, new Renderer[] { Part(tile, "Far", far) }, new Renderer[] { Part(tile, "Outline", outline) });
        }
        foreach (var group in L.bushes.GroupBy(b => TileOf(b.position)).OrderBy(g => g.Key))
        {
            var origin = TileCenter(group.Key, L);
            var tile = Tile(root, $"Shrubs {group.Key.x},{group.Key.z}", origin);
            var near = new Mesh.Builder();
            var far = new Mesh.Builder();
            foreach (var b in group)
            {
                LevelMeshes.AddBush(near, b, origin);
                LevelMeshes.AddBush(far, b, origin, LevelMeshes.Form.Far);
            }
            var levels = new[] { Part(tile, "Near", near), Part(tile, "Far", far) };
            tile.AddComponent<LodGroup>().SetLevels(new[] { VEGETATION_DETAIL_DISTANCE, SMALL_THINGS_DISTANCE }, new Renderer[] { levels[0] }, new Renderer[] { levels[1] });
            foreach (var r in levels)
            {
                terrain.foliageRenderers.Add(r);
                r.enabled = terrain.drawTreesAndFoliage;
            }
        }
    }

    static GameObject Tile(GameObject root, string name, Vector3 origin)
    {
        var tile = new GameObject(name);
        tile.transform.SetParent(root.transform, false);
        tile.transform.position = origin;
        return tile;
    }

    /// <summary>One mesh of a tile, on a child object of its own.</summary>
    static MeshRenderer Part(GameObject tile, string name, Mesh.Builder mb)
    {
        var part = new GameObject(name);
        part.transform.SetParent(tile.transform, false);
        part.AddComponent<MeshFilter>().sharedMesh = mb.ToMesh($"{tile.name} {name}");
        var r = part.AddComponent<MeshRenderer>();
        r.sharedMaterial = StaticMaterial;
        return r;
    }

    /// <summary>
    /// Level geometry for physics, on layer 0: a box per solid block (round towers and boulders get a box
    /// inside their round), a capsule per tree trunk. Drawing is done by the tiles, so these have no renderer.
    /// </summary>
    static void Colliders(LevelLayout L)
    {
        var root = new GameObject("Colliders") { layer = Layers.LEVEL };
        int i = 0;
        foreach (var b in L.blocks)
        {
            if (!b.solid) continue;
            var go = new GameObject($"{b.role} {i++}") { layer = Layers.LEVEL };
            go.transform.SetParent(root.transform, false);
            go.transform.SetPositionAndRotation(b.center, b.rotation);
            var size = b.shape switch
            {
                BlockShape.Cylinder => new Vector3(b.size.X * 0.8f, b.size.Y, b.size.Z * 0.8f),
                BlockShape.Rock => new Vector3(b.size.X * 0.85f, b.size.Y, b.size.Z * 0.85f),
                _ => b.size,
            };
            go.AddComponent<BoxCollider>().size = size;
        }
        foreach (var t in L.trees)
        {
            var go = new GameObject($"Trunk {i++}") { layer = Layers.LEVEL };
            go.transform.SetParent(root.transform, false);
            float h = t.height * 0.6f;
            go.transform.position = t.position + new Vector3(0f, h * 0.5f - 0.5f, 0f);
            var c = go.AddComponent<CapsuleCollider>();
            c.radius = t.trunkRadius;
            c.height = h + 1f;
        }
    }

    static Material? staticMaterial;
    /// <summary>White, so the vertex colours show as they are; shared by every static tile.</summary>
    static Material StaticMaterial => staticMaterial ??= new Material(Color.white) { name = "Level" };

    static (int x, int z) TileOf(Vector3 p) => ((int)MathF.Floor(p.X / TILE), (int)MathF.Floor(p.Z / TILE));

    static Vector3 TileCenter((int x, int z) k, LevelLayout L)
    {
        float x = (k.x + 0.5f) * TILE, z = (k.z + 0.5f) * TILE;
        return new Vector3(x, L.terrain.Height(x, z), z);
    }

    static void Points(LevelLayout L)
    {
        var root = new GameObject("Points");
        var byName = new Dictionary<string, SpawnPoint>();
        foreach (var p in L.points)
        {
            var go = new GameObject(p.name);
            go.transform.SetParent(root.transform, false);
            go.transform.position = p.position;
            var spawns = Container(go, "Spawn Positions", p.spawnPositions);
            SpawnPoint sp;
            if (p.isCapturePoint)
            {
                var contested = Container(go, "Contested Spawn Positions", p.contestedSpawnPositions);
                var flag = Flag(go);
                var cp = go.AddComponent<CapturePoint>();
                cp.contestedSpawnpointContainer = contested.transform;
                cp.captureRange = p.captureRange;
                cp.canBeCaptured = p.canBeCaptured;
                cp.flagParent = flag.transform;
                cp.lqFlag = flag.transform.Find("Flag LQ")!.gameObject;
                cp.hqFlag = flag.transform.Find("Flag HQ")!.gameObject;
                sp = cp;
            }
            else
            {
                // A base is a point its owner never loses: safe, so squads leave it for the points worth fighting for.
                var hq = go.AddComponent<CapturePoint>();
                hq.canBeCaptured = false;
                sp = hq;
            }
            sp.owner = p.owner;
            sp.maxSquadSize = p.maxSquadSize;
            sp.spawnpointContainer = spawns.transform;
            byName[p.name] = sp;
        }
        foreach (var p in L.points)
            foreach (var n in p.adjacent)
                byName[p.name].adjacentSpawnPoints.Add(byName[n]);
    }

    static GameObject Container(GameObject point, string name, List<Vector3> positions)
    {
        var c = new GameObject(name);
        c.transform.SetParent(point.transform, false);
        for (int i = 0; i < positions.Count; i++)
        {
            var m = new GameObject($"Spawn {i}");
            m.transform.SetParent(c.transform, false);
            m.transform.position = positions[i];
            // Face away from the point's centre, towards where the soldier is heading out.
            var d = positions[i] - point.transform.position;
            d.Y = 0f;
            if (d.LengthSquared() > 0.01f) m.transform.rotation = Quat.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
        }
        return c;
    }

    /// <summary>The flag pole and the raisable flag with its simple and detailed models.</summary>
    static GameObject Flag(GameObject point)
    {
        var pole = new GameObject("Flag Pole");
        pole.transform.SetParent(point.transform, false);
        var pb = new Mesh.Builder();
        LevelMeshes.Segment(pb, Vector3.Zero, new Vector3(0f, 7f, 0f), 0.07f, C(Palette.Metal), 8);
        pb.color = C(Palette.Stone);
        pb.Box(new Vector3(0f, 0.15f, 0f), new Vector3(0.9f, 0.5f, 0.9f));
        pb.color = C(Palette.Metal);
        pb.Lathe(new Vector3(0f, 7.05f, 0f), new[] { new Vector2(0.12f, -0.1f), new Vector2(0.12f, 0.05f), new Vector2(0.01f, 0.12f) }, 8);
        pole.AddComponent<MeshFilter>().sharedMesh = pb.ToMesh("Flag Pole");
        pole.AddComponent<MeshRenderer>().sharedMaterial = StaticMaterial;

        var flag = new GameObject("Flag");
        flag.transform.SetParent(point.transform, false);
        flag.transform.localPosition = new Vector3(0f, 6f, 0f);
        var lq = new GameObject("Flag LQ");
        lq.transform.SetParent(flag.transform, false);
        lq.AddComponent<MeshFilter>().sharedMesh = FlagMesh(false);
        lq.AddComponent<MeshRenderer>().sharedMaterial = new Material(Color.white) { name = "Flag", doubleSided = true };
        var hq = new GameObject("Flag HQ");
        hq.transform.SetParent(flag.transform, false);
        hq.AddComponent<MeshFilter>().sharedMesh = FlagMesh(true);
        hq.AddComponent<MeshRenderer>().sharedMaterial = new Material(Color.white) { name = "Flag", doubleSided = true };
        var grey = ColorScheme.TeamColor(Team.NONE);
        foreach (var r in flag.GetComponentsInChildren<MeshRenderer>(true)) r.sharedMaterial!.color = grey;
        return flag;
    }

    /// <summary>A flag hanging from the pole along +x: the simple one is a flat sheet, the detailed one ripples.</summary>
    static Mesh FlagMesh(bool detailed)
    {
        var b = new Mesh.Builder();
        int cols = detailed ? 8 : 1;
        const float W = 1.8f, H = 1.1f;
        for (int side = 0; side < 2; side++)
        {
            int start = b.v.Count;
            for (int i = 0; i <= cols; i++)
            {
                float u = i / (float)cols;
                float wave = detailed ? 0.12f * u * MathF.Sin(u * 7f) : 0f;
                float dz = side == 0 ? -0.01f : 0.01f;
                var nrm = side == 0 ? -Vector3.UnitZ : Vector3.UnitZ;
                b.Vertex(new Vector3(0.08f + u * W, -H, wave + dz), nrm, new Vector2(u, 0f));
                b.Vertex(new Vector3(0.08f + u * W, 0f, wave + dz), nrm, new Vector2(u, 1f));
            }
            for (int i = 0; i < cols; i++)
            {
                int a = start + i * 2;
                if (side == 0) { b.Triangle(a, a + 1, a + 3); b.Triangle(a, a + 3, a + 2); }
                else { b.Triangle(a, a + 3, a + 1); b.Triangle(a, a + 2, a + 3); }
            }
        }
        return b.ToMesh(detailed ? "Flag HQ" : "Flag LQ");
    }

    static void Bounds(LevelLayout L)
    {
        var go = new GameObject("LevelBounds");
        go.transform.position = L.boundsCenter;
        go.transform.localScale = L.boundsSize;
        go.AddComponent<MeshFilter>().sharedMesh = Mesh.Cube();
        // The box is for the designer; play never shows it.
        go.AddComponent<MeshRenderer>().enabled = false;
        go.AddComponent<LevelBounds>();
    }

    static void Cameras(LevelLayout L)
    {
        var sc = new GameObject("SceneryCamera");
        sc.transform.position = L.overviewCamera.position;
        sc.transform.rotation = Quat.LookRotation(Vector3.Normalize(L.overviewCamera.target - L.overviewCamera.position), Vector3.UnitY);
        var cam = sc.AddComponent<Camera>();
        cam.fieldOfView = L.overviewCamera.fieldOfView;
        cam.farClipPlane = 2500f;
        cam.nearClipPlane = 0.5f;
        cam.depth = -10f;
        sc.AddComponent<SceneryCamera>().camera = cam;

        var mm = new GameObject("MinimapCamera");
        mm.transform.position = L.minimap.center + new Vector3(0f, L.minimap.height, 0f);
        // Straight down with north (+z) at the top of the picture.
        mm.transform.rotation = Quat.Euler(90f, 0f, 0f);
        var mc = mm.AddComponent<Camera>();
        mc.orthographic = true;
        mc.orthographicSize = L.minimap.size * 0.5f;
        mc.aspect = 1f;
        mc.farClipPlane = L.minimap.height + 200f;
        mc.nearClipPlane = 1f;
        mc.depth = -20f;
        // It renders once into the minimap picture (its component switches it on for that); never to the screen.
        mc.enabled = false;
        mm.AddComponent<MinimapCamera>();
    }

    /// <summary>
    /// The object that holds the navigation data and the cover points; the graphs themselves go to the
    /// engine's navigation. It comes after the colliders, which the cover placer casts against.
    /// </summary>
    static void Navigation(LevelLayout L)
    {
        var go = new GameObject("Pathfinding");
        go.transform.position = L.boundsCenter;
        go.AddComponent<PathfindingManager>();
        LevelNavigation.Load(Runtime.Current.navigation, L, go.AddComponent<CoverPlacer>());
        // Over the graphs just loaded; its grid is made when first asked for.
        go.AddComponent<DistanceField>();
    }

    static void Vehicles(LevelLayout L)
    {
        var root = new GameObject("Vehicle Spawners");
        for (int i = 0; i < L.vehicles.Count; i++)
        {
            var v = L.vehicles[i];
            var go = new GameObject($"{v.kind} Spawner {i}");
            go.SetActive(false);
            go.transform.SetParent(root.transform, false);
            go.transform.position = v.position;
            go.transform.rotation = Quat.Euler(0f, v.yaw, 0f);
            var marker = go.AddComponent<LevelVehicleMarker>();
            marker.kind = v.kind;
            marker.team = v.team;
            // Kinds without a vehicle yet keep only their place.
            if (Skirmish.Content.Vehicles.VehicleSpawners.Add(go, v.kind, v.team)) go.SetActive(true);
        }
    }
}
