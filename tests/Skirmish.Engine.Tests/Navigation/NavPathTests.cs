using Skirmish.Engine.Navigation;

namespace Skirmish.Engine.Tests.Navigation;

public class NavPathTests
{
    static readonly Vector3 West = new(-10, 0, 0), East = new(10, 0, 0);

    [Fact]
    public void PathGoesRoundAWallAndTurnsAtItsCorners()
    {
        var geo = NavFixtures.WallLevel();
        var nav = NavFixtures.System(NavFixtures.Infantry(geo));
        var p = NavFixtures.Request(nav, nav.CreateRequester(), West, East);

        Assert.False(p.error, p.errorLog);
        Assert.Equal(West, p.vectorPath[0]);
        Assert.Equal(East, p.vectorPath[^1]);
        // Never closer to the wall than the character radius, and no detour: the shortest way round the
        // wall end (corners 0.5 + radius + half a cell from the wall) is about 33.3 m.
        float clearance = NavFixtures.Clearance(p.vectorPath, geo.Boxes[0]);
        Assert.InRange(clearance, 0.5f - 1e-3f, 0.6f);
        Assert.InRange(p.GetTotalLength(), 32.5f, 33.6f);
        Assert.Equal(4, p.vectorPath.Count);
        Assert.Equal(0, p.graphIndex);
        Assert.Equal(p.path[0], nav.NearestNode(West, 1));
        Assert.Equal(p.path[^1], nav.NearestNode(East, 1));
    }

    [Theory]
    [InlineData(0f, "cannot be reached")]     // inside a closed yard
    [InlineData(500f, "No node near the end point")]
    public void UnreachableEndGivesTheErrorFlagAndAText(float offset, string text)
    {
        var geo = WalledYard();
        var nav = NavFixtures.System(NavFixtures.Infantry(geo));
        var p = NavFixtures.Request(nav, nav.CreateRequester(), West, new Vector3(10 + offset, 0, 0));

        Assert.True(p.error);
        Assert.Contains(text, p.errorLog);
        Assert.Empty(p.vectorPath);
    }

    /// <summary>
    /// An end the start cannot reach (inside the walled yard) or far from every node: by default the request
    /// fails; a requester that ends in the start's part of the graph, and searches the end's node wide, gets
    /// a path to the reachable node nearest the end, with the exact end as its last point when asked for.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(150f, true)]
    public void RequesterCanEndAsNearAsItCanReach(float offset, bool far)
    {
        var geo = WalledYard();
        var nav = NavFixtures.System(NavFixtures.Infantry(geo));
        var end = new Vector3(10 + offset, 0, 0);
        var r = nav.CreateRequester();
        Assert.True(NavFixtures.Request(nav, r, West, end).error);

        r.endInStartArea = true;
        if (far) r.maxEndNodeDistance = float.PositiveInfinity;
        r.endPoint = NavEndPoint.Exact;
        var p = NavFixtures.Request(nav, r, West, end);
        Assert.False(p.error, p.errorLog);
        Assert.Equal(end, p.vectorPath[^1]);
        // The last node reached lies outside the yard, on the side of the level nearest the end.
        var reached = p.vectorPath[^2];
        Assert.False(reached.X > 5.5f && reached.X < 14.5f && MathF.Abs(reached.Z) < 4.5f, $"ended in the yard at {reached}");
        if (far) Assert.True(reached.X > 18f, $"ended at {reached}, not at the east edge");
    }

    [Fact]
    public void MissingGraphGivesAnErrorNotAnException()
    {
        var nav = NavFixtures.System();
        var p = NavFixtures.Request(nav, nav.CreateRequester(), West, East);
        Assert.True(p.error);
        Assert.Contains("graph mask 1", p.errorLog);
    }

    /// <summary>A yard round (10, 0, 0) closed on four sides by walls 3 m high.</summary>
    static SimpleNavGeometry WalledYard() =>
        SimpleNavGeometry.Flat(40f)
            .AddBox(new Vector3(10, 1.5f, 5), new Vector3(10, 3, 1))
            .AddBox(new Vector3(10, 1.5f, -5), new Vector3(10, 3, 1))
            .AddBox(new Vector3(5, 1.5f, 0), new Vector3(1, 3, 10))
            .AddBox(new Vector3(15, 1.5f, 0), new Vector3(1, 3, 10));

    /// <summary>A wall from z = -14 to z = 10: the way round its north end is the shorter one.</summary>
    static SimpleNavGeometry OffsetWall() =>
        SimpleNavGeometry.Flat(40f).AddBox(new Vector3(0, 1.5f, -2), new Vector3(1, 3, 24));

    [Fact]
    public void NodePenaltyMovesThePathToTheOtherSide()
    {
        var graph = NavFixtures.Infantry(OffsetWall());
        var nav = NavFixtures.System(graph);
        var r = nav.CreateRequester();
        Assert.True(NavFixtures.Request(nav, r, West, East).vectorPath.Max(v => v.Z) > 10f);

        foreach (var n in graph.Nodes.Where(n => n.position.Z > 8f)) n.Penalty = 1_000_000;
        var p = NavFixtures.Request(nav, r, West, East);
        Assert.False(p.error);
        Assert.True(p.vectorPath.Min(v => v.Z) < -14f);
        Assert.True(p.vectorPath.Max(v => v.Z) < 1f);

        // Taking the penalty off again restores the short way.
        foreach (var n in graph.Nodes) n.Penalty = 0;
        Assert.True(NavFixtures.Request(nav, r, West, East).vectorPath.Max(v => v.Z) > 10f);
    }

