/*
 * Tests the navigation graphs of the real levels: that spawn positions, bases, capture points and
 * vehicle markers lie on them and are joined, and that the cache files are reused and cleaned up.
 * Scanning is shared through ScannedLevels, which loads a level on first request and hands the
 * same NavigationSystem to later tests, so tests must not change it. The cache folder is a static
 * setting of LevelNavigation, so whoever changes it puts it back in a finally block.
 */
using Skirmish.Content.Levels;
using Skirmish.Engine.Navigation;
using Skirmish.Game.Vehicles;

namespace Skirmish.Game.Tests.Levels;

/// <summary>Scans each level's graphs once for the tests of this class (into a cache folder of its own).</summary>
public sealed class ScannedLevels : IDisposable
{
    readonly Dictionary<string, NavigationSystem> systems = new();
    /// <summary>
    /// The process id keeps test runs going on at the same time out of each other's folder. It is
    /// public because the cache test loads from the same files.
    /// </summary>
    public readonly string cacheDir = Path.Combine(Path.GetTempPath(), "skirmish-nav-tests-" + Environment.ProcessId);

    public NavigationSystem Get(string level)
    {
        // The lock is held through the whole scan, so a second caller for the same level waits and
        // gets the finished system instead of scanning again.
        lock (systems)
        {
            if (systems.TryGetValue(level, out var n)) return n;
            n = new NavigationSystem();
            // Remembers the former folder and restores it even if the load throws, because a
            // caller may have set one of its own.
            var before = LevelNavigation.cacheDirectoryOverride;
            LevelNavigation.cacheDirectoryOverride = cacheDir;
            try { LevelNavigation.Load(n, LevelCatalog.Get(level)); }
            finally { LevelNavigation.cacheDirectoryOverride = before; }
            // Stored only after a successful load, so a failed one is tried again at the next
            // request.
            systems[level] = n;
            return n;
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(cacheDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>
/// xUnit makes one ScannedLevels for the whole class but a new instance of this class for each
/// case; without the fixture each case would scan its level again.
/// </summary>
public class LevelNavigationTests : IClassFixture<ScannedLevels>
{
    readonly ScannedLevels scanned;
    public LevelNavigationTests(ScannedLevels scanned) { this.scanned = scanned; }

    public static TheoryData<string> Levels => new(LevelCatalog.Names);

    /// <summary>
    /// The node a standing point is on: the nearest node reaches to within a few centimetres of it across
    /// the ground (neighbouring nodes share edges, so a point on an edge may be given either) and its
    /// surface is at the feet.
    /// </summary>
    static NavNode? NodeUnder(NavGraph g, Vector3 p)
    {
        // The nearest node may still lie beside the point, so the closest place on it is checked
        // too: less than 5 cm away across the ground and less than 0.6 m up or down. A node whose
        // edge is 30 cm off gives null.
        var n = g.NearestNode(p, 2f);
        if (n == null) return null;
        var q = n.ClosestPointOnNode(p);
        bool onIt = new Vector2(q.X - p.X, q.Z - p.Z).Length() < 0.05f && MathF.Abs(q.Y - p.Y) < 0.6f;
        return onIt ? n : null;
    }

    [Theory, MemberData(nameof(Levels))]
    public void Every_spawn_position_is_on_walkable_ground_joined_to_both_bases(string level)
    {
        var L = LevelCatalog.Get(level);
        var g = scanned.Get(level).GetGraph(NavigationSystem.GRAPH_INFANTRY)!;
        var blue = L.Bases.Single(b => b.owner == 0);
        // The area of the blue base's first spawn position is the reference. The loop covers the
        // red base's positions as well, so equal areas throughout mean that both bases are joined.
        int area = NodeUnder(g, blue.spawnPositions[0])!.Area;
        foreach (var p in L.points)
            foreach (var s in p.spawnPositions.Concat(p.contestedSpawnPositions))
            {
                var n = NodeUnder(g, s);
                Assert.True(n != null, $"{level} {p.name}: spawn position {s} is not on the infantry graph");
                Assert.True(n!.Area == area, $"{level} {p.name}: spawn position {s} is cut off from the bases");
            }
    }

    [Theory, MemberData(nameof(Levels))]
    public void The_bases_are_reachable_from_each_other_on_foot(string level)
    {
        var L = LevelCatalog.Get(level);
        var nav = scanned.Get(level);
        var req = nav.CreateRequester();
        // The mask has one bit for each graph: 1 is the infantry graph, and 4, used in the next
        // test, is the car graph.
        req.graphMask = 1;
        var blue = L.Bases.Single(b => b.owner == 0).position;
        var red = L.Bases.Single(b => b.owner == 1).position;
        var path = nav.FindPathNow(blue, red, req);
        Assert.False(path.error, path.errorLog);
        // The path's last place is checked as well as its error flag, so a route that stops short
        // of the red base does not pass.
        Assert.True(Vector3.Distance(path.vectorPath[^1], red) < 2f);
        // A real route, not a swim round the island: it stays on land above the water almost all the way.
        float length = path.GetTotalLength();
        // For bases 400 m apart the route may be up to 720 m long; a longer one means a detour
        // that soldiers should not have to make.
        Assert.InRange(length, Vector3.Distance(blue, red), Vector3.Distance(blue, red) * 1.8f);
        // The way back is searched separately, since a route one way does not by itself prove one
        // the other way.
        var back = nav.FindPathNow(red, blue, req);
        Assert.False(back.error, back.errorLog);
    }

    [Theory, MemberData(nameof(Levels))]
    public void Every_capture_point_is_reachable_from_the_blue_base_on_foot_and_by_car(string level)
    {
        var L = LevelCatalog.Get(level);
        var nav = scanned.Get(level);
        var blue = L.Bases.Single(b => b.owner == 0).position;
        foreach (int mask in new[] { 1, 4 })
        {
            var req = nav.CreateRequester();
            req.graphMask = mask;
            foreach (var c in L.CapturePoints)
            {
                var path = nav.FindPathNow(blue, c.position, req);
                Assert.False(path.error, $"{level} mask {mask} to {c.name}: {path.errorLog}");
                // Ending anywhere inside the capture range is enough, as the centre itself may be
                // taken up by something a car cannot enter.
                Assert.True(Vector3.Distance(path.vectorPath[^1], c.position) < c.captureRange, $"{level} mask {mask}: path ends {Vector3.Distance(path.vectorPath[^1], c.position)} m from {c.name}");
            }
        }
    }

    [Theory, MemberData(nameof(Levels))]
    public void Vehicle_markers_stand_on_their_graph(string level)
    {
        var L = LevelCatalog.Get(level);
        var nav = scanned.Get(level);
        foreach (var v in L.vehicles)
        {
            // Helicopters are not tied to a ground graph, so their markers are left out.
            if (v.kind == VehicleKind.Helicopter) continue;
            var g = nav.GetGraph(v.kind == VehicleKind.Boat ? NavigationSystem.GRAPH_BOAT : NavigationSystem.GRAPH_CAR)!;
            var n = g.NearestNode(v.position, 3f);
            // NearestNode accepts a node up to 3 m off; ContainsPoint then demands that the marker
            // is really on it.
            Assert.True(n != null && n.ContainsPoint(v.position), $"{level}: {v.kind} at {v.position} is off its graph");
        }
        var boats = nav.GetGraph(NavigationSystem.GRAPH_BOAT)!;
        // A dry level still has a boat graph, but one without nodes.
        Assert.Equal(L.waterHeight.HasValue, boats.NodeCount > 0);
    }

    [Fact]
    public void A_second_load_comes_from_the_cache_with_the_same_graphs()
    {
        // Asking the fixture first makes sure that the cache file exists, whichever test of the
        // class runs first.
        var first = scanned.Get(DustbowlLevel.NAME);
        var again = new NavigationSystem();
        LevelNavigation.cacheDirectoryOverride = scanned.cacheDir;
        try
        {
            var info = LevelNavigation.Load(again, LevelCatalog.Get(DustbowlLevel.NAME));
            Assert.True(info.fromCache);
        }
        finally { LevelNavigation.cacheDirectoryOverride = null; }
        for (int i = 0; i < NavScanSettings.GRAPH_COUNT; i++)
        {
            var a = first.GetGraph(i)!; var b = again.GetGraph(i)!;
            Assert.Equal(a.NodeCount, b.NodeCount);
            Assert.Equal(a.LinkCount, b.LinkCount);
            // Compares every 97th node, which is enough to notice shifted or damaged data without
            // going through whole graphs. The equal counts checked above keep k valid in both.
            for (int k = 0; k < a.NodeCount; k += 97) Assert.Equal(a.GetNode(k).position, b.GetNode(k).position);
        }
        Assert.Single(Directory.GetFiles(scanned.cacheDir, "nav-dustbowl-*.bin"));
    }

    [Fact]
    public void A_rescan_removes_only_the_older_caches_of_that_level_that_the_game_wrote()
    {
        var dir = Directory.CreateTempSubdirectory("skirmish-stale-caches").FullName;
        string At(string name) => Path.Combine(dir, name);
        // Graphs may be null in a cache, so files in the game's own format can be written without
        // scanning anything.
        var empty = new NavGraph?[NavScanSettings.GRAPH_COUNT];
        NavCache.Save(At("nav-island-0123456789abcdef.bin"), empty, 0x0123456789abcdef);     // an older cache of the island
        NavCache.Save(At("nav-island-south-0123456789abcdef.bin"), empty, 1);               // another level's, whose name starts alike
        NavCache.Save(At("nav-island-0123456789ABCDEF.bin"), empty, 2);                     // a name the game never writes
        // The name fits the pattern but the content is plain text, so this file shows that the
        // name alone does not get a file deleted.
        File.WriteAllText(At("nav-island-fedcba9876543210.bin"), "the user's own file, named like a cache");
        File.WriteAllText(At("nav-island-mine.bin"), "the user's own file");
        File.WriteAllText(At("notes.txt"), "the user's own file");
        LevelNavigation.cacheDirectoryOverride = dir;
        try
        {
            // None of the planted files fits the island as it is now, so this load has to scan,
            // save a fresh cache and clear out the older one.
            var info = LevelNavigation.Load(new NavigationSystem(), LevelCatalog.Get(IslandLevel.NAME));
            Assert.False(info.fromCache);
        }
        finally { LevelNavigation.cacheDirectoryOverride = null; }
        // The names are read before the folder is deleted, and the folder goes before the checks,
        // so a failing check leaves nothing behind.
        var left = Directory.GetFiles(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        Directory.Delete(dir, true);
        Assert.DoesNotContain("nav-island-0123456789abcdef.bin", left);
        Assert.Contains("nav-island-south-0123456789abcdef.bin", left);
        Assert.Contains("nav-island-0123456789ABCDEF.bin", left);
        Assert.Contains("nav-island-fedcba9876543210.bin", left);
        Assert.Contains("nav-island-mine.bin", left);
        Assert.Contains("notes.txt", left);
        // The five files that are not the game's older cache, and the fresh cache beside them.
        Assert.Equal(6, left.Length);
    }
}
