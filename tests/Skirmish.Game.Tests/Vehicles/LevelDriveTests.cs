/*
 * Drives vehicles along waypoints through full levels started without bots, and checks that they
 * arrive upright and undamaged. Drive starts the match, sets the vehicle at the first waypoint
 * facing the second, and seats a RouteDriver in it. From then on the driver's Input works out
 * steering and throttle from the vehicle's current position. The tests run the match with a
 * condition that also records extremes such as the least upright pose, then assert on those after
 * the run ends.
 */
using Skirmish.Content.Runs;
using Skirmish.Content.Levels;
using Skirmish.Content.Vehicles;
using Skirmish.Game.Common;
using Skirmish.Game.Soldiers;
using Skirmish.Game.Vehicles;

namespace Skirmish.Game.Tests.Vehicles;

/// <summary>A car and a boat of the content driven by scripted inputs through the real levels.</summary>
public sealed class LevelDriveTests
{
    readonly Xunit.Abstractions.ITestOutputHelper output;

    public LevelDriveTests(Xunit.Abstractions.ITestOutputHelper output) { this.output = output; }

    /// <summary>Steers at a point 10 m ahead on a line of waypoints; throttle up to a speed, or full brake.</summary>
    sealed class RouteDriver : IdleController
    {
        public Vehicle vehicle = null!;
        public Vector3[] route = [];
        /// <summary>
        /// Starts at 1 because the vehicle is placed on route[0]; a route therefore needs at least
        /// two points.
        /// </summary>
        public int next = 1;
        public bool braking;
        public float cruise = 15f;

        Vector2 Input()
        {
            var p = vehicle.transform.position;
            while (next < route.Length - 1 && Flat(route[next] - p).Length() < 12f) next++;
            var target = route[next];
            var local = vehicle.transform.InverseTransformPoint(target);
            float angle = MathF.Atan2(local.X, local.Z) * 180f / MathF.PI;
            // Steering grows with the bearing and reaches full lock at 25 degrees: 12.5 degrees
            // right gives 0.5, while 10 m right and 10 m ahead is 45 degrees and clamps to 1.
            float steer = Math.Clamp(angle / 25f, -1f, 1f);
            if (braking) return new Vector2(steer, -1f);
            return new Vector2(steer, vehicle.Velocity().Length() < cruise ? 1f : 0f);
        }

        public override Vector2 CarInput() => Input();
        public override Vector2 BoatInput() => Input();
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    static (HeadlessGame match, RouteDriver driver) Drive(string level, Template template, Vector3[] route)
    {
        var m = HeadlessGame.Start(level, 5, StartOptions.WithBots(0));
        m.RunUntil(2);
        var L = LevelCatalog.Get(level);
        var start = route[0];
        // Starts on whichever is higher, ground or water, so a boat is not placed on the sea bed;
        // a level without water uses the ground. Vector3 is a value type, so route[0] keeps its
        // own height.
        start.Y = L.waterHeight is float w && L.GroundHeight(start.X, start.Z) < w ? w : L.GroundHeight(start.X, start.Z);
        var heading = Flat(route[1] - route[0]);
        var vehicle = template.Instantiate(start, Quat.LookRotation(heading, Vector3.UnitY)).GetComponent<Vehicle>()!;
        var go = new GameObject("Test Driver");
        // Kept inactive while actor, driver, vehicle and route are linked, so that the components
        // become active with their references in place.
        go.SetActive(false);
        var actor = go.AddComponent<Actor>();
        var driver = go.AddComponent<RouteDriver>();
        driver.actor = actor;
        actor.controller = driver;
        driver.vehicle = vehicle;
        driver.route = route;
        go.SetActive(true);
        actor.aiControlled = true;
        // RunUntil takes an absolute game time, so this gives the vehicle about two seconds to
        // settle before the driver boards.
        m.RunUntil(4);
        actor.SpawnAt(start + Vector3.UnitX * 4f);
        Assert.True(actor.EnterSeat(vehicle.seats[0]));
        return (m, driver);
    }