    [Fact]
    public void PenalisedPatchInOpenGroundIsWalkedRoundNotCutAcross()
    {
        // 4 m nodes on open ground; the 8 m square of the four middle nodes costs a kilometre to enter.
        var graph = NavFixtures.Infantry(SimpleNavGeometry.Flat(40f), tweak: s => s.maxNodeCells = 8);
        var patch = graph.Nodes.Where(n => MathF.Abs(n.position.X) < 4f && MathF.Abs(n.position.Z) < 4f).ToList();
        Assert.Equal(4, patch.Count);
        foreach (var n in patch) n.Penalty = 1_000_000;
        var nav = NavFixtures.System(graph);
        var p = NavFixtures.Request(nav, nav.CreateRequester(), new Vector3(-15, 0, 0), new Vector3(15, 0, 0));
        Assert.False(p.error);
        Assert.True(p.vectorPath.Max(v => MathF.Abs(v.Z)) >= 4f);
        for (int i = 1; i < p.vectorPath.Count; i++)
            for (float t = 0f; t <= 1f; t += 0.01f)
            {
                var q = Vector3.Lerp(p.vectorPath[i - 1], p.vectorPath[i], t);
                // Inside the patch, off its rim.
                Assert.False(MathF.Abs(q.X) < 3.9f && MathF.Abs(q.Z) < 3.9f, $"path crosses the patch at {q}");
            }
    }

    [Fact]
    public void TagPenaltyKeepsACarOffTaggedNodes()
    {
        var graph = NavFixtures.Car(OffsetWall());
        foreach (var n in graph.Nodes) n.Tag = n.position.Z > 8f ? 0 : 1;
        var nav = NavFixtures.System(car: graph);
        var car = nav.CreateRequester();
        car.graphMask = 4;
        var free = NavFixtures.Request(nav, car, West, East);
        Assert.Contains(free.path, n => n.Tag == 0);

        car.tagPenalties[0] = 100000;
        var p = NavFixtures.Request(nav, car, West, East);
        Assert.False(p.error, p.errorLog);
        Assert.DoesNotContain(p.path, n => n.Tag == 0);
        Assert.True(p.vectorPath.Max(v => v.Z) < 1f);
        Assert.Equal(2, p.graphIndex);
    }

    /// <summary>Land (height 1) for x &lt; 0, a beach down to a lake 3 m deep from x = 5 on; water at 0.</summary>
    static SimpleNavGeometry LakeLevel() => new((x, _) => x < 0 ? 1f : x < 5 ? 1f - 0.8f * x : -3f,
        NavBounds.FromCenterSize(Vector3.Zero, new Vector3(60, 0, 40)), waterHeight: 0f);

    [Theory]
    [InlineData(1, -20f, 20f, 0)]   // soldiers walk and swim
    [InlineData(2, 15f, 25f, 1)]    // boats on the lake
    [InlineData(4, -20f, -5f, 2)]   // cars on land
    [InlineData(6, -20f, -5f, 2)]   // boat or car mask: a start on land takes the car graph
    [InlineData(6, 15f, 25f, 1)]    // ... and a start on the lake the boat graph
    public void MaskPicksTheGraph(int mask, float startX, float endX, int graph)
    {
        var geo = LakeLevel();
        var s = new NavScanSettings(NavBounds.FromCenterSize(Vector3.Zero, new Vector3(60, 20, 40)));
        var nav = new NavigationSystem();
        nav.Scan(geo, s);
        var r = nav.CreateRequester();
        r.graphMask = mask;
        var start = new Vector3(startX, startX < 0 ? 1 : 0, 3);
        var p = NavFixtures.Request(nav, r, start, new Vector3(endX, 0, -3));
        Assert.False(p.error, p.errorLog);
        Assert.Equal(graph, p.graphIndex);
        if (graph == 1) Assert.All(p.vectorPath, v => Assert.Equal(0f, v.Y));
    }

    [Fact]
    public void CarPathToTheLakeStopsOnLand()
    {
        var nav = new NavigationSystem();
        nav.Scan(LakeLevel(), new NavScanSettings(NavBounds.FromCenterSize(Vector3.Zero, new Vector3(60, 20, 40))));
        var r = nav.CreateRequester();
        r.graphMask = 4;
        var p = NavFixtures.Request(nav, r, new Vector3(-20, 1, 0), new Vector3(20, -3, 0));
        Assert.False(p.error);
        Assert.True(p.vectorPath[^1].X < 1f);
    }

