/*
 * Drives Squad and the bots' OrdersStep by hand and checks the state, target point and membership
 * that result. Bots are spawned unarmed with their coroutines stopped, so orders come from the
 * test's own calls, while RunFor only lets time pass and paths arrive. Tests with spawn points
 * create them before calling StartGame on the manager again, and form the squad after that. The
 * squad's choices depend on the point closest to it, so the positions given to the bots decide
 * which rule a test reaches.
 */
using Skirmish.Game.Tests.Battle;
using Skirmish.Game.Ai;
using Skirmish.Game.Battle;
using Skirmish.Game.Soldiers;
using Skirmish.Game.Vehicles;

namespace Skirmish.Game.Tests.Ai;

/// <summary>Squads: leadership, grouping, attack orders, digging in, leaving lost members behind, and the orders loop.</summary>
public class SquadTests : IDisposable
{
    readonly AiWorld world = new();

    public SquadTests()
    {
        AiWorld.Ground();
        world.Navigation(200f);
    }

    public void Dispose() => world.Dispose();

    /// <summary>Unarmed bots whose loops are stopped: the test runs their orders.</summary>
    List<AiActorController> Bots(int team, params Vector3[] positions)
    {
        var list = new List<AiActorController>();
        foreach (var p in positions)
        {
            var ai = world.Bot(team, p, null, new string?[] { null });
            // With its loop running, a bot could give the squad orders of its own between the
            // test's steps.
            ai.StopAllCoroutines();
            list.Add(ai);
        }
        return list;
    }

    /// <summary>
    /// The order of the positions matters: the bot at the first one becomes the leader.
    /// </summary>
    Squad SquadAt(int team, params Vector3[] positions) => new(Bots(team, positions), 0f);

    [Fact]
    public void A_squad_is_led_by_its_first_member_and_a_squad_of_one_is_never_grouped_up()
    {
        var one = SquadAt(0, Vector3.Zero);
        one.Update();
        Assert.Same(one.members[0], one.leader);
        Assert.True(one.members[0].IsSquadLeader());
        Assert.False(one.groupedUp);
        Assert.False(one.members[0].IsGroupedUp());

        var two = SquadAt(0, new Vector3(5f, 0f, 0f), new Vector3(6f, 0f, 0f));
        // Squad numbers run on from one squad to the next. The count of two below holds because
        // AiWorld resets AiStats for each test.
        Assert.Equal(one.number + 1, two.number);
        Assert.Same(two, two.members[1].squad);
        Assert.True(two.members[1].IsInvoking("EmoteHailLeader"));
        Assert.Equal(2, AiStats.squadsFormed);
    }

    [Theory]
    [InlineData(2f, 15f, true)]
    [InlineData(-20f, 20f, false)]
    public void Three_members_are_grouped_up_when_more_than_one_stands_within_7_m_of_their_centre(float second, float third, bool grouped)
    {
        // At x 0, 2 and 15 the centre is 5.67, and the members stand 5.67, 3.67 and 9.33 m from
        // it: two are within 7 m. At 0, -20 and 20 the centre is 0 and only the first is near
        // enough.
        var squad = SquadAt(0, Vector3.Zero, new Vector3(second, 0f, 0f), new Vector3(third, 0f, 0f));
        squad.Update();
        Assert.Equal(grouped, squad.IsGroupedUp());
        // Grouping also changes what kind of target each soldier is to others, so it bears on who
        // gets shot at with what.
        Assert.Equal(grouped ? Actor.TargetType.InfantryGroup : Actor.TargetType.Infantry, squad.members[0].actor.GetTargetType());
    }

    [Fact]
    public void The_leader_leaving_passes_leadership_to_the_first_member_left()
    {
        var squad = SquadAt(0, Vector3.Zero, new Vector3(2f, 0f, 0f), new Vector3(4f, 0f, 0f));
        var (a, b, c) = (squad.members[0], squad.members[1], squad.members[2]);
        squad.DropMember(a);
        Assert.Same(b, squad.leader);
        squad.DropMember(c);
        squad.DropMember(b);
        Assert.Empty(squad.members);
        // Dropping the last member leaves the leader reference as it was, so an empty squad still
        // names one.
        Assert.Same(b, squad.leader);
    }

