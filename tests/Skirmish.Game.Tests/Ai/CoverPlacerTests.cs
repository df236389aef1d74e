using Skirmish.Engine.Navigation;
using Skirmish.Game.Ai;
using Skirmish.Game.Common;

namespace Skirmish.Game.Tests.Ai;

/// <summary>
/// A small level for the cover placer, described once and built twice: as colliders (a terrain field and
/// boxes on the level layer) for the placer's casts, and as a scan geometry for the navigation graphs.
/// </summary>
sealed class CoverLevel : IDisposable
{
    public const float SIZE = 60f;
    const float CELL = 0.5f;

    public readonly AiWorld world = new();
    public readonly CoverPlacer placer;
    readonly Func<float, float, float> height;
    readonly SimpleNavGeometry geometry;

    public CoverLevel(Func<float, float, float>? height = null, float? water = null)
    {
        this.height = height ?? ((_, _) => 0f);
        var ground = new GameObject("Terrain") { layer = Layers.LEVEL };
        ground.transform.position = new Vector3(-SIZE / 2f, 0f, -SIZE / 2f);
        int n = (int)(SIZE / CELL) + 1;
        ground.AddComponent<TerrainCollider>().heightfield =
            Heightfield.FromFunction(n, n, CELL, (x, z) => this.height(x - SIZE / 2f, z - SIZE / 2f));
        geometry = new SimpleNavGeometry(this.height, NavBounds.FromCenterSize(Vector3.Zero, new Vector3(SIZE, 0f, SIZE)), water);
        if (water is float w)
        {
            var sea = new GameObject("Water");
            sea.transform.position = new Vector3(0f, w, 0f);
            sea.AddComponent<WaterLevel>();
        }
        placer = new GameObject("Pathfinding").AddComponent<CoverPlacer>();
    }

    public void Dispose() => world.Dispose();

    /// <summary>An upright box standing on the ground at (x, z), turned by <paramref name="yaw"/> degrees.</summary>
    public CoverLevel Box(float x, float z, Vector3 size, float yaw = 0f)
    {
        var center = new Vector3(x, height(x, z) + size.Y / 2f, z);
        var go = new GameObject("Obstacle") { layer = Layers.LEVEL };
        go.transform.SetPositionAndRotation(center, Quat.Euler(0f, yaw, 0f));
        go.AddComponent<BoxCollider>().size = size;
        geometry.AddBox(center, size, yaw);
        return this;
    }

    /// <summary>A tree trunk: an upright capsule (a square post for the graphs).</summary>
    public CoverLevel Trunk(float x, float z, float radius, float tall)
    {
        var go = new GameObject("Trunk") { layer = Layers.LEVEL };
        go.transform.position = new Vector3(x, height(x, z) + tall / 2f, z);
        var c = go.AddComponent<CapsuleCollider>();
        c.radius = radius;
        c.height = tall;
        geometry.AddBox(go.transform.position, new Vector3(radius * 2f, tall, radius * 2f));
        return this;
    }

    NavScanSettings Settings => new(NavBounds.FromCenterSize(Vector3.Zero, new Vector3(SIZE, 40f, SIZE)));

    /// <summary>Scans the graphs of the level (once) and runs the placer on them.</summary>
    public CoverPoint[] Place(bool testEverySample = false)
    {
        var nav = world.host.runtime.navigation;
        if (nav.GetGraph(NavigationSystem.GRAPH_INFANTRY) == null) nav.Scan(geometry, Settings);
        placer.testEverySample = testEverySample;
        placer.Generate();
        return placer.newCoverPoints.ToArray();
    }

    /// <summary>The level tool's whole run: scan the graphs afresh, then place.</summary>
    public CoverPoint[] ScanAndPlace()
    {
        placer.scanGeometry = geometry;
        placer.scanSettings = Settings;
        placer.ScanAndGenerate();
        return placer.newCoverPoints.ToArray();
    }
}

/// <summary>The cover placer on small levels: the kinds of cover by obstacle, water, the tags and penalties of the graphs, reruns.</summary>
public class CoverPlacerTests
{
    static bool Near(CoverPoint p, float minX, float maxX, float minZ, float maxZ)
    {
        var q = p.transform.position;
        return q.X >= minX && q.X <= maxX && q.Z >= minZ && q.Z <= maxZ;
    }

