/*
 * Checks how a bot turns a destination into a path and walks it, with the test itself calling
 * AiActorController and stepping the world. A bot from Walker has no running loops, so Goto only
 * files a request, and the answer comes while the world runs: Deliver or Underway has to come
 * before a test reads the path. The detour tests skip requests and put a hand-made path into the
 * bot, so that AvoidVehicle has a known input. xUnit creates the class anew for each case, which
 * gives every case its own world, and Dispose ends it.
 */
using Skirmish.Engine.Navigation;
using Skirmish.Game.Ai;
using Skirmish.Game.Vehicles;

namespace Skirmish.Game.Tests.Ai;

/// <summary>Path requests and following, vehicle detours, walking velocity, local avoidance and sprinting.</summary>
public class AiNavigationTests : IDisposable
{
    readonly AiWorld world = new();

    public AiNavigationTests()
    {
        AiWorld.Ground();
        // The box is centred on (0, 0, 10), 20 m wide in x and 1 m thick, so it spans x from -10
        // to 10 and blocks the straight line from the origin to a goal at z = 20.
        world.Navigation(120f, (new Vector3(0f, 0f, 10f), new Vector3(20f, 3f, 1f)));
    }

    public void Dispose() => world.Dispose();

    /// <summary>A bot whose loops are stopped, so that only the test moves it.</summary>
    AiActorController Walker(Vector3 position)
    {
        // The array holding one null means a bot with one empty weapon slot; a bare null would be
        // taken as the whole array.
        var ai = world.Bot(0, position, null, new string?[] { null });
        ai.StopAllCoroutines();
        return ai;
    }

    /// <summary>
    /// Asserts nothing itself: if no answer comes within 0.5 s the calling test has to notice, by
    /// checking the path or the flags afterwards.
    /// </summary>
    void Deliver(AiActorController ai) => world.RunFor(0.5f, () => !ai.calculatingPath);

    /// <summary>Until the path arrives and the bot has left its first waypoint, the one it stands on.</summary>
    void Underway(AiActorController ai)
    {
        Deliver(ai);
        world.Step();
    }

    [Fact]
    public void A_new_destination_replaces_the_path_only_when_it_lies_more_than_2_m_from_its_end()
    {
        var ai = Walker(new Vector3(0f, 0f, -20f));
        var end = new Vector3(-20f, 0f, -20f);
        ai.Goto(end);
        Assert.True(ai.calculatingPath);
        // A destination given while a request is outstanding is dropped, not queued: the count
        // stays at 1 and the path that arrives still ends at the first destination.
        ai.Goto(new Vector3(30f, 0f, 0f));
        Assert.Equal(1, AiStats.pathRequests);
        Deliver(ai);
        Assert.True(ai.hasPath);
        Assert.True(Vector3.Distance(ai.path!.vectorPath[^1], end) < 0.1f);

        // 1.5 m from the path's end is inside the 2 m tolerance, so the old path serves; the 2.5 m
        // used next is outside it and costs a new request.
        ai.Goto(end + new Vector3(0f, 0f, 1.5f));
        Assert.False(ai.calculatingPath);
        Assert.Equal(1, AiStats.pathRequests);

        var moved = end + new Vector3(0f, 0f, 2.5f);
        ai.Goto(moved);
        Assert.True(ai.calculatingPath);
        Assert.True(Vector3.Distance(ai.path!.vectorPath[^1], end) < 0.1f, "the old path stays until the new one arrives");
        Deliver(ai);
        Assert.True(Vector3.Distance(ai.path!.vectorPath[^1], moved) < 0.1f);
        // lastGotoPoint holds the exact point asked for, while the path's last point is only
        // compared to within 0.1 m.
        Assert.Equal(moved, ai.lastGotoPoint);
    }

    [Fact]
    public void A_bot_walks_round_the_wall_to_its_destination_and_the_path_ends()
    {
        var ai = Walker(new Vector3(0f, 0f, 0f));
        var goal = new Vector3(0f, 0f, 20f);
        ai.Goto(goal);
        // Both flags are needed: hasPath is still false while the request is being worked on, so
        // waiting for it alone would end the run before the bot had moved.
        world.RunFor(30f, () => !ai.hasPath && !ai.calculatingPath);
        Assert.False(ai.hasPath);
        var p = ai.actor.Position();
        Assert.True(new Vector2(p.X - goal.X, p.Z - goal.Z).Length() < 0.5f, $"at {p}");
        Assert.Equal(Vector3.Zero, ai.Velocity());
    }

