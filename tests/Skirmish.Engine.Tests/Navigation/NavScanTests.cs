using Skirmish.Engine.Navigation;

namespace Skirmish.Engine.Tests.Navigation;

public class NavScanTests
{
    /// <summary>Land (height 1) for x &lt; 0, a 39-degree beach down to a lake 3 m deep from x = 5 on; water at 0.</summary>
    static SimpleNavGeometry LakeLevel() => new((x, _) => x < 0 ? 1f : x < 5 ? 1f - 0.8f * x : -3f,
        NavBounds.FromCenterSize(Vector3.Zero, new Vector3(60, 0, 40)), waterHeight: 0f);

    static IEnumerable<Vector3> Vertices(NavGraph g) => g.Nodes.SelectMany(n => n.GetVertices());

    [Fact]
    public void EachGraphCoversItsOwnGround()
    {
        var geo = LakeLevel();
        var graphs = NavScanner.ScanAll(geo, new NavScanSettings(NavBounds.FromCenterSize(Vector3.Zero, new Vector3(60, 20, 40))));
        var (infantry, boat, car) = (graphs[0], graphs[1], graphs[2]);
        Assert.Equal(new[] { 0, 1, 2 }, graphs.Select(g => g.graphIndex));

        // Soldiers walk the land and swim the lake: one connected area with nodes under the water surface.
        Assert.Contains(infantry.Nodes, n => n.GetVertices().Any(v => v.Y < -2.5f));
        Assert.Contains(infantry.Nodes, n => n.GetVertices().All(v => v.Y > 0.5f));
        Assert.Single(infantry.Nodes.Select(n => n.Area).Distinct());
        // Boats float on water at least 1.2 m deep (beach depth 1.2 m at x = 2.75, half a cell of slack).
        Assert.NotEmpty(boat.Nodes);
        Assert.All(Vertices(boat), v => { Assert.Equal(0f, v.Y); Assert.True(v.X > 1.7f, $"boat vertex {v}"); });
        // Cars keep to the dry flat land: the beach is too steep and too low.
        Assert.NotEmpty(car.Nodes);
        Assert.All(Vertices(car), v => Assert.True(v.X <= 0.5f && v.Y > 0.9f, $"car vertex {v}"));
        Assert.Equal(0.5f, infantry.characterRadius);
        Assert.Equal(1, car.collisionMask);
    }

    [Fact]
    public void SlopeLimitIsPerGraph()
    {
        // A 35-degree ramp between x = 0 and x = 10: walkable (45) but too steep for cars (30).
        float k = MathF.Tan(35f * MathF.PI / 180f);
        var geo = new SimpleNavGeometry((x, _) => Math.Clamp(x, 0f, 10f) * k, NavBounds.FromCenterSize(Vector3.Zero, new Vector3(40, 0, 40)));
        var onRamp = new Vector3(5, 5 * k, 0);
        Assert.True(NavFixtures.Infantry(geo).NearestNode(onRamp)!.ContainsPoint(onRamp));
        Assert.False(NavFixtures.Car(geo).NearestNode(onRamp)!.ContainsPoint(onRamp));
        // Ramp nodes are not merged with the flat ground, so each node is flat or steep as a whole.
        var ramp = NavFixtures.Infantry(geo).NearestNode(onRamp)!;
        Assert.All(ramp.GetVertices(), v => Assert.InRange(v.X, -0.01f, 10.01f));
    }

    [Fact]
    public void NodesKeepTheRadiusFromObstaclesAndReachCloseEnoughForCover()
    {
        var geo = NavFixtures.WallLevel();
        var g = NavFixtures.Infantry(geo);
        var wall = geo.Boxes[0];
        foreach (var n in g.Nodes)
            Assert.True(NavFixtures.Clearance(n.GetVertices().Append(n.GetVertex(0)).ToList(), wall) >= g.characterRadius - 1e-4f, $"{n}");
        // Along both long sides some node edge lies within twice the radius of the wall face.
        for (float z = -11f; z <= 11f; z += 0.5f)
            foreach (float side in new[] { -1f, 1f })
            {
                var probe = new Vector3(side * (0.5f + 2f * g.characterRadius - 0.01f), 0, z);
                Assert.True(g.NearestNode(probe)!.ContainsPoint(probe), $"no node edge near {probe}");
            }
    }

