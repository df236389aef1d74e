using Skirmish.Content.Vehicles;
using Skirmish.Engine.Navigation;
using Skirmish.Game.Common;
using Skirmish.Game.Ai;
using Skirmish.Game.Player;
using Skirmish.Game.Soldiers;
using Skirmish.Game.Tests.Ai;
using Skirmish.Game.Vehicles;

namespace Skirmish.Game.Tests.Vehicles;

/// <summary>
/// Bots at the wheel on flat ground with infantry and car graphs: jams and giving a vehicle up, a stranded
/// boat, friendlies in the way, waiting for the player, the car's speed and steering, and the squad's
/// boarding (the player's car, a squad too big for the car).
/// </summary>
public sealed class BotDrivingTests : IDisposable
{
    readonly AiWorld world = new(frame: 1f / 60f);

    public BotDrivingTests()
    {
        AiWorld.Ground();
        world.Navigation(200f);
        var bounds = NavBounds.FromCenterSize(Vector3.Zero, new Vector3(200f, 20f, 200f));
        var nav = world.host.runtime.navigation;
        var car = NavScanner.Scan(SimpleNavGeometry.Flat(200f), bounds, NavGraphSettings.Car(), NavigationSystem.GRAPH_CAR);
        nav.SetGraphs(new NavGraph?[] { nav.GetGraph(NavigationSystem.GRAPH_INFANTRY), null, car });
    }

    public void Dispose() => world.Dispose();

    /// <summary>A bot of the team seated at the wheel (seat 0) of the vehicle, alone in its squad.</summary>
    AiActorController Driver(Vehicle vehicle, int team = 0)
    {
        var bot = world.Bot(team, vehicle.transform.position + new Vector3(-3f, 0f, 0f), null, new string?[] { null });
        var squad = new Squad(new List<AiActorController> { bot }, 0f);
        Assert.True(bot.actor.EnterSeat(vehicle.seats[0]));
        squad.SetAlreadyInVehicle(vehicle);
        return bot;
    }

    /// <summary>A car without wheels: it never moves, so every path it is given jams.</summary>
    static Car StuckCar(Vector3 at) => VehicleWorld.MakeVehicle<Car>(at, seatCount: 4);

    [Fact]
    public void A_jam_backs_out_for_1_s_and_waits_1_s_then_finds_its_way_again()
    {
        var car = StuckCar(new Vector3(0f, 0f, 0f));
        var bot = Driver(car);
        bot.squad!.MoveTo(new Vector3(0f, 0f, 60f));
        world.RunFor(2f, () => bot.hasPath);
        Assert.True(bot.hasPath);
        float start = world.Now;

        world.RunFor(4f, () => bot.forceAntiStuckReverse);
        Assert.True(bot.forceAntiStuckReverse);
        float jam = world.Now - start;
        Assert.InRange(jam, AiActorController.VEHICLE_STUCK_TIME, AiActorController.VEHICLE_STUCK_TIME + 0.6f);
        Assert.Equal(1, bot.recentAntiStuckEvents);
        Assert.Equal(-0.7f, bot.CarInput().Y, 3);

        float reverse = world.Now;
        world.RunFor(2f, () => !bot.forceAntiStuckReverse);
        Assert.InRange(world.Now - reverse, 0.95f, 1.05f);
        // Standing: the input brakes the (still) car to a stop, neither forward nor back.
        Assert.Equal(Vector2.Zero, bot.CarInput());

        float wait = world.Now;
        world.RunFor(2f, () => bot.calculatingPath);
        Assert.InRange(world.Now - wait, 0.95f, 1.05f);
        Assert.True(bot.actor.IsSeated());
        Assert.True(VehicleStats.Of("car").botJams >= 1);
    }

    [Fact]
    public void The_third_jam_within_30_s_still_backs_out_and_the_fourth_gives_the_car_up()
    {
        var car = StuckCar(new Vector3(0f, 0f, 0f));
        var bot = Driver(car);
        var destination = new Vector3(0f, 0f, 60f);
        bot.squad!.MoveTo(destination);

        world.RunFor(20f, () => bot.recentAntiStuckEvents == 3 && !bot.forceAntiStuckReverse);
        Assert.Equal(3, bot.recentAntiStuckEvents);
        Assert.True(bot.actor.IsSeated());
        Assert.False(car.stuck);

        world.RunFor(8f, () => !bot.actor.IsSeated());
        Assert.False(bot.actor.IsSeated());
        Assert.True(car.stuck);
        Assert.False(car.AiShouldEnter());
        // The squad walks on to where it was driving.
        Assert.Equal(Squad.State.Moving, bot.squad!.state);
        world.RunFor(1f, () => bot.hasPath);
        Assert.True(bot.hasPath);
        Assert.True(Vector3.Distance(bot.lastGotoPoint, destination) < 5f);
        Assert.DoesNotContain(bot.squad.members, m => m.actor.IsSeated());
    }