    [Fact]
    public void On_the_way_to_cover_the_path_ends_at_the_cover_point_and_reaching_it_puts_the_bot_in_cover()
    {
        var ai = Walker(new Vector3(0f, 0f, -10f));
        var point = new GameObject("Cover Point").AddComponent<CoverPoint>();
        point.transform.position = new Vector3(6.3f, 0f, -5.2f);
        point.transform.forward = Vector3.UnitX;
        ai.cover = point;
        // The way to cover is about 7.9 m, some 1.4 s at the sprint speed of 5.5 m/s. The shortest
        // sprint lasts 3 s, so a sprint that is over on arrival was ended by the arrival and did
        // not run out.
        ai.StartSprint();
        // The destination lies about 0.7 m beside the cover point, yet the path must end exactly
        // on the point, hence the comparison without tolerance.
        ai.Goto(point.transform.position + new Vector3(0.6f, 0f, 0.4f));
        Deliver(ai);
        Assert.Equal(point.transform.position, ai.path!.vectorPath[^1]);
        var finished = ai.path;

        world.RunFor(20f, () => !ai.hasPath);
        Assert.True(ai.inCover);
        Assert.False(ai.hasPath);
        // The finished path object stays in place, so hasPath, not a null check on path, tells
        // whether the bot is still following one.
        Assert.Same(finished, ai.path);
        Assert.False(ai.stayInCoverAction.TrueDone());
        Assert.False(ai.IsSprinting());
        Assert.True(Vector3.Angle(ai.targetFacingDirection * Vector3.UnitZ, Vector3.UnitX) < 0.5f);
        Assert.False(ai.ShouldHavePath());
    }

    [Fact]
    public void Cancelling_withdraws_the_outstanding_request_so_that_it_never_arrives()
    {
        var ai = Walker(new Vector3(0f, 0f, -20f));
        ai.Goto(new Vector3(-20f, 0f, -20f));
        ai.CancelPath();
        Assert.False(ai.calculatingPath);
        // Twice the time Deliver allows for an answer, so a request that was still alive would
        // have shown up by now.
        world.RunFor(1f);
        Assert.False(ai.hasPath);
        Assert.Null(ai.path);
        Assert.False(ai.moveTimeoutAction.TrueDone());
    }

    [Fact]
    public void A_failed_request_is_logged_and_leaves_the_bot_without_a_path()
    {
        var ai = Walker(new Vector3(0f, 0f, -20f));
        using var lines = Log.CaptureLines();
        ai.Goto(new Vector3(900f, 0f, 900f));
        Deliver(ai);
        // The flag must clear on failure too: while it is set, Goto ignores new destinations and
        // the bot would be stuck.
        Assert.False(ai.calculatingPath);
        Assert.False(ai.hasPath);
        Assert.Equal(1, AiStats.pathFailures);
        Assert.True(lines.Contains("No node near the end point"));
        Assert.Contains(AiStats.FailureReasons(), r => r.Key.StartsWith("No node near the end point"));
    }

    /// <summary>A still vehicle 4 m long and 2 m wide at the origin, facing +z, and a bot leg across it from -x to +x.</summary>
    (AiActorController ai, Vehicle vehicle, Vector3 origin, Vector3 exit) Detour()
    {
        var ai = Walker(new Vector3(-6f, 0f, -30f));
        var vehicle = new GameObject("Vehicle").AddComponent<Vehicle>();
        vehicle.transform.position = new Vector3(0f, 0.5f, -30f);
        // These are half extents: 1 and 2 stand for a vehicle 2 m wide and 4 m long, which puts
        // its corners at x = ±1 and z = -30 ± 2.
        vehicle.avoidanceSize = new Vector2(1f, 2f);
        var origin = new Vector3(-6f, 0f, -30f);
        var exit = new Vector3(6f, 0f, -29f);
        // With waypoint 0 the bot is heading for exit, so detour corners have to be inserted in
        // front of it and the second point must stay last.
        ai.path = new NavPath { vectorPath = { exit, new Vector3(12f, 0f, -29f) } };
        ai.waypoint = 0;
        ai.hasPath = true;
        return (ai, vehicle, origin, exit);
    }

    /// <summary>
    /// Takes x and z relative to the vehicle's middle, which stands at z = -30, and uses the
    /// vehicle's own height of 0.5.
    /// </summary>
    static Vector3 Corner(float x, float z) => new(x, 0.5f, z - 30f);

    [Fact]
    public void A_still_vehicle_on_the_leg_is_passed_on_the_short_side_when_it_is_clear()
    {
        var (ai, vehicle, origin, exit) = Detour();
        world.Step();
        ai.AvoidVehicle(vehicle, origin, exit, 0f);
        // The exit lies a little towards +z, so the short way round is the +z end, from the origin's side.
        Assert.Equal(new[] { Corner(-1f, 2f), Corner(1f, 2f), exit, new Vector3(12f, 0f, -29f) }, ai.path!.vectorPath);
    }

    [Fact]
    public void A_vehicle_parked_against_a_wall_on_the_short_side_is_passed_on_the_other_side()
    {
        var (ai, vehicle, origin, exit) = Detour();
        // The wall covers z from -28.4 to -27.6 and x from -4 to 4, so both +z corners, at z =
        // -28, lie inside it and only the -z end is left.
        AiWorld.Wall(new Vector3(0f, 0f, -28f), new Vector3(8f, 3f, 0.8f));
        world.Step();
        ai.AvoidVehicle(vehicle, origin, exit, 0f);
        Assert.Equal(new[] { Corner(-1f, -2f), Corner(1f, -2f), exit, new Vector3(12f, 0f, -29f) }, ai.path!.vectorPath);
    }