    [Fact]
    public void A_low_wall_gives_crouch_points_half_a_metre_from_it_facing_it()
    {
        using var level = new CoverLevel().Box(0f, 0f, new Vector3(0.4f, 1f, 6f));
        var points = level.Place().Where(p => Near(p, -2f, 2f, -3f, 3f)).ToList();

        Assert.True(points.Count >= 8, $"{points.Count} points by the wall");
        foreach (var p in points)
        {
            var q = p.transform.position;
            Assert.Equal(CoverPoint.Type.Crouch, p.type);
            // Facing the wall, from either side.
            Assert.Equal(-MathF.Sign(q.X), p.transform.forward.X, 3);
            Assert.Equal(0.7f, MathF.Abs(q.X), 2);
            Assert.Equal(0f, q.Y, 3);
        }
        // Along the wall about a metre apart, not doubled by the edges of neighbouring nodes.
        var west = points.Where(p => p.transform.position.X < 0f).Select(p => p.transform.position.Z).OrderBy(z => z).ToList();
        for (int i = 1; i < west.Count; i++) Assert.True(west[i] - west[i - 1] > 0.8f, $"points {west[i - 1]} and {west[i]}");
    }

    [Fact]
    public void A_high_wall_gives_lean_points_at_its_ends_only_and_a_corridor_between_high_walls_none()
    {
        using var level = new CoverLevel()
            .Box(-15f, 0f, new Vector3(0.4f, 3f, 8f))
            .Box(12.4f, 0f, new Vector3(0.4f, 3f, 12f))
            .Box(15.6f, 0f, new Vector3(0.4f, 3f, 12f));
        var points = level.Place();

        // West of the lone wall, facing +x: the soldier's right is -z, so the -z end leans right and the +z end left.
        var west = points.Where(p => Near(p, -17f, -15f, -5f, 5f) && p.transform.forward.X > 0.99f).ToList();
        Assert.Contains(west, p => p.type == CoverPoint.Type.LeanRight);
        Assert.Contains(west, p => p.type == CoverPoint.Type.LeanLeft);
        foreach (var p in west)
        {
            float z = p.transform.position.Z;
            Assert.NotEqual(CoverPoint.Type.Crouch, p.type);
            Assert.True(MathF.Abs(z) > 2.5f, $"a {p.type} point in the middle of the wall at z {z}");
            Assert.Equal(z < 0f ? CoverPoint.Type.LeanRight : CoverPoint.Type.LeanLeft, p.type);
        }
        // Inside the corridor no side is free except at its ends.
        Assert.DoesNotContain(points, p => Near(p, 12.6f, 15.4f, -4f, 4f));
    }

    [Fact]
    public void No_cover_point_stands_under_the_water_and_flooded_or_sloping_nodes_get_their_penalties()
    {
        // Sea bed 1.5 m deep west of x = -4, a shore, flat land, and a 29° ramp rising east of x = 16: too steep
        // to count as flat, not too steep for cars.
        static float Height(float x, float z) =>
            x < -4f ? -1.5f : x < 0f ? -1.5f + (x + 4f) * 0.5f : x < 16f ? 0.5f : 0.5f + (x - 16f) * 0.56f;
        using var level = new CoverLevel(Height, water: 0f)
            .Box(-12f, 0f, new Vector3(0.4f, 2.2f, 6f))
            .Box(8f, 0f, new Vector3(0.4f, 1f, 6f));
        var points = level.Place();

        Assert.Contains(points, p => Near(p, 6f, 10f, -3f, 3f));
        Assert.DoesNotContain(points, p => Near(p, -14f, -10f, -4f, 4f));
        Assert.All(points, p => Assert.True(p.transform.position.Y >= 0f, $"a point under the water at {p.transform.position}"));

        var nav = level.world.host.runtime.navigation;
        var infantry = nav.GetGraph(NavigationSystem.GRAPH_INFANTRY)!;
        var car = nav.GetGraph(NavigationSystem.GRAPH_CAR)!;
        var sea = infantry.NearestNode(new Vector3(-20f, -1.5f, 20f))!;
        Assert.True(sea.Penalty >= CoverPlacer.UNDERWATER_PENALTY, $"sea node penalty {sea.Penalty}");
        foreach (var g in new[] { infantry, car })
        {
            var flat = g.NearestNode(new Vector3(8f, 0.5f, 20f))!;
            Assert.True(flat.Tag == CoverPlacer.TAG_FLAT && flat.Penalty == 0, $"{g.name} flat node: tag {flat.Tag}, penalty {flat.Penalty}, vertices {string.Join(" ", flat.GetVertices())}");
            // The ramp's normal rises 0.8725: not flat, and (1 - 0.8725) × 1000 of penalty.
            var ramp = g.NearestNode(new Vector3(19f, 2.18f, 20f))!;
            Assert.Equal(CoverPlacer.TAG_NOT_FLAT, ramp.Tag);
            Assert.InRange(ramp.Penalty, 126u, 129u);
        }
    }