    /// <summary>Points: an own point nearest the squad, with the given neighbours.</summary>
    (Squad squad, SpawnPoint home) AtHome(params (string name, int owner, Vector3 position)[] neighbours)
    {
        var home = BattleFixture.CreateSpawnPoint("Home", new Vector3(0f, 0f, 0f), 0);
        foreach (var (name, owner, position) in neighbours)
            home.adjacentSpawnPoints.Add(BattleFixture.CreateSpawnPoint(name, position, owner));
        // AiWorld has already started a game without these points, so it is started again now that
        // they exist.
        world.manager.StartGame();
        // Both bots stand within about 2 m of home, which makes it their closest point.
        return (SquadAt(0, new Vector3(1f, 0f, 1f), new Vector3(2f, 0f, 1f)), home);
    }

    [Fact]
    public void From_its_own_closest_point_a_squad_attacks_the_enemy_neighbour_twice_as_often_as_the_neutral_one()
    {
        // The own neighbour is there to show that it is never picked.
        var (squad, _) = AtHome(("Neutral", -1, new Vector3(60f, 0f, 0f)), ("Enemy", 1, new Vector3(-60f, 0f, 0f)), ("Own", 0, new Vector3(0f, 0f, 60f)));
        int enemy = 0;
        const int orders = 600;
        for (int i = 0; i < orders; i++)
        {
            squad.NewAttackOrder();
            Assert.NotEqual("Own", squad.targetSpawnPoint!.name);
            if (squad.targetSpawnPoint.name == "Enemy") enemy++;
        }
        // Two to one gives 400 enemy picks in 600, and 355 to 445 are accepted. An even choice
        // would give about 300 and fail.
        Assert.InRange(enemy, orders * 2 / 3 - 45, orders * 2 / 3 + 45);
        Assert.True(squad.hasAssignedOrder);
        Assert.Equal(Squad.State.Moving, squad.state);
    }

    [Fact]
    public void Without_a_foreign_neighbour_the_squad_attacks_a_random_foreign_point_anywhere()
    {
        // The far points are not linked to home, and they are created before AtHome because that
        // starts the game.
        var far1 = BattleFixture.CreateSpawnPoint("Far neutral", new Vector3(150f, 0f, 0f), -1);
        var far2 = BattleFixture.CreateSpawnPoint("Far enemy", new Vector3(-150f, 0f, 0f), 1);
        var (squad, _) = AtHome(("Own", 0, new Vector3(0f, 0f, 60f)));
        var seen = new HashSet<string>();
        // With two points equally likely, missing one of them in 50 orders is next to impossible.
        for (int i = 0; i < 50; i++)
        {
            squad.NewAttackOrder();
            seen.Add(squad.targetSpawnPoint!.name);
        }
        Assert.Equal(new HashSet<string> { far1.name, far2.name }, seen);
    }

    [Fact]
    public void A_closest_point_of_another_owner_is_attacked_directly_and_members_go_near_it()
    {
        var target = BattleFixture.CreateSpawnPoint("Enemy", new Vector3(30f, 0f, 0f), 1);
        world.manager.StartGame();
        var squad = SquadAt(0, new Vector3(25f, 0f, 0f), new Vector3(26f, 0f, 0f));
        squad.NewAttackOrder();
        Assert.Same(target, squad.targetSpawnPoint);
        // Paths are not there at once when an order is given; half a second lets them be
        // delivered.
        world.RunFor(0.5f);
        foreach (var m in squad.members)
        {
            // The scatter is up to 3 m on each axis, hence the square root of two for the
            // diagonal: about 9.24 m in all.
            Assert.True(m.hasPath);
            // Within the point's goto radius (5 m) plus the members' 3 m scatter.
            Assert.True(Vector3.Distance(m.lastGotoPoint, target.transform.position) <= 5f + 3f * MathF.Sqrt(2f));
        }
    }

