/*
 * Checks how a light car answers its driver by stepping a simulated world and reading back
 * torques, angles, speeds and lights. The constructor lays the ground and spawns the car, and
 * xUnit builds the class anew for each test case, so no state carries over. A test usually seats a
 * driver through the inherited SeatDriver, writes steering to X and throttle to Y of its input,
 * then runs the host so that the car can act on it.
 */
using Skirmish.Content.Vehicles;
using Skirmish.Game.Battle;
using Skirmish.Game.Vehicles;

namespace Skirmish.Game.Tests.Vehicles;

/// <summary>The light car of the content on flat ground: brakes, steering, engine, turning test and death.</summary>
public sealed class CarTests : VehicleWorld
{
    readonly Car car;

    public CarTests()
    {
        Ground(1000f);
        car = VehicleTemplates.LightCar(0).Instantiate(new Vector3(0f, 0f, -300f), Quaternion.Identity).GetComponent<Car>()!;
        // The parked test reads IsStill straight after construction, so the car needs this second
        // to come to rest on the ground.
        host.RunFor(1f);
    }

    WheelCollider[] Wheels => car.wheels.Select(w => w.collider!).ToArray();

    [Fact]
    public void A_parked_car_holds_on_its_brakes_and_a_driver_releases_them()
    {
        Assert.All(Wheels, w => Assert.Equal(120f, w.brakeTorque));
        Assert.True(car.IsStill());
        var d = SeatDriver(car);
        Assert.All(Wheels, w => Assert.Equal(0f, w.brakeTorque));
        Assert.True(car.audio!.isPlaying);
        host.RunFor(1f);
        Assert.Equal(0.5f, car.EnginePitch, 3);
        d.actor.LeaveSeat();
        // No frame runs between leaving the seat and these checks, so leaving must itself set the
        // brakes and cut the motor torque.
        Assert.All(Wheels, w => Assert.Equal(120f, w.brakeTorque));
        Assert.All(Wheels, w => Assert.Equal(0f, w.motorTorque));
        host.RunFor(1f);
        Assert.False(car.audio.isPlaying);
    }

    [Fact]
    public void Full_reverse_brakes_a_car_rolling_forward_and_drives_backwards_once_it_has_stopped()
    {
        var d = SeatDriver(car);
        d.input = new Vector2(0f, 1f);
        host.RunFor(4f);
        float speed = car.LocalVelocity().Z;
        Assert.True(speed > 8f, $"speed {speed}");
        Assert.Equal(1.1f, car.EnginePitch, 2);
        Assert.All(Wheels, w => Assert.Equal(car.maxTorque, w.motorTorque));

        d.input = new Vector2(0f, -1f);
        host.Step();
        // One frame of reversed throttle is enough: while the car still rolls forward, brakes and
        // full reverse torque act together.
        Assert.All(Wheels, w => Assert.Equal(300f, w.brakeTorque));
        Assert.All(Wheels, w => Assert.Equal(-car.maxTorque, w.motorTorque));
        var from = car.transform.position;
        host.RunFor(10f, () => car.LocalVelocity().Z < 0.3f);
        // Stopping from v at a deceleration a takes v²/(2a), so 3 m/s² gives the bound v²/6, about
        // 10.7 m from 8 m/s.
        float stopped = Vector3.Distance(from, car.transform.position);
        // Brakes and reverse torque together: better than 3 m/s² from the speed it had.
        Assert.True(stopped < speed * speed / 6f, $"stopped in {stopped} m from {speed} m/s");
        host.RunFor(2f);
        Assert.True(car.LocalVelocity().Z < -1f, $"backing at {car.LocalVelocity().Z}");
        Assert.All(Wheels, w => Assert.Equal(0f, w.brakeTorque));
        Assert.True(car.transform.up.Y > 0.99f);
    }

    [Fact]
    public void Steering_swings_from_full_left_to_full_right_in_four_tenths_of_a_second()
    {
        var d = SeatDriver(car);
        d.input = new Vector2(-1f, 0f);
        host.RunFor(0.5f);
        Assert.Equal(-car.maxSteer, car.SteerAngle);
        d.input = new Vector2(1f, 0f);
        // A full swing in 0.4 s is five times maxSteer a second. From full left, 0.37 s reaches
        // about 0.85 of full right; the 0.04 s that follows completes it.
        host.RunFor(0.37f);
        Assert.True(car.SteerAngle < car.maxSteer);
        host.RunFor(0.04f);
        Assert.Equal(car.maxSteer, car.SteerAngle);
        Assert.Equal(car.maxSteer, car.wheels[0].collider!.steerAngle);
        Assert.Equal(0f, car.wheels[2].collider!.steerAngle);
        Assert.Equal(car.maxSteer * car.wheelSteerMultiplier, car.steeringWheel!.localEulerAngles.Z, 2);
        // Inputs past full lock are held to it.
        d.input = new Vector2(5f, 0f);
        host.RunFor(0.5f);
        Assert.Equal(car.maxSteer, car.SteerAngle);
    }

    /// <summary>
    /// The car stands unrotated at z = -300, so these small vectors are offsets from it, not world
    /// points. At 3 m a point counts as near even abeam or behind; 10 m abeam falls short of the 13
    /// m needed, and 14 m clears it.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, true)]
    [InlineData(-3f, 0f, true)]
    [InlineData(0f, -3f, true)]
    [InlineData(0f, 30f, true)]
    [InlineData(10f, 0f, false)]
    [InlineData(14f, 0f, true)]
    public void Can_turn_towards_what_is_near_or_ahead_but_not_a_close_point_abeam(float x, float z, bool can)
    {
        // Turning radius 6 m: a point straight abeam must lie more than 13 m away.
        Assert.Equal(can, car.CanTurnTowards(new Vector3(x, 0f, z)));
    }

    [Fact]
    public void A_destroyed_car_loses_its_wheels_and_its_engine_falls_silent()
    {
        var d = SeatDriver(car);
        host.RunFor(0.5f);
        car.Die();
        Assert.All(car.wheels, w => Assert.False(w.collider!.gameObject.activeSelf));
        Assert.False(car.audio!.isPlaying);
        Assert.False(d.actor.IsSeated());
    }
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Headlights_shine_at_night_only_while_someone_is_at_the_wheel(bool night)
    {
        // Night mode is set before the tested car is spawned; the constructor's car already exists
        // by now, hence a second one 20 m to its side.
        new GameObject("Game").AddComponent<GameManager>().nightMode = night;
        var lit = VehicleTemplates.LightCar(1).Instantiate(new Vector3(20f, 0f, -300f), Quaternion.Identity).GetComponent<Car>()!;
        host.RunFor(0.5f);
        var lights = lit.GetComponentsInChildren<Light>(true).Where(l => l.type == LightType.Spot).ToArray();
        Assert.Equal(2, lights.Length);
        Assert.All(lights, l => Assert.False(l.enabled));
        var d = SeatDriver(lit);
        host.Step();
        Assert.All(lights, l => Assert.Equal(night, l.enabled));
        d.actor.LeaveSeat();
        host.Step();
        Assert.All(lights, l => Assert.False(l.enabled));
    }
}
