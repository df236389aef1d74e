using Skirmish.Content.Vehicles;
using Skirmish.Game.Soldiers;
using Skirmish.Game.Vehicles;

namespace Skirmish.Game.Tests.Vehicles;

/// <summary>The flight model of the helicopters of the content, flown with scripted inputs.</summary>
public sealed class HelicopterTests : VehicleWorld
{
    /// <summary>A pilot that gives the (yaw, collective, roll, pitch) a test sets.</summary>
    public sealed class Pilot : IdleController
    {
        public Vector4 input;
        public override Vector4 HelicopterInput() => input;
    }

    Helicopter Make(Vector3 at, bool transport = false, Quaternion? rotation = null)
    {
        var t = transport ? VehicleTemplates.TransportHelicopter(0) : VehicleTemplates.AttackHelicopter(0);
        var heli = t.Instantiate(at, rotation ?? Quaternion.Identity).GetComponent<Helicopter>()!;
        host.Step();
        return heli;
    }

    Pilot SeatPilot(Helicopter heli)
    {
        var go = new GameObject("Pilot");
        go.SetActive(false);
        var actor = go.AddComponent<Actor>();
        var pilot = go.AddComponent<Pilot>();
        pilot.actor = actor;
        actor.controller = pilot;
        go.SetActive(true);
        actor.aiControlled = true;
        host.Step();
        actor.SpawnAt(heli.transform.position + Vector3.UnitX * 6f);
        Assert.True(actor.EnterSeat(heli.seats[0]));
        return pilot;
    }

    float Height(Helicopter h) => h.transform.position.Y;

    [Fact]
    public void The_rotor_takes_3_3_s_to_spin_up_and_lift_grows_with_it_from_gravity_compensation()
    {
        Ground(2000f);
        var heli = Make(Vector3.Zero);
        host.RunFor(1f);
        Assert.Equal(0f, heli.RotorSpeed);
        var pilot = SeatPilot(heli);
        pilot.input = new Vector4(0f, 1f, 0f, 0f);
        // A pilot who has just sat down has no lift beyond holding the weight (less its slow sink): still down.
        host.RunFor(0.25f);
        Assert.True(Height(heli) < 0.1f, $"at {Height(heli)} m with rotor speed {heli.RotorSpeed}");
        host.RunFor(1.5f);
        Assert.InRange(heli.RotorSpeed, 0.5f, 0.56f);
        Assert.True(heli.IsAirborne || Height(heli) > 0.5f, $"only {Height(heli)} m up at rotor speed {heli.RotorSpeed}");
        host.RunFor(1.7f);
        Assert.Equal(1f, heli.RotorSpeed);
        // At full rotor speed full collective climbs at about 5 − 0.5 m/s², less drag.
        var v0 = heli.Velocity().Y;
        host.RunFor(0.5f);
        float climb = (heli.Velocity().Y - v0) / 0.5f;
        Assert.InRange(climb, 3.2f, 4.6f);
        // Without the pilot the rotor runs down in 3.3 s and the helicopter falls.
        heli.seats[0].occupant!.LeaveSeat();
        float vy = heli.Velocity().Y;
        host.RunFor(0.5f);
        // Gravity and the drag of the climb, with no lift at all.
        Assert.InRange((heli.Velocity().Y - vy) / 0.5f, -11.5f, -9f);
        host.RunFor(2.9f);
        Assert.Equal(0f, heli.RotorSpeed);
    }

