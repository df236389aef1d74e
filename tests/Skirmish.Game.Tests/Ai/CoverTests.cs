/*
 * Checks which free CoverPoint the CoverManager offers for a position or a threat direction, and
 * how long a death makes a navigation node costly. The cover tests place their points first and
 * call StartGame afterwards, then put questions to the manager. The death tests scan a graph and
 * add a PathfindingManager, then either register deaths by hand and read the node's penalty, or
 * kill a real bot and see whether the paths found still cross its node. xUnit builds the class
 * anew for each case, so no case sees another's points or penalties.
 */
using Skirmish.Engine.Navigation;
using Skirmish.Game.Ai;

namespace Skirmish.Game.Tests.Ai;

/// <summary>The cover registry's queries, and the penalty a death puts on the navigation node where it happened.</summary>
public class CoverTests : IDisposable
{
    readonly AiWorld world = new();

    public void Dispose() => world.Dispose();

    CoverManager Manager() => world.managers.AddComponent<CoverManager>();

    /// <summary>
    /// Yaw is in degrees: 0 faces +z and 90 faces +x.
    /// </summary>
    static CoverPoint Point(Vector3 position, float yaw = 0f, CoverPoint.Type type = CoverPoint.Type.Crouch)
    {
        var go = new GameObject("Cover Point");
        go.transform.SetPositionAndRotation(position, Quat.Euler(0f, yaw, 0f));
        var p = go.AddComponent<CoverPoint>();
        p.type = type;
        return p;
    }

    [Theory]
    [InlineData(49f, true)]
    [InlineData(50f, false)]
    public void A_free_point_is_offered_only_nearer_than_50_m(float distance, bool offered)
    {
        var manager = Manager();
        var p = Point(new Vector3(distance, 0f, 0f));
        manager.StartGame();

        Assert.Equal(offered, manager.ClosestVacant(Vector3.Zero) == p);
        // The asked direction is +z, the way the point faces at yaw 0, so only distance can rule
        // it out.
        Assert.Equal(offered, manager.ClosestVacantCoveringDirection(Vector3.Zero, Vector3.UnitZ) == p);
    }

    [Fact]
    public void The_nearest_free_point_is_offered_and_of_equally_near_ones_the_first()
    {
        var manager = Manager();
        var first = Point(new Vector3(-5f, 0f, 0f));
        var tie = Point(new Vector3(5f, 0f, 0f));
        var near = Point(new Vector3(0f, 0f, 2f));
        manager.StartGame();
        Assert.Equal(3, manager.coverPoints.Length);

        Assert.Same(near, manager.ClosestVacant(Vector3.Zero));
        near.taken = true;
        // Both points lie 5 m away, so the winner is whichever comes earlier in the manager's
        // array. The test reads that order instead of taking it to be the order of creation.
        var expected = Array.IndexOf(manager.coverPoints, first) < Array.IndexOf(manager.coverPoints, tie) ? first : tie;
        Assert.Same(expected, manager.ClosestVacant(Vector3.Zero));
        first.taken = tie.taken = true;
        Assert.Null(manager.ClosestVacant(Vector3.Zero));

        // A new match starts with every point free.
        manager.StartGame();
        Assert.Same(near, manager.ClosestVacant(Vector3.Zero));
    }

    [Theory]
    [InlineData(25f, 0f, true)]
    [InlineData(-25f, 0f, true)]
    [InlineData(35f, 0f, false)]
    [InlineData(25f, 5f, true)]
    [InlineData(25f, -5f, true)]
    [InlineData(180f, 0f, false)]
    public void A_point_covers_threats_within_30_degrees_of_its_facing_whatever_their_height(float degreesOff, float rise, bool covers)
    {
        var manager = Manager();
        var p = Point(new Vector3(3f, 0f, 3f), yaw: 90f);
        manager.StartGame();
        float r = degreesOff * MathF.PI / 180f;
        // The angle is measured from +x, the point's facing. With a rise of 5 the full angle to
        // the facing is about 80 degrees, so those rows pass only if height is left out of the
        // comparison.
        var threat = new Vector3(MathF.Cos(r), rise, MathF.Sin(r));

        Assert.Equal(covers, manager.ClosestVacantCoveringDirection(Vector3.Zero, threat) == p);
        if (rise == 0f) Assert.Equal(covers, p.CoversDirection(threat));
    }

