using Skirmish.Content.Vehicles;
using Skirmish.Game.Ai;
using Skirmish.Game.Vehicles;

namespace Skirmish.Game.Tests.Ai;

/// <summary>A bot pilot's inputs: take-off, height over the ground probe, travel, attack runs.</summary>
public sealed class AiHelicopterTests : IDisposable
{
    readonly AiWorld world = new(frame: 1f / 60f);

    public AiHelicopterTests() => AiWorld.Ground(3000f);

    public void Dispose() => world.Dispose();

    (AiActorController pilot, Helicopter heli) Crew(Vector3 at, float preferredHeight = 40f)
    {
        var heli = VehicleTemplates.AttackHelicopter(0).Instantiate(at, Quaternion.Identity).GetComponent<Helicopter>()!;
        var pilot = world.Bot(0, new Vector3(at.X + 6f, 0f, at.Z), null, new string?[] { null });
        pilot.helicopterTargetFlightHeight = preferredHeight;
        Assert.True(pilot.actor.EnterSeat(heli.seats[0]));
        return (pilot, heli);
    }

    [Fact]
    public void The_collective_climbs_by_the_metres_short_of_the_preferred_height_and_tilts_only_within_5_m_of_it()
    {
        // Over flat ground the probe sphere falls 9 m further than the height: h = height + 9.
        var cases = new (float heightShort, float lift, bool tilts)[] { (10f, 10f, false), (3f, 3f, true), (-20f, -0.2f, true) };
        foreach (var (heightShort, lift, tilts) in cases)
        {
            var (pilot, heli) = Crew(new Vector3(0f, 40f - 9f - heightShort, 0f));
            heli.rigidbody!.isKinematic = true;
            pilot.hasFlightTarget = true;
            pilot.flightTargetPosition = new Vector3(0f, 0f, 300f);
            world.Step();
            var input = pilot.HelicopterInput();
            Assert.Equal(lift, input.Y, 2);
            // Straight ahead and level: no yaw or roll; the pitch is 0.1 × 25° nose down when it travels.
            Assert.Equal(0f, input.X, 3);
            Assert.Equal(0f, input.Z, 3);
            Assert.Equal(tilts ? 2.5f : 0f, input.W, 2);
            // A destination to the right turns the nose right and rolls right; 20 m ahead tilts by 40 %.
            pilot.flightTargetPosition = new Vector3(20f, 0f, 0.001f);
            input = pilot.HelicopterInput();
            Assert.Equal(90f * 0.01f, input.X, 2);
            Assert.Equal(tilts ? 0.1f * 0.4f * 25f : 0f, input.Z, 2);
            Object.DestroyImmediate(heli.gameObject);
            Object.DestroyImmediate(pilot.gameObject);
        }
    }

    [Fact]
    public void The_crew_waits_on_the_ground_until_all_are_in_then_the_collective_ramps_from_minus_1_over_2_s()
    {
        var (pilot, heli) = Crew(Vector3.Zero);
        var mate = world.Bot(0, new Vector3(-30f, 0f, 0f), null, new string?[] { null });
        var squad = new Squad(new List<AiActorController> { pilot, mate }, 0f);
        squad.SetAlreadyInVehicle(heli);
        world.RunFor(3f);
        // While the mate is out the take-off keeps starting again: the lift stays low and nothing steers.
        var input = pilot.HelicopterInput();
        Assert.InRange(input.Y, -1f, -0.62f);
        Assert.Equal(Vector3.Zero, new Vector3(input.X, input.Z, input.W));
        Assert.True(heli.transform.position.Y < 0.2f);
        Assert.True(mate.actor.EnterSeat(heli.seats[1]));
        world.RunFor(0.5f);
        world.RunFor(1.5f, () => pilot.helicopterTakeoffAction.Ratio() >= 0.5f);
        Assert.Equal(-0.25f, pilot.HelicopterInput().Y, 1);
        world.RunFor(1.2f);
        Assert.True(pilot.helicopterTakeoffAction.TrueDone());
        // Then it climbs to its height.
        Assert.Equal(1f, Vehicle.Clamp4(pilot.HelicopterInput()).Y);
        world.RunFor(15f);
        Assert.InRange(heli.transform.position.Y, 20f, 45f);
    }

    [Fact]
    public void An_attack_run_of_4_s_starts_for_a_target_ahead_within_200_m_and_the_next_not_within_8_s()
    {
        var (pilot, heli) = Crew(new Vector3(0f, 60f, 0f));
        heli.rigidbody!.isKinematic = true;
        var enemy = world.Bot(1, new Vector3(0f, 0f, 250f), null, new string?[] { null });
        pilot.target = enemy.actor;
        pilot.HelicopterStep(heli);
        Assert.True(pilot.helicopterAttackAction.TrueDone(), "out of range");
        enemy.actor.transform.position = new Vector3(0f, 0f, -150f);
        pilot.HelicopterStep(heli);
        Assert.True(pilot.helicopterAttackAction.TrueDone(), "behind");
        enemy.actor.transform.position = new Vector3(0f, 0f, 150f);
        pilot.target = enemy.actor;
        pilot.HelicopterStep(heli);
        Assert.False(pilot.helicopterAttackAction.TrueDone());
        Assert.Equal(1, AiStats.helicopterAttackRuns);
        // The run points the nose at the target with 2.5 times the gain: 60 m up, 150 m off, 22° nose down,
        // less the aim above it that the rockets' drop asks for.
        var aim = enemy.actor.CenterPosition() + pilot.WeaponLead() - heli.transform.position;
        Assert.True(aim.Y > -59f, "aims above the target");
        float pitchTarget = MathF.Atan2(-aim.Y, aim.Flat().Length()) * 180f / MathF.PI;
        var input = pilot.HelicopterInput();
        Assert.InRange(input.W, 2.5f * 0.1f * (pitchTarget - 2f), 2.5f * 0.1f * (pitchTarget + 2f));
        world.RunFor(4.1f);
        Assert.True(pilot.helicopterAttackAction.TrueDone());
        pilot.HelicopterStep(heli);
        Assert.True(pilot.helicopterAttackAction.TrueDone(), "cooling down");
        world.RunFor(4f);
        pilot.target = enemy.actor;
        pilot.HelicopterStep(heli);
        Assert.False(pilot.helicopterAttackAction.TrueDone());
    }
}