    [Fact]
    public void A_vehicle_boxed_in_on_both_sides_leaves_the_path_unchanged()
    {
        var (ai, vehicle, origin, exit) = Detour();
        AiWorld.Wall(new Vector3(0f, 0f, -28f), new Vector3(8f, 3f, 0.8f));
        AiWorld.Wall(new Vector3(0f, 0f, -32f), new Vector3(8f, 3f, 0.8f));
        world.Step();
        ai.AvoidVehicle(vehicle, origin, exit, 0f);
        Assert.Equal(new[] { exit, new Vector3(12f, 0f, -29f) }, ai.path!.vectorPath);
    }

    /// <summary>
    /// The strengths follow 2 - distance / 0.75: 0.375 m gives 1.5, 0.75 m gives 1 and 1.5 m gives
    /// 0. At distance 0 there is no direction to push in, so the result is zero, not 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.375f, 1.5f)]
    [InlineData(0.75f, 1f)]
    [InlineData(1.5f, 0f)]
    [InlineData(3f, 0f)]
    public void Squad_mates_closer_than_one_and_a_half_metres_push_each_other_apart(float distance, float strength)
    {
        var a = Walker(new Vector3(0f, 0f, -20f));
        var b = Walker(new Vector3(distance, 0f, -20f));
        _ = new Squad(new List<AiActorController> { a, b }, 0f);
        Assert.Equal(new Vector3(-strength, 0f, 0f), a.LocalAvoidanceVelocity());
        Assert.Equal(new Vector3(strength, 0f, 0f), b.LocalAvoidanceVelocity());

        b.actor.FallOver();
        Assert.Equal(Vector3.Zero, a.LocalAvoidanceVelocity());
    }

    [Fact]
    public void A_bot_on_foot_stops_for_a_blocker_unless_a_mate_pushes_it()
    {
        var a = Walker(new Vector3(0f, 0f, -20f));
        a.Goto(new Vector3(-20f, 0f, -20f));
        Underway(a);
        Assert.Equal(AiActorController.NORMAL_WALK_SPEED, a.Velocity().Length(), 3);
        a.blockerAhead = true;
        Assert.Equal(Vector3.Zero, a.Velocity());
        Assert.Equal(Vector3.Zero, a.SwimInput());

        var b = Walker(new Vector3(0.5f, 0f, -20f));
        _ = new Squad(new List<AiActorController> { a, b }, 0f);
        // The blocker flag is still set, so this movement comes from the push alone. The push
        // changes the direction but not the speed, which stays at walking pace.
        var v = a.Velocity();
        Assert.Equal(AiActorController.NORMAL_WALK_SPEED, v.Length(), 3);
        Assert.True(v.X < -3f, $"pushed away from the mate: {v}");
    }

    [Fact]
    public void Walking_speed_follows_sprint_and_target_and_a_sprint_is_drawn_with_its_cooldown()
    {
        var ai = Walker(new Vector3(0f, 0f, -20f));
        Assert.Equal(Vector3.Zero, ai.Velocity());
        ai.Goto(new Vector3(-30f, 0f, -20f));
        Underway(ai);
        Assert.Equal(3.2f, ai.Velocity().Length(), 3);
        var swim = ai.SwimInput();
        Assert.Equal(1f, swim.Length(), 3);
        Assert.Equal(0f, swim.Y);

        ai.StartSprint();
        Assert.True(ai.IsSprinting());
        Assert.InRange(ai.sprintAction.lifetime, 3f, 6f);
        Assert.InRange(ai.sprintCooldownAction.lifetime, 5f, 11f);
        Assert.Equal(5.5f, ai.Velocity().Length(), 3);

        // The sprint is ended first, so that 2 m/s can be put down to having a target, against 3.2
        // m/s without one.
        ai.StopSprint();
        ai.target = world.Bot(1, new Vector3(0f, 0f, -40f), null, new string?[] { null }).actor;
        Assert.Equal(2f, ai.Velocity().Length(), 3);
    }

    [Fact]
    public void A_bot_should_have_a_path_once_its_squad_has_an_order_unless_it_is_in_cover()
    {
        var ai = Walker(new Vector3(0f, 0f, -20f));
        Assert.False(ai.ShouldHavePath());
        var squad = new Squad(new List<AiActorController> { ai }, 0f);
        Assert.False(ai.ShouldHavePath());
        squad.MoveTo(new Vector3(-10f, 0f, -20f));
        Assert.True(ai.ShouldHavePath());
        // The order still stands here, so cover alone turns the answer back to false.
        ai.inCover = true;
        Assert.False(ai.ShouldHavePath());
    }
}
