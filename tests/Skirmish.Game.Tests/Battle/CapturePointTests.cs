/*
 * Checks how soldiers near a capture point change its control and owner, when it is safe, where it
 * lets soldiers spawn, how its flag moves and how game modes choose its first owner. Most tests
 * call Point() first, which creates the registry and the point and runs one frame to fix the start
 * time. Soldiers are then placed, and AfterUpdate(n) runs the clock to the n-th one-second update
 * before the results are read. The mode tests instead set up a game manager before the point first
 * runs.
 */
using Skirmish.Game.Battle;
using Skirmish.Game.Common;

namespace Skirmish.Game.Tests.Battle;

public class CapturePointTests : BattleFixture
{
    /// <summary>
    /// Game time of the point's first frame, set by Point(); RunUntil and AfterUpdate targets are
    /// counted from it, so they mean nothing before that call.
    /// </summary>
    float start;

    CapturePoint Point(int owner, bool canBeCaptured = true, params Vector3[] contested)
    {
        CreateManager();
        var p = CreateCapturePoint("Flag", Vector3.Zero, owner, 10f, canBeCaptured, contested);
        host.Step(); // the point first runs; its updates follow every second from now
        start = Now;
        return p;
    }

    void Soldiers(int team, int count, Vector3 at)
    {
        // Spawning without a step keeps the clock still. With a quarter-second step each, three
        // soldiers against one would use up a whole second, and the first update could come before
        // all were in place.
        for (int i = 0; i < count; i++) SpawnSoldier(team, at + new Vector3(0.1f * i, 0f, 0f), step: false);
    }

    /// <summary>Runs to just after the n-th capture update.</summary>
    void AfterUpdate(int n) => RunUntil(start + n);

    [Theory]
    // Neutral points have no hold (control 0): any lead, even of zero with team 0 ahead on equal numbers,
    // takes them at the first update.
    [InlineData(1, 0, Team.BLUE)]
    [InlineData(1, 1, Team.BLUE)]
    [InlineData(0, 1, Team.RED)]
    [InlineData(0, 3, Team.RED)]
    public void A_neutral_point_is_taken_at_the_first_update(int blue, int red, int newOwner)
    {
        var p = Point(Team.NONE);
        Assert.Equal(0f, p.Control);
        Soldiers(Team.BLUE, blue, new Vector3(2, 0, 0));
        Soldiers(Team.RED, red, new Vector3(-2, 0, 0));
        AfterUpdate(1);
        Assert.Equal(newOwner, p.owner);
        Assert.Equal(0.01f, p.Control, 5);
    }

    /// <summary>
    /// Control starts at 1 and loses 0.1 per update: 0.1 is left after nine. The tenth uses it up
    /// and hands the point to BLUE at 0.01, and two more updates add 0.1 each, giving 0.21.
    /// </summary>
    [Fact]
    public void Three_against_one_wears_a_fully_held_point_down_in_ten_seconds_then_builds_it_up_again()
    {
        var p = Point(Team.RED);
        Soldiers(Team.BLUE, 3, new Vector3(3, 0, 0));
        Soldiers(Team.RED, 1, new Vector3(-3, 0, 0));
        AfterUpdate(9);
        Assert.Equal(Team.RED, p.owner);
        Assert.Equal(0.1f, p.Control, 4);
        AfterUpdate(10);
        Assert.Equal(Team.BLUE, p.owner);
        Assert.Equal(0.01f, p.Control, 5);
        AfterUpdate(12);
        Assert.Equal(0.21f, p.Control, 4);
    }

    [Fact]
    public void Equal_numbers_leave_an_owned_point_as_it_is()
    {
        var p = Point(Team.RED);
        Soldiers(Team.BLUE, 2, new Vector3(3, 0, 0));
        Soldiers(Team.RED, 2, new Vector3(-3, 0, 0));
        AfterUpdate(5);
        Assert.Equal(Team.RED, p.owner);
        Assert.Equal(1f, p.Control);
        // A tie moves no control but still counts as contested, so IsContested does not depend on
        // either side leading.
        Assert.True(p.IsContested);
    }

    [Fact]
    public void Soldiers_outside_the_radius_or_dead_do_not_count()
    {
        var p = Point(Team.RED);
        // The range is 10 m, so these two stand just outside it at 10.5 and 10.6 m.
        Soldiers(Team.BLUE, 2, new Vector3(10.5f, 0, 0));
        // Stands well inside the range, so only being dead can keep this soldier from counting.
        var corpse = SpawnSoldier(Team.BLUE, new Vector3(1, 0, 0));
        corpse.Damage(200f, 0f, false, Vector3.Zero, Vector3.UnitX, Vector3.Zero);
        AfterUpdate(3);
        Assert.Equal(1f, p.Control);
        Assert.False(p.IsContested);
        Assert.True(p.IsSafe());
    }

