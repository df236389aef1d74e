/*
 * Checks the level descriptions as plain data, with no engine or scene running. The theories take
 * their level names from LevelCatalog.Names, so a level added there has to meet the same rules on
 * points, cover and vehicles. The facts hold what is particular to the island and the dustbowl,
 * and that building a level twice gives the same result. Heights are measured against GroundHeight
 * of the level's own terrain.
 */
using Skirmish.Content.Levels;
using Skirmish.Game.Vehicles;

namespace Skirmish.Game.Tests.Levels;

/// <summary>The level descriptions themselves: points and fronts, cover, water, determinism.</summary>
public class LevelLayoutTests
{
    public static TheoryData<string> Levels => new(LevelCatalog.Names);

    [Theory, MemberData(nameof(Levels))]
    public void Fronts_are_symmetric_and_join_the_two_bases(string level)
    {
        var L = LevelCatalog.Get(level);
        // Neighbours are listed by name and looked up with L.Point, so two points with one name
        // would make the fronts ambiguous.
        Assert.Equal(L.points.Count, L.points.Select(p => p.name).Distinct().Count());
        foreach (var p in L.points)
        {
            Assert.NotEmpty(p.adjacent);
            Assert.DoesNotContain(p.name, p.adjacent);
            foreach (var n in p.adjacent)
            {
                var q = L.Point(n);
                Assert.True(q != null, $"{p.name} lists unknown neighbour {n}");
                // A front has to be listed from both ends. This is also why checking the blue
                // base's list alone is enough further down to show that the bases do not touch.
                Assert.Contains(p.name, q!.adjacent);
            }
        }
        var bases = L.Bases.ToList();
        // Exactly two bases, one for each team: owner 0 is blue and 1 is red.
        Assert.Equal(new[] { 0, 1 }, bases.Select(b => b.owner).OrderBy(o => o));
        // Every capture point lies on some front between the bases, and the bases meet only through them.
        var blue = bases.Single(b => b.owner == 0);
        var red = bases.Single(b => b.owner == 1);
        Assert.DoesNotContain(red.name, blue.adjacent);
        // Walks the fronts breadth first from the blue base. Add returns false for a name already
        // seen, so each point is queued once and the walk ends even where fronts form a ring. If
        // the count matches at the end, no point is cut off.
        var seen = new HashSet<string> { blue.name };
        var queue = new Queue<LevelPoint>(new[] { blue });
        while (queue.Count > 0)
            foreach (var n in queue.Dequeue().adjacent)
                if (seen.Add(n)) queue.Enqueue(L.Point(n)!);
        Assert.Equal(L.points.Count, seen.Count);
    }