    [Fact]
    public void Digging_in_twice_changes_nothing_and_the_next_move_order_leaves_cover()
    {
        var squad = SquadAt(0, Vector3.Zero, new Vector3(2f, 0f, 0f));
        squad.DigInTowards(Vector3.UnitZ);
        Assert.Equal(Squad.State.DigIn, squad.state);
        Assert.True(squad.hasAssignedOrder);

        var point = new GameObject("Cover Point").AddComponent<CoverPoint>();
        var m = squad.members[1];
        // Cover is held in three places that must agree: the bot's point, the point's taken flag
        // and the bot's inCover. The test sets them by hand in place of a bot's walk to cover.
        m.cover = point;
        point.taken = true;
        m.inCover = true;
        // The direction is reversed so that a second dig-in, if it were carried out, would have a
        // reason to look for other cover.
        squad.DigInTowards(-Vector3.UnitZ);
        Assert.Same(point, m.cover);

        squad.MoveTo(new Vector3(20f, 0f, 0f));
        Assert.Equal(Squad.State.Moving, squad.state);
        Assert.Null(m.cover);
        Assert.False(m.inCover);
        // The point must be given back, or no other bot would be offered it.
        Assert.False(point.taken);
    }

    [Fact]
    public void Entering_a_vehicle_twice_changes_nothing_and_a_squad_with_a_vehicle_refuses_to_dig_in_at_a_point()
    {
        var squad = SquadAt(0, Vector3.Zero, new Vector3(2f, 0f, 0f));
        var first = new GameObject("Car").AddComponent<Vehicle>();
        var second = new GameObject("Other car").AddComponent<Vehicle>();
        squad.EnterVehicle(first);
        Assert.Equal(Squad.State.EnterVehicle, squad.state);
        Assert.Same(first, squad.squadVehicle);
        Assert.Equal(0, first.ownerTeam);
        Assert.All(squad.members, m => Assert.Same(first, m.targetVehicle));
        squad.EnterVehicle(second);
        Assert.Same(first, squad.squadVehicle);
        // The refused car stays unclaimed, with owner -1, and so remains free for others.
        Assert.Equal(-1, second.ownerTeam);

        using var lines = Log.CaptureLines();
        squad.MoveToAndDigIn(new Vector3(10f, 0f, 0f));
        // The refusal shows only as this log line and an unchanged state; the call throws nothing.
        Assert.True(lines.Contains("Squad dig in while in vehicle, ignore."));
        Assert.Equal(Squad.State.EnterVehicle, squad.state);
    }

    [Fact]
    public void A_bot_without_a_path_for_3_s_after_an_order_forms_a_squad_of_one()
    {
        var squad = SquadAt(0, Vector3.Zero, new Vector3(2f, 0f, 0f));
        var lost = squad.members[1];
        squad.hasAssignedOrder = true;
        // Starting the timer by hand stands for a move order whose path never comes.
        lost.moveTimeoutAction.Start();
        world.RunFor(2.5f);
        lost.OrdersStep();
        Assert.Same(squad, lost.squad);

        // This makes 3.1 s since the timer started, just past the limit that 2.5 s had not
        // reached.
        world.RunFor(0.6f);
        lost.OrdersStep();
        Assert.NotSame(squad, lost.squad);
        Assert.Equal(new[] { lost }, lost.squad!.members);
        Assert.True(lost.IsSquadLeader());
        Assert.DoesNotContain(lost, squad.members);
        // The timer no longer reads as run out once the bot leads its own squad.
        Assert.False(lost.moveTimeoutAction.TrueDone());
        Assert.Equal(2, AiStats.squadsFormed);
    }

    [Fact]
    public void A_leader_under_fire_on_foot_digs_the_squad_in_towards_the_fire()
    {
        var squad = SquadAt(0, Vector3.Zero, new Vector3(2f, 0f, 0f));
        var leader = squad.leader;
        world.RunFor(0.1f);
        squad.members[1].MarkTakingFireFrom(-Vector3.UnitX);
        leader.MarkTakingFireFrom(Vector3.UnitX);
        // The squad digs in within this one call on the leader, with no frame run in between.
        leader.OrdersStep();
        Assert.Equal(Squad.State.DigIn, squad.state);
    }