    [Fact]
    public void A_car_drives_200_m_along_the_road_out_of_blue_base_on_dustbowl_and_stops_on_its_brakes()
    {
        // The road from the blue base north towards the town.
        var route = new[] { new Vector3(3f, 0f, -240f), new Vector3(4f, 0f, -180f), new Vector3(-2f, 0f, -100f), new Vector3(0f, 0f, 0f) };
        var (m, d) = Drive(DustbowlLevel.NAME, VehicleTemplates.LightCar(Team.BLUE), route);
        using var game = m;
        var car = (Car)d.vehicle;
        var L = LevelCatalog.Get(DustbowlLevel.NAME);
        float driven = 0f, minUp = 1f, offRoad = 0f;
        var last = car.transform.position;
        double t0 = m.runtime.gameTime;
        m.RunUntil(t0 + 60, () =>
        {
            var p = car.transform.position;
            // Sums the flat distance between checks, so bends count towards the 200 m and bouncing
            // on the suspension does not.
            driven += Flat(p - last).Length();
            last = p;
            minUp = MathF.Min(minUp, car.transform.up.Y);
            offRoad = MathF.Max(offRoad, RoadDistance(L.roads[0], p));
            return driven >= 200f;
        });
        Assert.True(driven >= 200f, $"drove {driven} m in {m.runtime.gameTime - t0} s");
        float speed = car.Velocity().Length();
        Assert.True(speed > 12f, $"at {speed} m/s after 200 m");
        d.braking = true;
        var from = car.transform.position;
        // Must end as soon as the car has all but stopped: the same held input would next drive it
        // backwards and spoil the distance.
        m.RunUntil(m.runtime.gameTime + 15, () => car.LocalVelocity().Z < 0.2f);
        float stop = Flat(car.transform.position - from).Length();
        output.WriteLine($"200 m in {m.runtime.gameTime - t0:0.0} s, braking from {speed:0.0} m/s stopped in {stop:0.0} m, least up {minUp:0.000}, {offRoad:0.0} m off the centre line");
        // The condition that tracked the lean ran only during the drive, so the pose after braking
        // is added here.
        minUp = MathF.Min(minUp, car.transform.up.Y);
        Assert.True(car.LocalVelocity().Z < 0.2f, $"still at {car.LocalVelocity().Z} m/s");
        Assert.True(stop < speed * speed / 6f, $"stopped in {stop} m from {speed} m/s");
        // An up of 0.95 is a lean of about 18 degrees.
        Assert.True(minUp > 0.95f, $"leaned to an up of {minUp}");
        // The road is 6 m wide.
        Assert.True(offRoad < 3f, $"left the road by {offRoad} m");
        Assert.Equal(car.maxHealth, car.health);
        Assert.Equal(0, m.runtime.exceptionCount);
    }

    /// <summary>Horizontal distance from a point to a road's centre line.</summary>
    static float RoadDistance(LevelRoad road, Vector3 p)
    {
        float best = float.MaxValue;
        var q = new Vector2(p.X, p.Z);
        // A road with fewer than two points has no segment, and the result stays at
        // float.MaxValue.
        for (int i = 0; i + 1 < road.points.Count; i++)
        {
            var a = road.points[i];
            var ab = road.points[i + 1] - a;
            // Clamping keeps the nearest point on the segment. For a segment from (0, 0) to (0,
            // 100), the point (2, 30) gives t = 0.3 and a distance of 2; (2, -5) gives t = 0 and
            // about 5.4, measured to the end.
            float t = Math.Clamp(Vector2.Dot(q - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(q, a + ab * t));
        }
        return best;
    }

    [Fact]
    public void A_boat_crosses_the_water_round_the_south_of_island_afloat_and_upright()
    {
        // From beside the blue boats out to sea, west past the southern tip, and up the west coast.
        var route = new[] { new Vector3(30f, 0f, -362f), new Vector3(30f, 0f, -400f), new Vector3(-150f, 0f, -400f), new Vector3(-250f, 0f, -300f) };
        var (m, d) = Drive(IslandLevel.NAME, VehicleTemplates.PatrolBoat(Team.BLUE), route);
        using var game = m;
        var boat = (Boat)d.vehicle;
        var L = LevelCatalog.Get(IslandLevel.NAME);
        float minUp = 1f, topSpeed = 0f;
        bool alwaysAfloat = true;
        double t0 = m.runtime.gameTime;
        m.RunUntil(t0 + 90, () =>
        {
            minUp = MathF.Min(minUp, boat.transform.up.Y);
            topSpeed = MathF.Max(topSpeed, boat.Velocity().Length());
            // The first second is exempt, leaving the boat time to settle in the water; after that
            // a single check out of it fails the test.
            if (m.runtime.gameTime > t0 + 1 && !boat.inWater) alwaysAfloat = false;
            return Flat(boat.transform.position - route[^1]).Length() < 15f;
        });
        var p = boat.transform.position;
        output.WriteLine($"crossed in {m.runtime.gameTime - t0:0.0} s, top speed {topSpeed:0.0} m/s, least up {minUp:0.000}");
        // Repeats the end condition, since the run also ends when its 90 s are up.
        Assert.True(Flat(p - route[^1]).Length() < 15f, $"at {p} after {m.runtime.gameTime - t0} s");
        Assert.True(alwaysAfloat);
        Assert.True(minUp > 0.9f, $"leaned to an up of {minUp}");
        Assert.True(topSpeed > 7f, $"top speed {topSpeed}");
        Assert.True(MathF.Abs(p.Y - WaterLevel.height) < 0.5f, $"rides at {p.Y}");
        // Requires more than a metre of water at the end point, so the boat has not finished over
        // land or in the shallows.
        Assert.True(L.GroundHeight(p.X, p.Z) < WaterLevel.height - 1f);
        Assert.Equal(boat.maxHealth, boat.health);
        Assert.Equal(0, m.runtime.exceptionCount);
    }
}