    [Fact]
    public void Deaths_on_one_node_stack_and_each_goes_a_minute_after_it()
    {
        world.Navigation(64f);
        new GameObject("Pathfinding").AddComponent<PathfindingManager>();
        world.Step();
        var at = new Vector3(4f, 0f, 4f);
        var node = world.host.runtime.navigation.GetGraph(0)!.NearestNode(at)!;
        uint before = node.Penalty;

        PathfindingManager.RegisterDeath(at);
        Assert.Equal(before + 200000u, node.Penalty);
        world.RunFor(30f);
        // One metre away on both axes is still the same node, so the second penalty adds to the
        // first.
        PathfindingManager.RegisterDeath(at + new Vector3(1f, 0f, 1f));
        Assert.Equal(before + 400000u, node.Penalty);
        // Now 60.2 s after the first death but only 30.2 s after the second, so a single 200000 is
        // left.
        world.RunFor(30.2f);
        Assert.Equal(before + 200000u, node.Penalty);
        world.RunFor(30f);
        Assert.Equal(before, node.Penalty);
    }

    [Fact]
    public void A_soldier_s_death_bends_paths_around_its_node_for_a_minute()
    {
        AiWorld.Ground();
        var graph = world.Navigation(64f);
        new GameObject("Pathfinding").AddComponent<PathfindingManager>();
        var nav = world.host.runtime.navigation;
        var requester = nav.CreateRequester();
        var from = new Vector3(-28f, 0f, -8f);
        var to = new Vector3(28f, 0f, -8f);
        var deathPlace = new Vector3(1f, 0f, -8f);
        var node = graph.NearestNode(deathPlace)!;
        // Without this check, the later finding that the path misses the node would prove nothing.
        Assert.True(Crosses(nav.FindPathNow(from, to, requester), node), "the straight path misses the node");

        // The one-element array holding null disarms the bot; a bare null would leave it the
        // loadout it drew.
        var victim = world.Bot(1, deathPlace, null, new string?[] { null });
        victim.actor.Damage(500f, 500f, true, victim.actor.CenterPosition(), Vector3.UnitZ, Vector3.Zero);
        Assert.True(victim.actor.dead);
        // No frame has run since the damage, so the death itself must have put the penalty on the
        // node.
        Assert.False(Crosses(nav.FindPathNow(from, to, requester), node), "the path still crosses the node of the death");

        world.RunFor(59f);
        Assert.False(Crosses(nav.FindPathNow(from, to, requester), node), "the penalty went before a minute");
        world.RunFor(1.5f);
        Assert.True(Crosses(nav.FindPathNow(from, to, requester), node), "the penalty outlived its minute");
    }

    /// <summary>True when the path runs through the node's inside, more than 10 cm from its edges.</summary>
    static bool Crosses(NavPath path, NavNode node)
    {
        // A failed path must stop the test, or it would pass for one that avoids the node.
        Assert.False(path.error, path.errorLog);
        var v = node.GetVertices();
        // The margin keeps a path that runs along the node's edge, as a detour may, from counting
        // as a crossing.
        float minX = v.Min(p => p.X) + 0.1f, maxX = v.Max(p => p.X) - 0.1f, minZ = v.Min(p => p.Z) + 0.1f, maxZ = v.Max(p => p.Z) - 0.1f;
        var points = path.vectorPath;
        for (int i = 1; i < points.Count; i++)
            for (float t = 0f; t <= 1f; t += 0.01f)
            {
                var q = Vector3.Lerp(points[i - 1], points[i], t);
                if (q.X > minX && q.X < maxX && q.Z > minZ && q.Z < maxZ) return true;
            }
        return false;
    }
}
