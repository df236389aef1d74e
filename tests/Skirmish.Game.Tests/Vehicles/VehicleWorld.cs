using Skirmish.Game.Common;
using Skirmish.Game.Soldiers;
using Skirmish.Game.Tests.Battle;
using Skirmish.Game.Vehicles;

namespace Skirmish.Game.Tests.Vehicles;

/// <summary>
/// A battle fixture at 60 frames a second with an actor registry, flat ground at height 0 and builders for a
/// plain vehicle (a box hull on the vehicle layer with seats in a row, each with its trigger and an exit to
/// its left) and for soldiers with one hit zone.
/// </summary>
public class VehicleWorld : BattleFixture
{
    public VehicleWorld()
    {
        host.frameStep = 1f / 60f;
        WaterLevel.height = -100f;
        VehicleStats.Reset();
        CreateManager();
    }

    public override void Dispose()
    {
        base.Dispose();
        VehicleStats.Reset();
    }

    public static BoxCollider Ground(float size = 400f, float top = 0f)
    {
        var go = new GameObject("Ground") { layer = Layers.LEVEL };
        go.transform.position = new Vector3(0f, top - 0.5f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(size, 1f, size);
        return box;
    }

    /// <summary>A heightfield terrain centred on the origin, its height given by a function of (x, z).</summary>
    public static TerrainCollider Terrain(float size, float cell, Func<float, float, float> height)
    {
        int n = (int)(size / cell) + 1;
        var go = new GameObject("Terrain") { layer = Layers.LEVEL };
        go.transform.position = new Vector3(-size / 2f, 0f, -size / 2f);
        var t = go.AddComponent<TerrainCollider>();
        t.heightfield = Heightfield.FromFunction(n, n, cell, (x, z) => height(x - size / 2f, z - size / 2f));
        return t;
    }

    public static BoxCollider Wall(Vector3 center, Vector3 size)
    {
        var go = new GameObject("Wall") { layer = Layers.LEVEL };
        go.transform.position = center;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    /// <summary>
    /// A vehicle of type T, 2 m wide and 4 m long, hull from 0.3 m to 1.5 m above its origin, with a body
    /// of 1000 kg (weightless unless <paramref name="gravity"/>) and <paramref name="seatCount"/> seats along
    /// its length; seat i is enclosed when bit i of <paramref name="enclosedSeats"/> is set. Each seat's exit
    /// lies 1.6 m to the left of the hull side at ground height.
    /// </summary>
    public static T MakeVehicle<T>(Vector3 position, int seatCount = 2, int enclosedSeats = 0, bool gravity = false, Action<T>? configure = null) where T : Vehicle, new()
    {
        var go = new GameObject(typeof(T).Name) { layer = Layers.VEHICLE };
        go.SetActive(false);
        go.transform.position = position;
        var body = go.AddComponent<Rigidbody>();
        body.mass = 1000f;
        body.useGravity = gravity;
        var hull = new GameObject("Hull") { layer = Layers.VEHICLE };
        hull.transform.SetParent(go.transform, false);
        hull.transform.localPosition = new Vector3(0f, 0.9f, 0f);
        hull.AddComponent<BoxCollider>().size = new Vector3(2f, 1.2f, 4f);
        var vehicle = go.AddComponent<T>();
        vehicle.avoidanceSize = new Vector2(1f, 2f);
        vehicle.ramSize = new Vector3(1f, 0.6f, 2f);
        vehicle.ramOffset = new Vector3(0f, 0.9f, 0f);
        var seats = new Seat[seatCount];
        for (int i = 0; i < seatCount; i++)
        {
            var s = new GameObject("Seat " + i) { layer = Layers.SEAT_TRIGGER };
            s.transform.SetParent(go.transform, false);
            s.transform.localPosition = new Vector3(0f, 1f, 1f - i);
            var trigger = s.AddComponent<BoxCollider>();
            trigger.isTrigger = true;
            trigger.size = new Vector3(0.8f, 1f, 0.8f);
            var seat = s.AddComponent<Seat>();
            seat.vehicle = vehicle;
            seat.type = i == 0 ? Seat.Type.Driver : Seat.Type.Passenger;
            seat.enclosed = (enclosedSeats & (1 << i)) != 0;
            seat.exitOffset = new Vector3(-2.6f, -1f, 0f);
            seats[i] = seat;
        }
        vehicle.seats = seats;
        configure?.Invoke(vehicle);
        go.SetActive(true);
        return vehicle;
    }

    /// <summary>A controller that gives the driving input a test sets.</summary>
    public sealed class Driver : IdleController
    {
        public Vector2 input;
        public override Vector2 CarInput() => input;
        public override Vector2 BoatInput() => input;
    }

    /// <summary>A bot soldier with a <see cref="Driver"/> controller, seated in the vehicle's seat.</summary>
    public Driver SeatDriver(Vehicle vehicle, int seat = 0)
    {
        var go = new GameObject("Driver");
        go.SetActive(false);
        var actor = go.AddComponent<Actor>();
        var driver = go.AddComponent<Driver>();
        driver.actor = actor;
        actor.controller = driver;
        go.SetActive(true);
        actor.aiControlled = true;
        host.Step();
        actor.SpawnAt(vehicle.transform.position + Vector3.UnitX * 5f);
        Assert.True(actor.EnterSeat(vehicle.seats[seat]));
        return driver;
    }

    /// <summary>A living soldier of the registry with one standing hit zone.</summary>
    public Actor Soldier(int team, Vector3 position, bool bot = true)
    {
        var a = CreateSoldier(team, bot);
        TestSoldier.AddBody(a.gameObject, a);
        host.Step();
        a.SpawnAt(position);
        return a;
    }
}