    [Fact]
    public void A_second_run_replaces_the_points_of_the_first()
    {
        using var level = new CoverLevel().Box(0f, 0f, new Vector3(0.4f, 1f, 6f)).Box(10f, 0f, new Vector3(0.4f, 3f, 6f));
        var first = level.Place();
        var graph = level.world.host.runtime.navigation.GetGraph(NavigationSystem.GRAPH_INFANTRY);
        var second = level.ScanAndPlace();

        Assert.NotSame(graph, level.world.host.runtime.navigation.GetGraph(NavigationSystem.GRAPH_INFANTRY));
        Assert.NotEmpty(first);
        Assert.Equal(first.Length, second.Length);
        Assert.All(first, p => Assert.False(p, "a point of the first run is still there"));
        Assert.Equal(second.Length, level.placer.GetComponentsInChildren<CoverPoint>().Length);
        Assert.Equal(second.Length, Object.FindObjectsOfType<CoverPoint>().Count);
    }

    [Fact]
    public void Reading_the_shapes_first_finds_the_same_points_as_casting_at_every_sample()
    {
        // A terrain bank a metre high, a hill, and obstacles of every kind, some turned.
        static float Height(float x, float z) =>
            MathF.Min(1f, MathF.Max(0f, (x - 10f) * 1.25f)) + MathF.Max(0f, 4f - 0.4f * Vector2.Distance(new Vector2(x, z), new Vector2(-15f, 15f)));
        using var level = new CoverLevel(Height)
            .Box(0f, 0f, new Vector3(0.4f, 1f, 6f))
            .Box(-12f, -10f, new Vector3(0.6f, 3f, 8f), yaw: 30f)
            .Box(5f, -15f, new Vector3(1.2f, 1.4f, 1.2f), yaw: 45f)
            .Box(-5f, 10f, new Vector3(6f, 5f, 4f), yaw: 10f)
            .Trunk(-20f, -20f, 0.3f, 6f)
            .Trunk(18f, -5f, 0.25f, 5f);
        var judged = level.Place().Select(p => (p.transform.position, p.type)).ToList();
        long total = level.placer.samplesTotal, cast = level.placer.samplesTested;
        var everySample = level.Place(testEverySample: true).Select(p => (p.transform.position, p.type)).ToList();

        Assert.True(judged.Count > 20, $"{judged.Count} points");
        Assert.Contains(judged, p => p.position.X > 9f && p.position.X < 10.5f);   // behind the bank
        Assert.Contains(judged, p => p.type == CoverPoint.Type.LeanLeft);
        Assert.Contains(judged, p => p.type == CoverPoint.Type.LeanRight);
        Assert.Equal(everySample.Count, judged.Count);
        for (int i = 0; i < judged.Count; i++)
        {
            Assert.Equal(everySample[i].type, judged[i].type);
            Assert.True(Vector3.Distance(everySample[i].position, judged[i].position) < 1e-4f,
                $"point {i}: {judged[i].position} judged, {everySample[i].position} cast");
        }
        Assert.True(cast < total / 10, $"{cast} of {total} samples were cast");
    }
}
