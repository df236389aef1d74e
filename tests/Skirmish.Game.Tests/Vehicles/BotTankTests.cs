using Skirmish.Content.Vehicles;
using Skirmish.Engine.Navigation;
using Skirmish.Game.Ai;
using Skirmish.Game.Tests.Ai;
using Skirmish.Game.Vehicles;
using Skirmish.Game.Weapons;

namespace Skirmish.Game.Tests.Vehicles;

/// <summary>
/// Bots with the content's tank and gun emplacement on flat ground with infantry and car graphs: the tank's
/// driving input, a drive where the squad sends it, and the guns turned on an enemy and fired.
/// </summary>
public sealed class BotTankTests : IDisposable
{
    readonly AiWorld world = new(frame: 1f / 60f);

    public BotTankTests()
    {
        AiWorld.Ground(600f);
        world.Navigation(300f);
        var bounds = NavBounds.FromCenterSize(Vector3.Zero, new Vector3(300f, 20f, 300f));
        var nav = world.host.runtime.navigation;
        var car = NavScanner.Scan(SimpleNavGeometry.Flat(300f), bounds, NavGraphSettings.Car(), NavigationSystem.GRAPH_CAR);
        nav.SetGraphs(new NavGraph?[] { nav.GetGraph(NavigationSystem.GRAPH_INFANTRY), null, car });
    }

    public void Dispose() => world.Dispose();

    Tank Tank(Vector3 at)
    {
        var tank = VehicleTemplates.Tank(0).Instantiate(at, Quaternion.Identity).GetComponent<Tank>()!;
        world.RunFor(0.5f);
        return tank;
    }

    /// <summary>A bot of blue in the seat, alone in its squad, empty-handed (the seat's gun is its weapon).</summary>
    AiActorController Crew(Vehicle vehicle, int seat = 0)
    {
        var bot = world.Bot(0, vehicle.transform.position + new Vector3(-4f, 0f, 0f), null, new string?[] { null });
        var squad = new Squad(new List<AiActorController> { bot }, 0f);
        Assert.True(bot.actor.EnterSeat(vehicle.seats[seat]));
        squad.SetAlreadyInVehicle(vehicle);
        return bot;
    }

    /// <summary>
    /// Towards a point to the side the tank turns on the spot; ahead or behind it drives straight on (or
    /// back), steering by the point's side; backing out of a jam it goes straight away from the point.
    /// </summary>
    [Theory]
    [InlineData(20f, 0f, false, 1f, 0f)]
    [InlineData(-20f, 0f, false, -1f, 0f)]
    [InlineData(10f, 20f, false, 1f, 1f)]
    [InlineData(0f, -20f, false, 0f, -1f)]
    [InlineData(0f, 20f, true, 0f, -0.5f)]
    public void The_tank_turns_on_the_spot_towards_a_side_and_drives_straight_at_what_lies_ahead(float x, float z, bool backingOut, float steer, float throttle)
    {
        var tank = Tank(Vector3.Zero);
        var bot = Crew(tank);
        bot.CancelPath();
        var start = tank.transform.position;
        var goal = start + new Vector3(x, 0f, z);
        bot.OnPathComplete(new NavPath { vectorPath = { start, goal } });
        bot.waypoint = 1;
        bot.lastWaypoint = start;
        bot.forceAntiStuckReverse = backingOut;
        var input = bot.GetTankInput(tank);
        Assert.Equal(steer, input.X, 1);
        Assert.Equal(throttle, input.Y, 3);
    }

    /// <summary>
    /// A post in the sensor of a tank standing on a straight path. Under 1 m from the bow the tank backs off
    /// steering away from the post's side (a tank's nose turns the way it steers, backing or not); further
    /// ahead it drives on, steering off the post; hemmed in by a wall behind it cannot back off and steers off
    /// instead. Nothing ahead, it drives straight on.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 0.5f, false, -0.5f, -0.7f)]
    [InlineData(-0.8f, 0.5f, false, 0.5f, -0.7f)]
    [InlineData(0.8f, 2f, false, -0.5f, 1f)]
    [InlineData(0.8f, 0.5f, true, -0.5f, 1f)]
    [InlineData(float.NaN, 0f, false, 0f, 1f)]
    public void A_tank_backs_off_from_a_post_just_ahead_and_steers_off_one_further_away(float postX, float gap, bool wallBehind, float steer, float throttle)
    {
        var tank = Tank(Vector3.Zero);
        var bot = Crew(tank);
        bot.CancelPath();
        var start = tank.transform.position;
        float bow = tank.blockSensorOrigin.Z;
        if (!float.IsNaN(postX)) AiWorld.Wall(start + new Vector3(postX, 0f, bow + gap + 0.2f), new Vector3(0.4f, 4f, 0.4f));
        if (wallBehind) AiWorld.Wall(start + new Vector3(0f, 0f, -tank.avoidanceSize.Y - 0.6f), new Vector3(5f, 4f, 0.4f));
        world.Step(2);
        bot.OnPathComplete(new NavPath { vectorPath = { start, start + new Vector3(0f, 0f, 80f) } });
        bot.waypoint = 1;
        bot.lastWaypoint = start;

        bot.BlockedStep(new Collider[128]);
        Assert.Equal(!float.IsNaN(postX), bot.obstacleAhead);
        var input = bot.CarInput();
        Assert.Equal(steer, input.X, 2);
        Assert.Equal(throttle, input.Y, 2);
    }