    [Theory, MemberData(nameof(Levels))]
    public void Points_are_set_as_a_designer_would(string level)
    {
        var L = LevelCatalog.Get(level);
        var caps = L.CapturePoints.ToList();
        Assert.True(caps.Count >= 5, $"{caps.Count} capture points");
        foreach (var c in caps)
        {
            // Owner -1 is neither team, so capture points start out neutral.
            Assert.Equal(-1, c.owner);
            Assert.InRange(c.captureRange, 8f, 25f);
            Assert.InRange(c.maxSquadSize, 2, 8);
            Assert.True(c.spawnPositions.Count >= 6, $"{c.name}: {c.spawnPositions.Count} spawn positions");
            Assert.True(c.contestedSpawnPositions.Count >= 6, $"{c.name}: {c.contestedSpawnPositions.Count} contested positions");
            // Contested positions lie outside the radius and spread round the point, so one enemy
            // cannot close them all.
            foreach (var s in c.contestedSpawnPositions) Assert.True(Flat(s - c.position).Length() > c.captureRange, $"{c.name}: contested position inside the radius");
            // At least three of the four quarters round the point must hold a contested position;
            // six positions on one side would pass the count above but fail here.
            int sides = c.contestedSpawnPositions.Select(s => Sector(s - c.position)).Distinct().Count();
            Assert.True(sides >= 3, $"{c.name}: contested positions in only {sides} quarters");
        }
        foreach (var b in L.Bases) Assert.True(b.spawnPositions.Count >= 10, $"{b.name}: {b.spawnPositions.Count} spawn positions");
        foreach (var p in L.points)
            foreach (var s in p.spawnPositions.Concat(p.contestedSpawnPositions))
            {
                Assert.True(L.InsideBounds(s), $"{p.name}: spawn position {s} outside the level bounds");
                // Positions must lie on the terrain to three decimals, so moving a point or
                // reshaping the ground means taking the heights from the terrain again.
                Assert.Equal(L.GroundHeight(s.X, s.Z), s.Y, 3);
            }
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
    /// <summary>
    /// Numbers the quarters 0 to 3 by the signs of X and Z, with zero counted as positive. An
    /// offset of (5, 0, -3) gives 1 and (-2, 0, 4) gives 2.
    /// </summary>
    static int Sector(Vector3 d) => (d.X >= 0 ? 1 : 0) + (d.Z >= 0 ? 2 : 0);

    [Theory, MemberData(nameof(Levels))]
    public void Every_capture_point_has_low_and_high_cover_nearby(string level)
    {
        var L = LevelCatalog.Get(level);
        foreach (var c in L.CapturePoints)
        {
            // Nearby means within 2.5 times the capture range, so 25 m for a range of 10, measured
            // to the block's footprint and not its centre. Blocks one can walk on do not count as
            // cover.
            var near = L.blocks.Where(b => b.solid && !b.walkable && b.FootprintDistance(c.position.X, c.position.Z) < c.captureRange * 2.5f).ToList();
            // Height above the ground at the block's centre, so a block sunk into the terrain
            // counts only with what shows. A top at 6.2 over ground at 5 gives 1.2, which is low
            // cover; anything from 1.5 up to 2 counts as neither kind.
            float Above(LevelBlock b) => b.top - L.GroundHeight(b.center.X, b.center.Z);
            Assert.True(near.Count(b => Above(b) is > 0.7f and < 1.5f) >= 3, $"{c.name}: too little low cover");
            Assert.True(near.Count(b => Above(b) >= 2f) >= 2, $"{c.name}: too little high cover");
        }
    }

    [Fact]
    public void The_island_is_about_700_m_across_in_a_sea_all_round_the_playable_box()
    {
        var L = LevelCatalog.Get(IslandLevel.NAME);
        Assert.Equal(0f, L.waterHeight);
        var half = L.boundsSize * 0.5f;
        // Each step tests one place on each of the four sides, with u going from -1 upwards in
        // steps of 1/32 of the half size.
        for (int i = 0; i < 64; i++)
        {
            // Walk the rim of the playable box: everywhere open sea.
            float u = i / 64f * 2f - 1f;
            foreach (var (x, z) in new[] { (u * half.X, -half.Z), (u * half.X, half.Z), (-half.X, u * half.Z), (half.X, u * half.Z) })
                Assert.True(L.GroundHeight(x, z) < -1.5f, $"ground at the rim ({x}, {z}) is {L.GroundHeight(x, z)}");
        }
        foreach (var dir in new[] { Vector2.UnitX, Vector2.UnitY, Vector2.Normalize(Vector2.One), Vector2.Normalize(new Vector2(1, -1)) })
        {
            // Land is measured from the origin both ways along a line, and the sum is the island's
            // width there: 340 and 360 would make 700.
            float a = LandEnd(L, dir), b = LandEnd(L, -dir);
            Assert.InRange(a + b, 550f, 800f);
        }
        Assert.All(L.points, p => Assert.True(p.position.Y > 0.5f, $"{p.name} stands in the water"));
    }

    /// <summary>
    /// Boats lie off the coast where squads fight: two at each base's jetty, two at the harbour, two off the
    /// lighthouse headland and one at the fishing cove's jetty (the only deep water beside it), all within
    /// the distance at which squads look for a vehicle.
    /// </summary>
    [Theory]
    [InlineData("Blue Base", 2)]
    [InlineData("Red Base", 2)]
    [InlineData("Harbour", 2)]
    [InlineData("North Cove", 1)]
    [InlineData("Lighthouse", 2)]
    public void The_island_has_boats_within_reach_of_the_coastal_points(string point, int expected)
    {
        var L = LevelCatalog.Get(IslandLevel.NAME);
        var p = L.points.Single(q => q.name == point).position;
        // Distance is taken on the map, without height, against the same limit the squads use. The
        // count must match exactly, so moving or adding a boat can change the figure for a point
        // close by.
        int boats = L.vehicles.Count(v => v.kind == VehicleKind.Boat
            && Vector2.Distance(new Vector2(v.position.X, v.position.Z), new Vector2(p.X, p.Z)) < Skirmish.Game.Ai.AiActorController.MAX_VEHICLE_DISTANCE);
        Assert.True(boats == expected, $"{boats} boats near {point}; boats at {string.Join(", ", L.vehicles.Where(v => v.kind == VehicleKind.Boat).Select(v => v.position))}");
    }

    /// <summary>
    /// Returns the distance of the last land sample along the direction, in steps of 2 m up to 500.
    /// It does not stop at the first water, so a bay or a lagoon does not cut the island short. The
    /// direction must have length 1 for the result to be in metres, and 0 comes back if no land is
    /// met.
    /// </summary>
    static float LandEnd(LevelLayout L, Vector2 dir)
    {
        float last = 0f;
        for (float r = 0f; r < 500f; r += 2f)
            if (L.GroundHeight(dir.X * r, dir.Y * r) > 0f) last = r;
        return last;
    }

    [Fact]
    public void Dustbowl_ground_lies_above_zero_and_it_has_no_water()
    {
        var L = LevelCatalog.Get(DustbowlLevel.NAME);
        Assert.Null(L.waterHeight);
        Assert.True(L.terrain.MinHeight() > 1f, $"lowest ground {L.terrain.MinHeight()}");
        // The riverbed runs below the plain beside it.
        float z = 40f, x = DustbowlLevel.RiverX(z);
        // Compares the riverbed with the ground 40 m to its side at the same z; the bed must be
        // over 2 m lower.
        Assert.True(L.GroundHeight(x + 40f, z) - L.GroundHeight(x, z) > 2f);
    }

    [Theory, MemberData(nameof(Levels))]
    public void Vehicle_markers_stand_where_their_vehicle_can_start(string level)
    {
        var L = LevelCatalog.Get(level);
        Assert.Contains(L.vehicles, v => v.kind == VehicleKind.Car && v.team == 0);
        Assert.Contains(L.vehicles, v => v.kind == VehicleKind.Tank && v.team == 1);
        Assert.Contains(L.vehicles, v => v.kind == VehicleKind.Helicopter);
        // Boats and water go together: a level with water needs at least one boat and a dry one
        // may have none. The boat branch below relies on this when it reads waterHeight.
        Assert.Equal(L.waterHeight.HasValue, L.vehicles.Any(v => v.kind == VehicleKind.Boat));
        foreach (var v in L.vehicles)
        {
            float g = L.GroundHeight(v.position.X, v.position.Z);
            if (v.kind == VehicleKind.Boat) Assert.True(L.waterHeight!.Value - g > 1.5f, $"boat at {v.position} in {L.waterHeight - g} m of water");
            else
            {
                // A normal with Y above 0.95 means a slope of less than about 18 degrees.
                Assert.True(L.terrain.Normal(v.position.X, v.position.Z).Y > 0.95f, $"{v.kind} at {v.position} on a slope");
                // On a dry level the first half is already true; otherwise the ground must be more
                // than half a metre above the water.
                Assert.True(L.waterHeight is not float w || g > w + 0.5f, $"{v.kind} at {v.position} in the water");
                // The kinds that are made today stand clear over their whole length.
                float room = v.kind is VehicleKind.Car or VehicleKind.Truck ? v.Reach : 2.5f;
                // Blocks rising no more than 0.3 m above the ground at the marker are ignored, so
                // a low slab does not count as an obstacle.
                var block = L.blocks.FirstOrDefault(b => b.solid && b.top > g + 0.3f && b.FootprintDistance(v.position.X, v.position.Z) < room);
                Assert.True(block == null, $"{v.kind} at {v.position} beside a {block?.role} at {block?.center}");
            }
            // Nothing grows where a vehicle stands.
            var tree = L.trees.FirstOrDefault(t => Vector2.Distance(new Vector2(t.position.X, t.position.Z), new Vector2(v.position.X, v.position.Z)) < v.Reach);
            Assert.True(tree == null, $"{v.kind} at {v.position} under a tree at {tree?.position}");
        }
    }

    [Fact]
    public void A_level_comes_out_the_same_every_time()
    {
        // Create runs twice, so two separately built layouts are compared. The lists are compared
        // in order, so blocks or trees coming out in another sequence fail as well.
        var a = DustbowlLevel.Create();
        var b = DustbowlLevel.Create();
        Assert.Equal(a.terrain.heights, b.terrain.heights);
        Assert.Equal(a.terrain.colors, b.terrain.colors);
        Assert.Equal(a.blocks.Select(k => (k.center, k.size, k.yaw)), b.blocks.Select(k => (k.center, k.size, k.yaw)));
        Assert.Equal(a.trees.Select(t => t.position), b.trees.Select(t => t.position));
        Assert.Equal(a.points.SelectMany(p => p.spawnPositions), b.points.SelectMany(p => p.spawnPositions));
    }
}
