using Skirmish.Game.Battle;
using Skirmish.Game.Common;

namespace Skirmish.Game.Tests.Battle;

public class RegistryQueryTests : BattleFixture
{
    SpawnPoint[] Points(params (string name, float x, int owner)[] specs)
    {
        var points = specs.Select(s => CreateSpawnPoint(s.name, new Vector3(s.x, 0f, 0f), s.owner)).ToArray();
        CreateManager();
        Assert.Equal(points.Length, manager.spawnPoints.Length);
        return points;
    }

    static HashSet<string> Draws(Func<SpawnPoint?> query, int n = 200)
    {
        var names = new HashSet<string>();
        for (int i = 0; i < n; i++) names.Add(query()?.name ?? "none");
        return names;
    }

    [Fact]
    public void Random_point_walks_visit_every_point_and_start_anywhere()
    {
        Points(("a", 0, Team.BLUE), ("b", 1, Team.RED), ("c", 2, Team.NONE), ("d", 3, Team.BLUE), ("e", 4, Team.RED));
        Assert.Equal(["a", "d"], Draws(() => ActorManager.RandomSpawnPointForTeam(Team.BLUE)).Order());
        // Neutral points count as enemy points.
        Assert.Equal(["b", "c", "e"], Draws(() => ActorManager.RandomEnemySpawnPoint(Team.BLUE)).Order());
        Assert.Equal(["a", "c", "d"], Draws(() => ActorManager.RandomEnemySpawnPoint(Team.RED)).Order());
    }

    [Fact]
    public void A_point_is_found_wherever_the_walk_starts_and_none_when_the_team_owns_nothing()
    {
        Points(("first", 0, Team.RED), ("x", 1, Team.NONE), ("y", 2, Team.NONE), ("z", 3, Team.NONE));
        Assert.Equal(["first"], Draws(() => ActorManager.RandomSpawnPointForTeam(Team.RED)));
        Assert.Equal(["first"], Draws(() => ActorManager.RandomFrontlineSpawnPointForTeam(Team.RED)));
        Assert.Equal(["none"], Draws(() => ActorManager.RandomSpawnPointForTeam(Team.BLUE)));
        Assert.Equal(["none"], Draws(() => ActorManager.RandomFrontlineSpawnPointForTeam(Team.BLUE)));
        Assert.True(ActorManager.HasSpawnPoint(Team.RED));
        Assert.False(ActorManager.HasSpawnPoint(Team.BLUE));
    }

    [Fact]
    public void Front_line_choice_prefers_unsafe_or_front_points_and_falls_back_to_any_owned_point()
    {
        // Two blue capture points deep behind the lines: safe (never contested) and with blue neighbours only.
        var rear1 = CreateCapturePoint("rear1", new Vector3(0, 0, 0), Team.BLUE);
        var rear2 = CreateCapturePoint("rear2", new Vector3(50, 0, 0), Team.BLUE);
        rear1.adjacentSpawnPoints.Add(rear2);
        rear2.adjacentSpawnPoints.Add(rear1);
        CreateManager();
        host.Step();
        Assert.True(rear1.IsSafe() && !rear1.IsFrontLine());
        Assert.Equal(["rear1", "rear2"], Draws(() => ActorManager.RandomFrontlineSpawnPointForTeam(Team.BLUE)).Order());

        // A red neighbour puts rear2 on the front line: only it is chosen now.
        var enemy = CreateSpawnPoint("enemy", new Vector3(100, 0, 0), Team.RED);
        rear2.adjacentSpawnPoints.Add(enemy);
        manager.StartGame();
        Assert.Equal(["rear2"], Draws(() => ActorManager.RandomFrontlineSpawnPointForTeam(Team.BLUE)));

        // A plain spawn point is never safe, so it is always a front-line choice.
        var plain = CreateSpawnPoint("plain", new Vector3(-50, 0, 0), Team.BLUE);
        manager.StartGame();
        Assert.False(plain.IsSafe());
        Assert.False(plain.IsFrontLine());
        Assert.Equal(["plain", "rear2"], Draws(() => ActorManager.RandomFrontlineSpawnPointForTeam(Team.BLUE)).Order());
    }

    [Fact]
    public void Closest_point_keeps_the_first_listed_of_equally_near_points()
    {
        Points(("left", -5, Team.BLUE), ("right", 5, Team.RED), ("far", 40, Team.RED));
        var firstListed = manager.spawnPoints.First(p => p.name != "far");
        Assert.Same(firstListed, ActorManager.ClosestSpawnPoint(Vector3.Zero));
        Assert.Equal("right", ActorManager.ClosestSpawnPoint(new Vector3(1, 0, 0))!.name);
        Assert.Equal("far", ActorManager.ClosestSpawnPoint(new Vector3(30, 0, 0))!.name);
    }