    [Fact]
    public void A_bot_drives_the_tank_over_the_car_graph_to_where_its_squad_sends_it()
    {
        var tank = Tank(Vector3.Zero);
        var bot = Crew(tank);
        Assert.Same(bot, bot.squad!.leader);
        var goal = new Vector3(60f, 0f, 70f);
        bot.squad.MoveTo(goal);
        world.RunFor(3f, () => bot.hasPath);
        Assert.True(bot.hasPath);
        Assert.Equal(AiActorController.GRAPH_MASK_CAR, bot.pathRequester.graphMask);
        Assert.Equal(AiActorController.CAR_UNEVEN_SURFACE_PENALTY, bot.pathRequester.tagPenalties[0]);
        Assert.True(bot.cornerSmoother.enabled);
        Assert.Equal(tank.pathingRadius, bot.cornerSmoother.radius);

        world.RunFor(60f, () => Vector3.Distance(tank.transform.position, goal) < 8f);
        Assert.True(Vector3.Distance(tank.transform.position, goal) < 8f, $"tank at {tank.transform.position}");
        Assert.True(VehicleStats.Of("tank").botDriverKm > 0.08, $"{VehicleStats.Of("tank").botDriverKm} km");
        Assert.True(tank.transform.up.Y > 0.95f);
        Assert.Equal(0, world.host.runtime.exceptionCount);
    }

    [Fact]
    public void A_bot_at_the_wheel_of_a_tank_turns_the_turret_on_an_enemy_car_and_shells_it()
    {
        var tank = Tank(Vector3.Zero);
        var bot = Crew(tank);
        var car = VehicleTemplates.LightCar(1).Instantiate(new Vector3(70f, 0f, 15f), Quaternion.Identity).GetComponent<Car>()!;
        var enemy = world.Bot(1, new Vector3(66f, 0f, 15f), -Vector3.UnitX, new string?[] { null });
        Assert.True(enemy.actor.EnterSeat(car.seats[1]));
        bool targeted = false;
        world.RunFor(30f, () =>
        {
            targeted |= bot.target == enemy.actor;
            return car.health < car.maxHealth - 100f;
        });
        Assert.True(targeted, $"never targeted; t {world.Now} health {car.health} shots {WeaponStats.mountedShots}");
        var gun = (TankTurret)tank.seats[0].weapon!;
        var toCar = Vector3.Normalize(car.transform.position - gun.MuzzlePosition());
        Assert.True(Vector3.Dot(gun.configuration.muzzle.forward, toCar) > 0.95f, $"gun {gun.configuration.muzzle.forward}, car {toCar}");
        Assert.True(WeaponStats.mountedShots > 0);
        Assert.True(car.health < car.maxHealth - 100f, $"{WeaponStats.mountedShots} shells, the car at {car.health}");
    }

    [Fact]
    public void A_bot_at_an_emplacement_turns_its_gun_on_an_enemy_and_fires()
    {
        var pit = VehicleTemplates.Emplacement().Instantiate(Vector3.Zero, Quaternion.Identity).GetComponent<Vehicle>()!;
        world.RunFor(0.2f);
        var gunner = Crew(pit);
        Assert.IsType<MountedCameraWeapon>(gunner.actor.activeWeapon);
        var enemy = world.Bot(1, new Vector3(-25f, 0f, 40f), Vector3.UnitZ, new string?[] { null });
        world.RunFor(20f, () => enemy.actor.dead);
        Assert.True(WeaponStats.mountedShots > 10, $"{WeaponStats.mountedShots} shots");
        Assert.True(enemy.actor.dead, "the gunner killed the enemy");
        Assert.True(gunner.actor.IsSeated());
    }
}