    [Fact]
    public void GraphStructureIsSound()
    {
        // Hills, water and turned boxes of all kinds.
        var geo = new SimpleNavGeometry((x, z) => 3f * MathF.Sin(x * 0.08f) * MathF.Cos(z * 0.07f) + 0.02f * x,
            NavBounds.FromCenterSize(Vector3.Zero, new Vector3(120, 0, 120)), waterHeight: -1.5f);
        var rng = new System.Random(7);
        for (int i = 0; i < 25; i++)
            geo.AddBox(new Vector3(rng.Next(-50, 50), 0, rng.Next(-50, 50)), new Vector3(rng.Next(1, 12), 6, rng.Next(1, 4)), rng.Next(0, 180));
        var graphs = NavScanner.ScanAll(geo, new NavScanSettings(NavBounds.FromCenterSize(Vector3.Zero, new Vector3(120, 40, 120))));
        foreach (var g in graphs)
        {
            Assert.NotEmpty(g.Nodes);
            foreach (var n in g.Nodes)
            {
                var v = n.GetVertices();
                Assert.True(v.Length >= 3);
                Assert.True(n.ContainsPoint(n.position));
                for (int i = 0; i < n.NeighbourCount; i++)
                {
                    var other = n.GetNeighbour(i);
                    var (a, b) = n.GetPortal(i);
                    Assert.Equal(n.Area, other.Area);
                    Assert.True(Vector3.Distance(a, b) > 0.01f);
                    // The same portal seen from the other side.
                    bool back = Enumerable.Range(0, other.NeighbourCount).Any(j =>
                        other.GetNeighbour(j) == n && SamePortal(other.GetPortal(j), (a, b)));
                    Assert.True(back, $"{n} -> {other} has no matching way back");
                    Assert.True(OnBoundary(n, a) && OnBoundary(n, b) && OnBoundary(other, a) && OnBoundary(other, b));
                }
            }
        }
        // Obstacles keep the infantry radius, less the corner slack of a cell turned against a box.
        var inf = graphs[0];
        foreach (var box in geo.Boxes)
            foreach (var n in inf.Nodes)
            {
                var poly = n.GetVertices().Append(n.GetVertex(0)).ToList();
                Assert.True(EdgeDistance(poly, box) >= inf.characterRadius - 0.25f * (MathF.Sqrt(2f) - 1f) - 1e-3f, $"{n} too near a box");
            }
    }

    static bool SamePortal((Vector3 a, Vector3 b) p, (Vector3 a, Vector3 b) q) =>
        (Vector3.Distance(p.a, q.a) < 1e-4f && Vector3.Distance(p.b, q.b) < 1e-4f) ||
        (Vector3.Distance(p.a, q.b) < 1e-4f && Vector3.Distance(p.b, q.a) < 1e-4f);

    static bool OnBoundary(NavNode n, Vector3 p)
    {
        var v = n.GetVertices();
        for (int i = 0; i < v.Length; i++)
        {
            var a = new Vector2(v[i].X, v[i].Z);
            var b = new Vector2(v[(i + 1) % v.Length].X, v[(i + 1) % v.Length].Z);
            var d = b - a;
            float t = Math.Clamp(Vector2.Dot(new Vector2(p.X, p.Z) - a, d) / d.LengthSquared(), 0f, 1f);
            if (Vector2.Distance(a + d * t, new Vector2(p.X, p.Z)) < 1e-3f) return true;
        }
        return false;
    }

    static float EdgeDistance(List<Vector3> poly, SimpleNavGeometry.Box box)
    {
        float best = float.MaxValue;
        for (int i = 1; i < poly.Count; i++)
            for (int k = 0; k <= 40; k++)
            {
                var p = Vector3.Lerp(poly[i - 1], poly[i], k / 40f);
                // Boxes standing in water or on a hill top may lie under the walkable surface: only boxes at this height count.
                if (box.center.Y + box.halfExtents.Y <= p.Y + 0.4f || box.center.Y - box.halfExtents.Y >= p.Y + 1.8f) continue;
                best = MathF.Min(best, box.FootprintDistance(p.X, p.Z));
            }
        return best;
    }

    [Fact]
    public void NodeAccessAndNearestNode()
    {
        var g = NavFixtures.Infantry(NavFixtures.WallLevel());
        var nav = NavFixtures.System(g);
        var n = nav.NearestNode(new Vector3(-10, 0.5f, 0))!;
        Assert.True(n.ContainsPoint(new Vector3(-10, 0, 0)));
        Assert.Equal(4, n.VertexCount);
        Assert.Equal(n.GetVertices().Aggregate(Vector3.Zero, (s, v) => s + v) / 4, n.position);
        Assert.Throws<ArgumentOutOfRangeException>(() => n.GetVertex(4));

        n.Tag = 3;
        n.Penalty = 4_000_000_000u;
        Assert.Equal(3, g.GetNode(n.nodeIndex).Tag);
        Assert.Equal(4_000_000_000u, g.GetNode(n.nodeIndex).Penalty);
        n.Tag = 99;
        Assert.Equal(31, n.Tag);

        // Mask bits and distance limits.
        Assert.Null(nav.NearestNode(new Vector3(-10, 0, 0), graphMask: 4));
        Assert.NotNull(nav.NearestNode(new Vector3(-10, 0, 80)));
        nav.maxNearestNodeDistance = 50f;
        Assert.Null(nav.NearestNode(new Vector3(-10, 0, 80)));
        // A point inside the wall finds the wall's side.
        Assert.Equal(-1f, nav.NearestNode(new Vector3(-0.2f, 0, 3))!.ClosestPointOnNode(new Vector3(-0.2f, 0, 3)).X, 1e-4f);
    }
}