    [Fact]
    public void A_point_that_cannot_be_captured_never_changes_and_never_becomes_unsafe()
    {
        var p = Point(Team.RED, canBeCaptured: false, new Vector3(0, 0, 5));
        Soldiers(Team.BLUE, 4, new Vector3(0, 0, 2));
        // Thirty updates are three times what wears down a capturable point in the
        // three-against-one test.
        AfterUpdate(30);
        Assert.Equal(Team.RED, p.owner);
        Assert.Equal(1f, p.Control);
        Assert.False(p.IsContested);
        Assert.True(p.IsSafe());
        Assert.Equal(0, MatchStats.Captures(Team.BLUE));
    }

    [Fact]
    public void Contest_makes_a_point_unsafe_until_ten_seconds_after_the_last_contested_update()
    {
        var p = Point(Team.BLUE);
        Assert.True(p.IsSafe());
        var intruder = SpawnSoldier(Team.RED, new Vector3(0, 0, 30));
        AfterUpdate(1);
        Assert.True(p.IsSafe());

        intruder.transform.position = new Vector3(0, 0, 5);
        AfterUpdate(2);
        Assert.True(p.IsContested);
        Assert.False(p.IsSafe());

        intruder.transform.position = new Vector3(0, 0, 30);
        AfterUpdate(3);
        Assert.False(p.IsContested);
        Assert.False(p.IsSafe());
        // The last contested update was at start + 2, so the ten seconds end at start + 12. One
        // frame earlier, at 11.75, the point must still be unsafe.
        RunUntil(start + 12f - FRAME);
        Assert.False(p.IsSafe());
        RunUntil(start + 12f);
        Assert.True(p.IsSafe());
        Assert.Equal(9f, p.GotoRadius(), 4);
    }

    [Fact]
    public void An_enemy_to_the_north_withdraws_the_contested_positions_within_about_37_degrees_of_north()
    {
        // A point 8 m out, with the angle measured from +Z (north) towards +X: Bearing(90) is (8,
        // 0, 0), and negative angles lie to the west.
        static Vector3 Bearing(float degrees) => new(8f * MathF.Sin(degrees * Mathf.Deg2Rad), 0f, 8f * MathF.Cos(degrees * Mathf.Deg2Rad));
        var p = Point(Team.BLUE, true, Bearing(0), Bearing(30), Bearing(-36), Bearing(40), Bearing(90), Bearing(180));
        SpawnSoldier(Team.BLUE, new Vector3(0, 0, -1));
        SpawnSoldier(Team.RED, new Vector3(0, 3, 6)); // due north, a little above: height does not matter
        AfterUpdate(1);
        Assert.True(p.IsContested);
        // The enemy is at bearing 0, so 0, 30 and -36 degrees are withdrawn while 40, 90 and 180
        // stay. The pair -36 and 40 tests the limit closely and on both sides of north.
        Assert.Equal([false, false, false, true, true, true], Enumerable.Range(0, 6).Select(p.IsContestedPositionSafe));

        // Same order as the positions handed to Point(), so an index here names the same position
        // as in IsContestedPositionSafe.
        var bearings = new[] { 0f, 30f, -36f, 40f, 90f, 180f }.Select(Bearing).ToArray();
        var offered = new HashSet<int>();
        for (int i = 0; i < 300; i++)
        {
            var s = p.GetSpawnPosition();
            // FindIndex gives -1 for a place that is none of the six, which would enter the set
            // and fail the comparison. Many draws are needed because the choice varies from call
            // to call.
            offered.Add(Array.FindIndex(bearings, b => Vector3.Distance(b, s) < 1e-3f));
        }
        Assert.Equal(new HashSet<int> { 3, 4, 5 }, offered);
    }

    [Fact]
    public void When_every_contested_position_is_withdrawn_soldiers_still_spawn_at_one_of_them()
    {
        var north = new Vector3(0, 0, 8);
        var south = new Vector3(0, 0, -8);
        var p = Point(Team.BLUE, true, north, south);
        // One enemy stands towards each position, so both are withdrawn and the point has to fall
        // back on them. The "elsewhere" label would expose any other fallback.
        SpawnSoldier(Team.RED, new Vector3(0, 0, 4));
        SpawnSoldier(Team.RED, new Vector3(0, 0, -4));
        AfterUpdate(1);
        var offered = new HashSet<string>();
        for (int i = 0; i < 100; i++)
        {
            var s = p.GetSpawnPosition();
            offered.Add(Vector3.Distance(s, north) < 1e-3f ? "north" : Vector3.Distance(s, south) < 1e-3f ? "south" : "elsewhere");
        }
        Assert.Equal(new HashSet<string> { "north", "south" }, offered);
    }