    [Fact]
    public void A_boat_that_does_not_move_is_given_up_at_its_first_jam()
    {
        var boat = VehicleWorld.MakeVehicle<Boat>(new Vector3(0f, 0f, 0f), seatCount: 2);
        var bot = Driver(boat);
        Assert.True(bot.aquatic);
        // The test world has no boat graph: hand the driver its path.
        bot.OnPathComplete(new NavPath { vectorPath = { new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 80f) } });
        bot.lastGotoPoint = new Vector3(0f, 0f, 80f);
        world.RunFor(3f, () => !bot.actor.IsSeated());
        Assert.False(bot.actor.IsSeated());
        Assert.True(boat.stuck);
        Assert.Equal(0, bot.recentAntiStuckEvents);
        Assert.False(bot.aquatic);
    }

    /// <summary>
    /// A squad gets out of its car when the car runs into the water (the car is then given up and the squad
    /// walks on to where it was going), when the car burns, and when it is fired on within 40 m of the goal;
    /// fired on farther away, it drives on.
    /// </summary>
    [Theory]
    [InlineData("water", 10f, true)]
    [InlineData("burning", 10f, true)]
    [InlineData("fired on", 30f, true)]
    [InlineData("fired on", 60f, false)]
    public void A_squad_gets_out_of_a_car_in_the_water_on_fire_or_fired_on_near_its_goal(string cause, float goalDistance, bool getsOut)
    {
        var car = StuckCar(new Vector3(0f, 0f, 0f));
        car.exitWhenTakingFire = true;
        var bot = Driver(car);
        var goal = new Vector3(0f, 0f, goalDistance);
        bot.squad!.MoveTo(goal);
        world.RunFor(1f, () => bot.hasPath);
        Assert.True(bot.hasPath);
        var destination = bot.lastGotoPoint;
        switch (cause)
        {
            case "water": WaterLevel.height = 0.5f; break;
            case "burning": car.burning = true; break;
            default: bot.MarkTakingFireFrom(Vector3.UnitX); break;
        }
        // Well before the car, which cannot move, would count as jammed.
        world.RunFor(1.2f, () => !bot.actor.IsSeated());
        Assert.Equal(getsOut, !bot.actor.IsSeated());
        Assert.Equal(0, bot.recentAntiStuckEvents);
        Assert.Equal(cause == "water", car.stuck);
        Assert.Equal(cause == "fired on" && getsOut, !car.takingFireAction.TrueDone());
        if (cause != "water") return;
        WaterLevel.height = -100f;
        world.RunFor(1f, () => bot.hasPath);
        Assert.True(bot.hasPath);
        // The squad's move order spreads its members up to 3 m round the point.
        Assert.InRange(Vector3.Distance(destination.Flat(), bot.lastGotoPoint.Flat()), 0f, 3.01f);
    }

    /// <summary>A car 4 m long with a block sensor over its nose (2 m wide, 1.2 m high).</summary>
    static Car SensingCar(Vector3 at) => VehicleWorld.MakeVehicle<Car>(at, seatCount: 4, configure: c =>
    {
        c.avoidanceSize = new Vector2(1f, 2.1f);
        AddBlockSensor(c, new Vector3(0f, 0.9f, 2.2f), new Vector3(2f, 1.2f, 1f));
    });

    /// <summary>A block sensor box starting at the nose, scaled to its width, height and a length of 1.</summary>
    static void AddBlockSensor(Vehicle vehicle, Vector3 at, Vector3 size)
    {
        var sensor = new GameObject("Block Sensor");
        sensor.transform.SetParent(vehicle.transform, false);
        sensor.transform.localPosition = at;
        sensor.transform.localScale = size;
        vehicle.blockSensor = sensor.transform;
    }

    /// <summary>
    /// A friendly just left of the nose blocks the way: rolling forward the car backs steering right (0.3, −1),
    /// standing it creeps forward steering left (−0.3, 1). An enemy there is no blocker.
    /// </summary>
    [Theory]
    [InlineData(0, 5f, 0.3f, -1f)]
    [InlineData(0, 0f, -0.3f, 1f)]
    [InlineData(1, 0f, float.NaN, float.NaN)]
    public void A_friendly_ahead_blocks_the_way_and_the_car_edges_away_from_it(int standerTeam, float speed, float steer, float throttle)
    {
        var car = SensingCar(new Vector3(0f, 0f, 0f));
        var bot = Driver(car);
        var buffer = new Collider[128];
        bot.OnPathComplete(new NavPath { vectorPath = { new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 80f) } });
        var stander = world.Bot(standerTeam, new Vector3(-0.5f, 0f, 2.5f), null, new string?[] { null });
        world.Step(2);
        car.rigidbody!.velocity = new Vector3(0f, 0f, speed);

        bot.BlockedStep(buffer);
        if (float.IsNaN(steer))
        {
            Assert.False(bot.blockerAhead);
            return;
        }
        Assert.True(bot.blockerAhead);
        Assert.Equal(stander.actor.Position(), bot.blockerPosition);
        var input = bot.CarInput();
        Assert.Equal(steer, input.X, 3);
        Assert.Equal(throttle, input.Y, 3);
        // Nothing draws the car on: the waypoint delta used for driving is zero while blocked.
        Assert.Equal(Vector3.Zero, bot.GetWaypointDeltaBlockable());
    }

    /// <summary>
    /// A post of level geometry in the sensor of a car on a straight path. Almost still and under 1 m from
    /// the nose, the car backs off with its wheels turned to the post's side (which swings the nose away);
    /// hemmed in by a wall behind it crawls on instead, steering off the post; further ahead, rolling fast,
    /// it brakes steering off the post. The ground itself is no obstacle.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 0.5f, 0f, false, 1f, -0.7f)]
    [InlineData(-0.6f, 0.5f, 0f, false, -1f, -0.7f)]
    [InlineData(0.6f, 0.5f, 0f, true, -0.5f, 0.8f)]
    [InlineData(0.6f, 2.5f, 8f, false, -0.5f, -1f)]
    [InlineData(float.NaN, 0f, 0f, false, 0f, 0.8f)]
    public void A_car_does_not_push_into_a_post_ahead(float postX, float gap, float speed, bool wallBehind, float steer, float throttle)
    {
        var car = SensingCar(new Vector3(0f, 0f, 0f));
        var bot = Driver(car);
        // The nose (the sensor's start) is at z 2.2; the post is 0.4 m thick.
        if (!float.IsNaN(postX)) AiWorld.Wall(new Vector3(postX, 0f, 2.2f + gap + 0.2f), new Vector3(0.4f, 3f, 0.4f));
        if (wallBehind) AiWorld.Wall(new Vector3(0f, 0f, -2.6f), new Vector3(4f, 2f, 0.4f));
        bot.OnPathComplete(new NavPath { vectorPath = { new Vector3(0f, 0f, -10f), new Vector3(0f, 0f, 80f) } });
        bot.waypoint = 1;
        bot.lastWaypoint = new Vector3(0f, 0f, -10f);
        world.Step(2);
        car.rigidbody!.velocity = new Vector3(0f, 0f, speed);

        bot.BlockedStep(new Collider[128]);
        Assert.Equal(!float.IsNaN(postX), bot.obstacleAhead);
        var input = bot.CarInput();
        Assert.Equal(steer, input.X, 2);
        Assert.Equal(throttle, input.Y, 2);
    }

    /// <summary>
    /// A boat on its way with a pier end in its sensor, just right of its bow, eases off and turns left; on
    /// the leg to the shore it was sent to, it holds its course; with open water ahead it goes full ahead.
    /// </summary>
    [Theory]
    [InlineData(true, false, -0.8f, 0.3f)]
    [InlineData(true, true, 0f, 1f)]
    [InlineData(false, false, 0f, 1f)]
    public void A_boat_turns_away_from_a_pier_ahead_but_not_from_the_shore_it_heads_for(bool pier, bool lastLeg, float turn, float throttle)
    {
        // Afloat 1 m above the ground (its sensor hangs at the waterline, and ground in it would be a shoal).
        var boat = VehicleWorld.MakeVehicle<Boat>(new Vector3(0f, 1f, 0f), seatCount: 4,
            configure: b => AddBlockSensor(b, new Vector3(0f, 0.4f, 2.2f), new Vector3(2.6f, 1.2f, 1f)));
        var bot = Driver(boat);
        if (pier) AiWorld.Wall(new Vector3(1f, 0f, 4.5f), new Vector3(1.5f, 3f, 1.5f));
        bot.OnPathComplete(new NavPath { vectorPath = { new Vector3(0f, 1f, -10f), new Vector3(0f, 1f, 40f), new Vector3(0f, 1f, 80f) } });
        bot.waypoint = lastLeg ? 2 : 1;
        world.Step(2);

        bot.BlockedStep(new Collider[128]);
        Assert.Equal(pier && !lastLeg, bot.obstacleAhead);
        var input = bot.BoatInput();
        Assert.Equal(turn, input.X, 2);
        Assert.Equal(throttle, input.Y, 2);
    }

    /// <summary>
    /// Two bot cars of the content parked nose to nose 8 m apart and sent past each other along the same
    /// line see each other in their sensors, crawl and swerve, and pass: each gets to its goal without a jam.
    /// </summary>
    [Fact]
    public void Two_bot_cars_meeting_head_on_pass_each_other()
    {
        var north = VehicleTemplates.LightCar(0).Instantiate(new Vector3(0f, 0.2f, -6f), Quaternion.Identity).GetComponent<Car>()!;
        var south = VehicleTemplates.LightCar(0).Instantiate(new Vector3(0f, 0.2f, 6f), Quat.Euler(0f, 180f, 0f)).GetComponent<Car>()!;
        world.RunFor(1f);
        var a = Driver(north);
        var b = Driver(south);
        var northGoal = new Vector3(0f, 0f, 50f);
        var southGoal = new Vector3(0f, 0f, -50f);
        a.squad!.MoveTo(northGoal);
        b.squad!.MoveTo(southGoal);
        // Each car's path ends at its goal, where it stops steering: a car has arrived once it came within 8 m.
        float northClosest = float.MaxValue, southClosest = float.MaxValue;
        world.RunFor(40f, () =>
        {
            northClosest = MathF.Min(northClosest, Vector3.Distance(north.transform.position.Flat(), northGoal));
            southClosest = MathF.Min(southClosest, Vector3.Distance(south.transform.position.Flat(), southGoal));
            return northClosest < 8f && southClosest < 8f;
        });
        Assert.True(northClosest < 8f, $"north car came within {northClosest} m, at {north.transform.position}");
        Assert.True(southClosest < 8f, $"south car came within {southClosest} m, at {south.transform.position}");
        Assert.Equal(0, VehicleStats.Of("car").botJams);
        Assert.True(a.actor.IsSeated() && b.actor.IsSeated());
    }

    /// <summary>
    /// On a straight path at 15 m/s the throttle is 0, from 16.6 m/s it brakes; before a right-angle bend
    /// the car aims at 2.25 m/s, so at 2 m/s it still gives a little throttle and at 3 m/s it brakes.
    /// </summary>
    [Theory]
    [InlineData(false, 15f, 0f)]
    [InlineData(false, 16.6f, -1f)]
    [InlineData(true, 2f, 0.25f)]
    [InlineData(true, 3f, -1f)]
    public void The_car_slows_for_the_bend_it_sees_ahead(bool bend, float speed, float throttle)
    {
        var car = StuckCar(new Vector3(0f, 0f, 0f));
        var bot = Driver(car);
        var corner = new Vector3(0f, 0f, 30f);
        var after = bend ? new Vector3(40f, 0f, 30f) : new Vector3(0f, 0f, 70f);
        bot.OnPathComplete(new NavPath { vectorPath = { new Vector3(0f, 0f, -10f), corner, after } });
        bot.waypoint = 1;
        bot.lastWaypoint = new Vector3(0f, 0f, -10f);
        // Before the bend the car is 2 m short of the corner; on the straight it is 30 m short.
        var at = bend ? new Vector3(0f, 0f, 28f) : Vector3.Zero;
        car.transform.position = at;
        car.rigidbody!.position = at;
        car.rigidbody.velocity = new Vector3(0f, 0f, speed);
        var input = bot.GetCarInput(car);
        Assert.Equal(throttle, input.Y, 2);
        Assert.Equal(0f, input.X, 3);
    }

    /// <summary>A player of the bot's team, as the registry knows it, with a look and a walk the test sets.</summary>
    sealed class Walker : IdleController
    {
        public Vector3 velocity;
        public override Vector3 Velocity() => velocity;
    }

    Walker Player(int team, Vector3 at)
    {
        var go = new GameObject("Player");
        go.SetActive(false);
        var actor = go.AddComponent<Actor>();
        var c = go.AddComponent<Walker>();
        c.actor = actor;
        actor.controller = c;
        go.SetActive(true);
        actor.SetTeam(team);
        world.Step();
        actor.SpawnAt(at);
        // A soldier without a movement body stays where it was made.
        go.transform.position = at;
        world.manager.player = actor;
        FpsActorController.playerTeam = team;
        return c;
    }

    /// <summary>The driver waits, braking, for a friendly player within 30 m who looks at it and walks up.</summary>
    [Theory]
    [InlineData(20f, 1f, 1f, true)]
    [InlineData(35f, 1f, 1f, false)]   // too far
    [InlineData(20f, -1f, 1f, false)]  // looks away
    [InlineData(20f, 1f, -1f, false)]  // walks away
    public void A_driver_waits_for_the_friendly_player_walking_up_to_it(float distance, float look, float walk, bool waits)
    {
        var car = StuckCar(new Vector3(0f, 0f, 0f));
        var bot = Driver(car);
        var player = Player(0, new Vector3(0f, 0f, -distance));
        player.facing = Vector3.UnitZ * look;
        player.velocity = Vector3.UnitZ * 3f * walk;
        bot.OnPathComplete(new NavPath { vectorPath = { new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 80f) } });
        car.rigidbody!.velocity = new Vector3(0f, 0f, 2f);

        Assert.Equal(waits, bot.PlayerIsApproaching());
        Assert.False(bot.DriverStep(car));
        Assert.Equal(waits, bot.waitForPlayer);
        if (waits) Assert.Equal(new Vector2(0f, -2f), bot.CarInput());
    }

    /// <summary>
    /// The player stops his car by a moving squad of his team: within 8 m of its leader the squad gets in;
    /// farther off, or of the other team, it does not.
    /// </summary>
    [Theory]
    [InlineData(0, 6f, true)]
    [InlineData(0, 12f, false)]
    [InlineData(1, 6f, false)]
    public void The_players_car_picks_up_a_squad_within_8_m(int squadTeam, float distance, bool boards)
    {
        var car = VehicleWorld.MakeVehicle<Vehicle>(new Vector3(0f, 0f, 0f), seatCount: 4);
        var player = Player(0, new Vector3(-3f, 0f, 0f));
        Assert.True(player.actor.EnterSeat(car.seats[0]));
        var members = new List<AiActorController>
        {
            world.Bot(squadTeam, new Vector3(distance, 0f, 0f), null, new string?[] { null }),
            world.Bot(squadTeam, new Vector3(distance + 1.5f, 0f, 1f), null, new string?[] { null }),
        };
        var squad = new Squad(members, 0f);
        squad.MoveTo(new Vector3(distance + 40f, 0f, 40f));
        // On its way: a squad without a path would board any free vehicle near it.
        world.RunFor(1f, () => members[0].hasPath);
        members[0].OrdersStep();
        Assert.Equal(boards ? Squad.State.EnterVehicle : Squad.State.Moving, squad.state);
        if (!boards) return;
        world.RunFor(15f, () => squad.AllSeated());
        Assert.True(squad.AllSeated());
        Assert.Same(player.actor, car.Driver());
        Assert.All(members, m => Assert.Same(car, m.actor.seat!.vehicle));
    }

    /// <summary>
    /// A light car of the content parked across a bot's way, which the graph does not know: the bot's leg is
    /// rewritten round the car's footprint, and it walks round without going into or shifting the car.
    /// </summary>
    [Fact]
    public void A_bot_on_foot_walks_round_a_real_car_parked_across_its_way()
    {
        var car = VehicleTemplates.LightCar(Team.NONE).Instantiate(Vector3.Zero, Quat.Euler(0f, 90f, 0f)).GetComponent<Car>()!;
        world.RunFor(1.5f);
        Assert.True(car.ShouldBeAvoided());
        var parked = car.transform.position;
        var bot = world.Bot(0, new Vector3(0f, 0f, -15f), null, new string?[] { null });
        var goal = new Vector3(0f, 0f, 15f);
        bot.Goto(goal);
        float closest = float.MaxValue;
        world.RunFor(25f, () =>
        {
            // The soldier's place in the car's frame, measured from the side of its hull (1.85 m x 4.1 m).
            var local = car.transform.InverseTransformPoint(bot.actor.Position());
            float outside = MathF.Max(MathF.Abs(local.X) - 0.925f, MathF.Abs(local.Z) - 2.05f);
            closest = MathF.Min(closest, outside);
            return Vector3.Distance(bot.actor.Position().Flat(), goal) < 1f;
        });
        Assert.True(Vector3.Distance(bot.actor.Position().Flat(), goal) < 1f, $"stopped at {bot.actor.Position()}");
        Assert.Contains(car, bot.avoidedVehicles);
        // The footprint bots go round is the hull's own: the soldier may brush the side, never cross it.
        Assert.True(closest > -0.05f, $"went {-closest} m into the car's side");
        Assert.True(Vector3.Distance(car.transform.position, parked) < 0.05f, "the car was pushed");
    }

    [Fact]
    public void A_squad_of_five_boarding_a_four_seat_car_splits_off_the_fifth_and_the_driver_leads()
    {
        var car = SensingCar(new Vector3(0f, 0f, 0f));
        var members = new List<AiActorController>();
        for (int i = 0; i < 5; i++) members.Add(world.Bot(0, new Vector3(8f + 2f * i, 0f, -6f + i), null, new string?[] { null }));
        var all = members.ToList();
        // The squad keeps the list it is given, and drops leavers from it.
        var squad = new Squad(members, 0f);
        squad.EnterVehicle(car);

        world.RunFor(30f, () => car.IsFull() && squad.members.Count == 4);
        Assert.True(car.IsFull());
        Assert.Equal(4, squad.members.Count);
        Assert.True(squad.AllSeated());
        var fifth = all.Single(m => !m.actor.IsSeated());
        Assert.NotSame(squad, fifth.squad);
        Assert.Single(fifth.squad!.members);
        Assert.Same(fifth, fifth.squad.leader);
        // The bot at the wheel leads, and takes the squad on once its orders start.
        Assert.True(squad.leader.actor.IsDriver());
        Assert.NotEqual(Squad.State.EnterVehicle, squad.state);
    }

    [Fact]
    public void A_squad_boards_the_nearest_free_vehicle_with_a_seat_for_each_and_drives_it()
    {
        var near = SensingCar(new Vector3(20f, 0f, 0f));
        var small = VehicleWorld.MakeVehicle<Car>(new Vector3(8f, 0f, 0f), seatCount: 1);
        _ = VehicleWorld.MakeVehicle<Car>(new Vector3(0f, 0f, 170f), seatCount: 4);
        var members = new List<AiActorController>
        {
            world.Bot(0, new Vector3(0f, 0f, 0f), null, new string?[] { null }),
            world.Bot(0, new Vector3(1.5f, 0f, -1f), null, new string?[] { null }),
        };
        var squad = new Squad(members, 0f);
        Assert.Equal(new Vehicle[] { small, near }, members[0].NearbyNonFullVehicles());

        world.RunFor(30f, () => squad.AllSeated());
        Assert.True(squad.AllSeated());
        Assert.Same(near, squad.squadVehicle);
        Assert.Equal(0, near.ownerTeam);
        var driver = squad.leader;
        Assert.True(driver.actor.IsDriver());
        squad.MoveTo(new Vector3(0f, 0f, 80f));
        // The driver asks for its way over the car graph, rounding corners by the car's pathing radius.
        world.RunFor(3f, () => driver.hasPath);
        Assert.True(driver.hasPath);
        Assert.Equal(AiActorController.GRAPH_MASK_CAR, driver.pathRequester.graphMask);
        Assert.Equal(AiActorController.CAR_UNEVEN_SURFACE_PENALTY, driver.pathRequester.tagPenalties[0]);

        // Out again, the bot walks on the infantry graph with the soldier's settings.
        driver.LeaveVehicle();
        Assert.Equal(0, driver.pathRequester.tagPenalties[0]);
        Assert.False(driver.cornerSmoother.enabled);
    }
}