    [Fact]
    public void The_leader_takes_its_squad_to_the_nearest_point_worth_fighting_for_and_moves_on_once_it_is_secure()
    {
        var home = BattleFixture.CreateCapturePoint("Home", new Vector3(0f, 0f, 0f), 0);
        var enemy = BattleFixture.CreateSpawnPoint("Enemy", new Vector3(100f, 0f, 0f), 1);
        home.adjacentSpawnPoints.Add(enemy);
        world.manager.StartGame();
        var squad = SquadAt(0, new Vector3(3f, 0f, 0f), new Vector3(4f, 0f, 0f));
        world.RunFor(0.1f);

        // The home point is safe: nothing to defend, so the squad attacks the neighbour.
        squad.leader.OrdersStep();
        Assert.Same(enemy, squad.targetSpawnPoint);
        Assert.Equal(Squad.State.Moving, squad.state);

        // Nearer the enemy point, which is never safe, the squad keeps going there.
        squad.targetSpawnPoint = home;
        // A squad still on its way keeps its order, so the paths are cancelled to make it count as
        // arrived.
        foreach (var m in squad.members) m.CancelPath();
        // The leader is now 10 m from the enemy point and 90 m from home. As the target was set
        // back to home just before, finding the enemy there again shows that a new choice was
        // made.
        squad.leader.actor.transform.position = new Vector3(90f, 0f, 0f);
        squad.leader.OrdersStep();
        Assert.Same(enemy, squad.targetSpawnPoint);
    }

    [Fact]
    public void A_squad_holds_an_enemy_base_only_while_the_enemy_comes_back_there_or_nothing_else_can_be_taken()
    {
        // This point belongs to the enemy and cannot be captured, so a squad could otherwise stay
        // at it without end.
        var redBase = BattleFixture.CreateCapturePoint("Red base", new Vector3(0f, 0f, 0f), 1, canBeCaptured: false);
        var hill = BattleFixture.CreateCapturePoint("Hill", new Vector3(80f, 0f, 0f), 1);
        redBase.adjacentSpawnPoints.Add(hill);
        world.manager.StartGame();
        // A blue squad at the red base, its closest point, which it was sent to attack.
        var squad = SquadAt(0, new Vector3(3f, 0f, 0f), new Vector3(4f, 0f, 0f));
        world.RunFor(0.1f);
        squad.NewAttackOrder();
        Assert.Same(redBase, squad.targetSpawnPoint);

        void Arrive()
        {
            // Cancelling the paths stands in for reaching the goal, since OrdersStep weighs a new
            // target once nobody is walking.
            foreach (var m in squad.members) m.CancelPath();
            squad.leader.OrdersStep();
        }
        // Arrived (no path) and not under fire: it holds while red soldiers come back to life there...
        float hold = Squad.BASE_HOLD_WAVES * world.manager.spawnTime;
        redBase.lastSpawnTime = Time.time;
        Arrive();
        Assert.Same(redBase, squad.targetSpawnPoint);
        // One second short of the hold time counted from the last enemy spawn, so the squad must
        // still stay. The 1.5 s that follow take it half a second past.
        world.RunFor(hold - 1f);
        Arrive();
        Assert.Same(redBase, squad.targetSpawnPoint);
        // ...and once nobody has for that long, moves on to the hill, not pulled back to the nearer base.
        world.RunFor(1.5f);
        Arrive();
        Assert.Same(hill, squad.targetSpawnPoint);
        // No time has passed since the last step, so the squad still stands by the base, and
        // keeping the hill is not a matter of having come closer to it.
        Arrive();
        Assert.Same(hill, squad.targetSpawnPoint);

        // With the hill blue, the base is all that is left to fight at: the squad goes back and stays.
        hill.owner = 0;
        // The last enemy spawn is by now older than the hold time, so the squad can stay only
        // because nothing else is left to take.
        squad.AttackSpawnPoint(redBase);
        Arrive();
        Assert.Same(redBase, squad.targetSpawnPoint);
        Arrive();
        Assert.Same(redBase, squad.targetSpawnPoint);
    }
}