    [Fact]
    public void Without_a_pilot_there_is_no_lift_and_a_small_collective_hovers_at_full_rotor_speed()
    {
        var heli = Make(new Vector3(0f, 300f, 0f));
        // Empty: it falls freely, drag aside.
        host.RunFor(1f);
        Assert.InRange(heli.Velocity().Y, -9.9f, -9.0f);
        var pilot = SeatPilot(heli);
        pilot.input = new Vector4(0f, 0.5f, 0f, 0f);
        host.RunFor(4f);
        Assert.Equal(1f, heli.RotorSpeed);
        // 0.5 / (rotorForce × rotorSpeed) = 0.1 holds the height (the rising or sinking boost aside).
        pilot.input = new Vector4(0f, 0.1f, 0f, 0f);
        heli.rigidbody!.velocity = Vector3.Zero;
        host.RunFor(2f);
        Assert.True(MathF.Abs(heli.Velocity().Y) < 0.3f, $"vertical speed {heli.Velocity().Y}");
        // The lift leans a little forward: level and hovering, it drifts slowly ahead.
        Assert.True(heli.LocalVelocity().Z > 0.3f, $"drifts at {heli.LocalVelocity().Z} m/s");
        // Inputs beyond the range are clamped: 50 climbs no faster than 1.
        pilot.input = new Vector4(0f, 50f, 0f, 0f);
        heli.rigidbody!.velocity = Vector3.Zero;
        host.RunFor(0.5f);
        float big = heli.Velocity().Y;
        pilot.input = new Vector4(0f, 1f, 0f, 0f);
        heli.rigidbody!.velocity = Vector3.Zero;
        host.RunFor(0.5f);
        Assert.Equal(heli.Velocity().Y, big, 1);
    }

    [Fact]
    public void Pitch_yaw_and_roll_inputs_turn_the_helicopter_in_its_own_frame()
    {
        // (yaw, collective, roll, pitch) and the local turn each should start.
        var cases = new (Vector4 input, Func<Vector3, float> axis, float sign)[]
        {
            (new Vector4(0f, 0.1f, 0f, 1f), w => w.X, 1f),     // pitch: nose down about +x
            (new Vector4(1f, 0.1f, 0f, 0f), w => w.Y, 1f),     // yaw: to the right about +y
            (new Vector4(0f, 0.1f, 1f, 0f), w => w.Z, -1f),    // roll: right wing down, about −z
        };
        var rotation = Quat.Euler(0f, 60f, 0f);
        foreach (var (input, axis, sign) in cases)
        {
            var heli = Make(new Vector3(0f, 300f, 0f), rotation: rotation);
            var pilot = SeatPilot(heli);
            host.RunFor(3.5f);
            heli.rigidbody!.angularVelocity = Vector3.Zero;
            pilot.input = input;
            host.RunFor(0.5f);
            var w = heli.transform.InverseTransformDirection(heli.rigidbody.angularVelocity);
            // 30 steps of 0.007 rad/s less the angular drag: close to 0.2 rad/s.
            Assert.InRange(axis(w) * sign, 0.15f, 0.22f);
            Object.DestroyImmediate(heli.gameObject);
        }
    }

    [Fact]
    public void A_burning_helicopter_keeps_30_percent_of_its_lift_spins_and_dies_where_it_strikes()
    {
        Ground(4000f);
        var heli = Make(new Vector3(0f, 120f, 0f));
        var pilot = SeatPilot(heli);
        pilot.input = new Vector4(0f, 0.1f, 0f, 0f);
        host.RunFor(4f);
        heli.rigidbody!.velocity = Vector3.Zero;
        heli.rigidbody.angularVelocity = Vector3.Zero;
        int shotDown = VehicleStats.helicoptersShotDown;
        heli.Damage(heli.maxHealth);
        Assert.True(heli.burning);
        // Set on fire in the air, it counts as shot down; one set on fire on the ground does not.
        Assert.Equal(shotDown + 1, VehicleStats.helicoptersShotDown);
        var parked = Make(new Vector3(40f, 0f, 0f));
        host.Step();
        parked.Damage(parked.maxHealth);
        Assert.True(parked.burning);
        Assert.Equal(shotDown + 1, VehicleStats.helicoptersShotDown);
        Assert.InRange(heli.RandomBurningTorque.Y, 0.02f, 0.03f);
        host.RunFor(1f);
        // 30 % of 9.31 m/s² holds up little of the weight.
        Assert.InRange(heli.Velocity().Y, -7.5f, -5.5f);
        host.RunFor(1.5f);
        float spin = heli.transform.InverseTransformDirection(heli.rigidbody.angularVelocity).Y;
        Assert.True(spin > 1.2f, $"spins at {spin} rad/s");
        Assert.True(heli.rigidbody.angularVelocity.Length() <= 1.5f + 1e-3f);
        host.RunFor(8f);
        Assert.True(heli.dead, $"still at {Height(heli)} m, health {heli.health}");
        Assert.True(Height(heli) < 10f);
    }