    [Theory]
    [InlineData(NavEndPoint.ClosestOnNode)]
    [InlineData(NavEndPoint.Exact)]
    public void EndPointPlacement(NavEndPoint mode)
    {
        var nav = NavFixtures.System(NavFixtures.Infantry(NavFixtures.WallLevel()));
        var r = nav.CreateRequester();
        r.endPoint = mode;
        // An end inside the wall, and one above open ground.
        var inWall = new Vector3(0, 0, 5);
        var above = new Vector3(10, 0.7f, 3);
        var p1 = NavFixtures.Request(nav, r, West, inWall);
        var p2 = NavFixtures.Request(nav, r, West, above);
        Assert.False(p1.error || p2.error);
        if (mode == NavEndPoint.Exact)
        {
            Assert.Equal(inWall, p1.vectorPath[^1]);
            Assert.Equal(above, p2.vectorPath[^1]);
        }
        else
        {
            // The nearest point of the graph: the wall side, 0.5 m wall half-width plus clearance away.
            Assert.Equal(-1f, p1.vectorPath[^1].X, 1e-3f);
            Assert.Equal(5f, p1.vectorPath[^1].Z, 1e-3f);
            Assert.Equal(new Vector3(10, 0, 3), p2.vectorPath[^1]);
        }
    }

    [Fact]
    public void CornerRoundingBendsThePathAroundCorners()
    {
        // A 6 m thick wall: its two corners lie 8 m apart, so a 2 m radius fits.
        var geo = SimpleNavGeometry.Flat(40f).AddBox(new Vector3(0, 1.5f, 0), new Vector3(6, 3, 24));
        var nav = NavFixtures.System(NavFixtures.Infantry(geo));
        var r = nav.CreateRequester();
        var sharp = NavFixtures.Request(nav, r, new Vector3(-12, 0, 0), new Vector3(12, 0, 0));
        var corners = sharp.vectorPath.Skip(1).SkipLast(1).ToList();
        Assert.Equal(2, corners.Count);

        r.cornerRounding.enabled = true;
        r.cornerRounding.radius = 2f;
        var round = NavFixtures.Request(nav, r, new Vector3(-12, 0, 0), new Vector3(12, 0, 0));
        Assert.Equal(sharp.vectorPath[0], round.vectorPath[0]);
        Assert.Equal(sharp.vectorPath[^1], round.vectorPath[^1]);
        Assert.True(round.vectorPath.Count > sharp.vectorPath.Count + 4);
        foreach (var c in corners)
        {
            float nearest = round.vectorPath.Min(v => Vector2.Distance(new(v.X, v.Z), new(c.X, c.Z)));
            Assert.InRange(nearest, 2f - 1e-3f, 2f + 1e-3f);
        }
        // The arcs bulge away from the wall, never into it.
        Assert.True(NavFixtures.Clearance(round.vectorPath, geo.Boxes[0]) >= NavFixtures.Clearance(sharp.vectorPath, geo.Boxes[0]));

        r.cornerRounding.enabled = false;
        Assert.Equal(sharp.vectorPath, NavFixtures.Request(nav, r, new Vector3(-12, 0, 0), new Vector3(12, 0, 0)).vectorPath);
    }

    [Fact]
    public void RouteVariationSpreadsRequestersOverBothWaysRoundAWall()
    {
        // 80 m ground with a 50 m wall: the two ways round it are about 50 m apart and equally long.
        var geo = SimpleNavGeometry.Flat(80f).AddBox(new Vector3(0, 1.5f, 0), new Vector3(1, 3, 50));
        var nav = NavFixtures.System(NavFixtures.Infantry(geo, 80f));
        var from = new Vector3(-20, 0, 0);
        var to = new Vector3(20, 0, 0);
        int north = 0, south = 0;
        var plain = new List<List<Vector3>>();
        for (int seed = 1; seed <= 16; seed++)
        {
            var r = nav.CreateRequester();
            plain.Add(NavFixtures.Request(nav, r, from, to).vectorPath);
            r.routeVariation.enabled = true;
            r.routeVariation.seed = seed;
            var p = NavFixtures.Request(nav, r, from, to);
            Assert.False(p.error);
            if (p.vectorPath.Max(v => v.Z) > 25f) north++;
            if (p.vectorPath.Min(v => v.Z) < -25f) south++;
            // The same seed gives the same route.
            Assert.Equal(p.vectorPath, NavFixtures.Request(nav, r, from, to).vectorPath);
        }
        Assert.Equal(16, north + south);
        Assert.True(north >= 3 && south >= 3, $"north {north}, south {south}");
        // Without variation every requester takes the same way.
        Assert.All(plain, v => Assert.Equal(plain[0], v));
    }

    [Fact]
    public void RouteVariationStillPrefersAMuchShorterWay()
    {
        var nav = NavFixtures.System(NavFixtures.Infantry(OffsetWall()));
        for (int seed = 1; seed <= 8; seed++)
        {
            var r = nav.CreateRequester();
            r.routeVariation.enabled = true;
            r.routeVariation.seed = seed;
            r.routeVariation.strength = 0.2f;
            // The south way is 8 m longer (about 25 %), more than the noise can make up for.
            Assert.True(NavFixtures.Request(nav, r, West, East).vectorPath.Max(v => v.Z) > 10f);
        }
    }
}