    [Fact]
    public void Closest_point_is_none_without_points()
    {
        CreateManager();
        Assert.Null(ActorManager.ClosestSpawnPoint(Vector3.Zero));
        Assert.Null(ActorManager.RandomEnemySpawnPoint(Team.BLUE));
    }

    [Fact]
    public void Range_queries_are_strict_keep_registration_order_and_only_the_alive_query_skips_the_dead()
    {
        CreateManager();
        var near = SpawnSoldier(Team.BLUE, new Vector3(3, 0, 0));
        var edge = SpawnSoldier(Team.RED, new Vector3(0, 0, 5));
        var inside = SpawnSoldier(Team.RED, new Vector3(0, 4.99f, 0));
        var corpse = SpawnSoldier(Team.BLUE, new Vector3(-1, 0, 0));
        Assert.True(corpse.Damage(150f, 0f, false, Vector3.Zero, Vector3.UnitX, Vector3.Zero));

        Assert.Equal([near, inside], ActorManager.AliveActorsInRange(Vector3.Zero, 5f));
        Assert.Equal([near, inside, corpse], ActorManager.ActorsInRange(Vector3.Zero, 5f));
        Assert.Equal([near, edge, inside], ActorManager.AliveActorsInRange(Vector3.Zero, 5.01f));

        // The live list itself, not a copy: it follows later deaths.
        var blue = ActorManager.AliveActorsOnTeam(Team.BLUE);
        Assert.Same(blue, ActorManager.AliveActorsOnTeam(Team.BLUE));
        Assert.Equal([near], blue);
        near.Damage(150f, 0f, false, Vector3.Zero, Vector3.UnitX, Vector3.Zero);
        Assert.Empty(blue);

        // Brought to life twice without dying in between, a soldier is still listed once, so its death clears it.
        edge.SpawnAt(edge.Position());
        Assert.Single(ActorManager.AliveActorsOnTeam(Team.RED), s => s == edge);
        edge.Damage(150f, 0f, false, Vector3.Zero, Vector3.UnitX, Vector3.Zero);
        Assert.DoesNotContain(edge, ActorManager.AliveActorsOnTeam(Team.RED));
    }

    [Fact]
    public void The_one_soldier_not_steered_by_a_bot_is_the_player()
    {
        CreateManager();
        var bot = SpawnSoldier(Team.BLUE, Vector3.Zero);
        var human = SpawnSoldier(Team.BLUE, Vector3.One, bot: false);
        Assert.Same(human, manager.player);
        Assert.Equal([bot, human], manager.actors);
    }

    [Theory]
    // Soldier 3.9 or 4 m beside the path at the start, walking away from it at 2 m/s; the shot passes 150 m
    // ahead after 0.5 s, when the soldier is 4.9 or 5 m from it.
    [InlineData(3.9f, true)]
    [InlineData(4.0f, false)]
    public void A_passing_shot_warns_a_moving_soldier_it_passes_closer_than_five_metres(float startOffset, bool warned)
    {
        bool result = ActorManager.PassesWithinWarning(Vector3.Zero, Vector3.UnitZ, 300f, 9999f, Vector3.Zero,
            new Vector3(startOffset, 0f, 150f), new Vector3(2f, 0f, 0f), out float passTime);
        Assert.Equal(warned, result);
        Assert.Equal(0.5f, passTime, 5);
    }

    [Fact]
    public void The_shot_drops_under_gravity_on_its_way_past()
    {
        var g = new Vector3(0f, -9.81f, 0f);
        // After 1 s of flight the shot has dropped 4.905 m: a soldier 4.905 m below the line is hit-close,
        // one on the line is just beyond the warning distance.
        Assert.True(ActorManager.PassesWithinWarning(Vector3.Zero, Vector3.UnitZ, 100f, 9999f, g, new Vector3(0f, -4.905f, 100f), Vector3.Zero, out _));
        Assert.False(ActorManager.PassesWithinWarning(Vector3.Zero, Vector3.UnitZ, 100f, 9999f, g, new Vector3(0f, 0.2f, 100f), Vector3.Zero, out _));
    }

    [Theory]
    // Beyond the first obstacle (100 m away, plus 5 m), or that far behind the muzzle: no warning.
    [InlineData(104f, true)]
    [InlineData(106f, false)]
    [InlineData(-104f, true)]
    [InlineData(-106f, false)]
    public void Soldiers_past_the_first_obstacle_or_far_behind_the_shot_are_not_warned(float along, bool warned)
    {
        Assert.Equal(warned, ActorManager.PassesWithinWarning(Vector3.Zero, Vector3.UnitZ, 300f, 100f, Vector3.Zero,
            new Vector3(1f, 0f, along), Vector3.Zero, out _));
    }
}