    [Fact]
    public void Upside_down_a_piloted_helicopter_loses_30_health_a_second()
    {
        var heli = Make(new Vector3(0f, 500f, 0f), rotation: Quat.Euler(0f, 0f, 180f));
        SeatPilot(heli);
        float before = heli.health;
        host.RunFor(1f);
        Assert.InRange(before - heli.health, 29f, 31.5f);
        // Empty, it loses nothing.
        heli.seats[0].occupant!.LeaveSeat();
        before = heli.health;
        host.RunFor(1f);
        Assert.Equal(before, heli.health);
    }

    [Fact]
    public void The_rotor_shows_its_blades_up_to_80_percent_and_its_blurred_disc_above_and_spins_with_the_rotor_speed()
    {
        Ground(2000f);
        var heli = Make(Vector3.Zero, transport: true);
        var blades = heli.rotor!.GetComponent<Renderer>()!;
        var disc = heli.rotor.GetChild(0).GetComponent<Renderer>()!;
        Assert.True(blades.enabled);
        Assert.False(disc.enabled);
        var pilot = SeatPilot(heli);
        pilot.input = new Vector4(0f, -1f, 0f, 0f);
        host.RunFor(2.5f);
        Assert.True(blades.enabled && !disc.enabled, $"rotor speed {heli.RotorSpeed}");
        host.RunFor(1f);
        Assert.True(!blades.enabled && disc.enabled);
        var before = heli.rotor.localRotation;
        host.Step();
        float turned = Quat.Angle(before, heli.rotor.localRotation);
        Assert.Equal(1000f / 60f, turned, 1);
        Assert.Equal(0.5f, heli.audio!.volume, 2);
        Assert.True(heli.audio.isPlaying);
        heli.Damage(heli.maxHealth);
        heli.Die();
        Assert.False(heli.rotor.gameObject.activeSelf);
        Assert.False(heli.audio.isPlaying);
    }

    [Fact]
    public void A_helicopter_standing_on_its_pad_is_avoided_by_bots_and_one_in_the_air_is_not()
    {
        Ground(2000f);
        var parked = Make(Vector3.Zero);
        var hovering = Make(new Vector3(50f, 8f, 0f));
        var pilot = SeatPilot(hovering);
        pilot.input = new Vector4(0f, 1f, 0f, 0f);
        host.RunFor(2f);
        Assert.True(parked.ShouldBeAvoided());
        Assert.False(parked.IsAirborne);
        Assert.True(hovering.IsAirborne);
        hovering.rigidbody!.velocity = Vector3.Zero;
        Assert.True(hovering.IsStill());
        Assert.False(hovering.ShouldBeAvoided());
    }

    [Fact]
    public void Out_of_a_helicopter_in_the_air_a_soldier_jumps_at_the_seat_exit_and_on_the_ground_steps_down_beside_it()
    {
        Ground(2000f);
        var flying = Make(new Vector3(0f, 100f, 0f));
        SeatPilot(flying);
        var soldier = flying.seats[0].occupant!;
        Assert.True(flying.IsAirborne);
        var exit = flying.seats[0].ExitPoint();
        soldier.LeaveSeat();
        Assert.True(Vector3.Distance(soldier.transform.position, exit) < 0.05f, $"out at {soldier.transform.position}, exit {exit}");
        var parked = Make(new Vector3(40f, 0f, 0f));
        host.RunFor(1f);
        Assert.True(soldier.EnterSeat(parked.seats[0]));
        soldier.LeaveSeat();
        Assert.True(soldier.transform.position.Y < 0.2f, $"out at {soldier.transform.position}");
    }
}