    [Fact]
    public void An_uncontested_point_uses_its_plain_spawn_rule_near_the_point()
    {
        var p = Point(Team.BLUE, true, new Vector3(0, 0, 8));
        for (int i = 0; i < 100; i++)
        {
            var s = p.GetSpawnPosition();
            // The contested position lies 8 m away, so staying within 3 m proves that it is not
            // used while the point is quiet. The small margin absorbs rounding.
            Assert.True(new Vector2(s.X, s.Z).Length() <= 3f + 1e-4f);
        }
    }

    [Fact]
    public void Captures_after_the_first_second_are_counted_for_the_new_owner()
    {
        var p = Point(Team.NONE);
        // Two updates pass before the soldiers arrive, so the capture falls on the third, well
        // after the first second.
        RunUntil(start + 2f);
        Soldiers(Team.RED, 2, new Vector3(1, 0, 0));
        AfterUpdate(3);
        Assert.Equal(Team.RED, p.owner);
        Assert.Equal(1, MatchStats.Captures(Team.RED));
        Assert.Equal(0, MatchStats.Captures(Team.BLUE));
    }

    [Fact]
    public void The_flag_rises_with_control_between_1_2_and_6_metres()
    {
        // Built without Point(), which would run a frame before flagParent could be set.
        CreateManager();
        var p = CreateCapturePoint("Flag", Vector3.Zero, Team.NONE);
        var flag = new GameObject("Flag pole");
        flag.transform.SetParent(p.transform, false);
        flag.transform.localPosition = new Vector3(0.5f, 3f, 0.25f);
        p.flagParent = flag.transform;
        host.RunFor(5f);
        Assert.Equal(1.2f, flag.transform.localPosition.Y, 2);
        // Height is blanked out on both sides, so this checks that only Y is driven and that the
        // pole keeps its X and Z offset.
        Assert.Equal(new Vector3(0.5f, 0f, 0.25f), flag.transform.localPosition with { Y = 0f });

        SpawnSoldier(Team.BLUE, Vector3.Zero);
        host.RunFor(60f); // taken, then built up to a full hold
        Assert.Equal(1f, p.Control);
        Assert.Equal(6f, flag.transform.localPosition.Y, 2);
    }
}

public class CapturePointModeTests : BattleFixture
{
    /// <summary>
    /// Must be called before the point's first frame, because the starting owner is already settled
    /// after that one step.
    /// </summary>
    GameManager Game(bool reverse, bool assault)
    {
        var go = new GameObject("Game");
        var game = go.AddComponent<GameManager>();
        game.reverseMode = reverse;
        game.assaultMode = assault;
        return game;
    }

    /// <summary>
    /// The row with both modes fixes their combined effect: a neutral point stays neutral under
    /// reverse and then goes to RED under assault. Applied the other way round, it would become RED
    /// first and end up BLUE.
    /// </summary>
    [Theory]
    // Level owner, reverse, assault -> owner and control once the point has started.
    [InlineData(Team.BLUE, false, false, Team.BLUE, 1f)]
    [InlineData(Team.NONE, false, false, Team.NONE, 0f)]
    [InlineData(Team.BLUE, true, false, Team.RED, 1f)]
    [InlineData(Team.RED, true, false, Team.BLUE, 1f)]
    [InlineData(Team.NONE, true, false, Team.NONE, 0f)]
    [InlineData(Team.NONE, false, true, Team.RED, 1f)]
    [InlineData(Team.BLUE, false, true, Team.BLUE, 1f)]
    [InlineData(Team.NONE, true, true, Team.RED, 1f)]
    public void Reverse_and_assault_modes_set_the_starting_owner(int levelOwner, bool reverse, bool assault, int owner, float control)
    {
        Game(reverse, assault);
        CreateManager();
        var p = CreateCapturePoint("Flag", Vector3.Zero, levelOwner);
        host.Step();
        Assert.Equal(owner, p.owner);
        Assert.Equal(owner, p.PendingOwner);
        Assert.Equal(control, p.Control);
        // Setting up the starting owners is not a capture.
        Assert.Equal(0, MatchStats.Captures(Team.BLUE) + MatchStats.Captures(Team.RED));
    }
}
