/*
 * Checks the tank from the driver's input down to wheel torque, brakes, engine pitch, track
 * visuals, turret joints, damage and the explosion. Each test gets a new tank that has settled on
 * flat ground; SeatDriver then supplies a driver whose input steers the tracks and whose facing
 * aims the gun, since seat 0 holds both jobs. Values the tank sets itself, such as torques and
 * joint targets, are compared closely, while results of the physics, such as speed and yaw, are
 * only held to bounds.
 */
using Skirmish.Content.Vehicles;
using Skirmish.Game.Soldiers;
using Skirmish.Game.Vehicles;
using Skirmish.Game.Weapons;

namespace Skirmish.Game.Tests.Vehicles;

/// <summary>The tank of the content on flat ground: skid steering, brakes, tracks, the turret and its gun, armour and death.</summary>
public sealed class TankTests : VehicleWorld
{
    readonly Tank tank;

    public TankTests()
    {
        Ground(1000f);
        tank = VehicleTemplates.Tank(0).Instantiate(new Vector3(0f, 0f, -200f), Quaternion.Identity).GetComponent<Tank>()!;
        // The tank is given time to come to rest on its suspension, so that the tests don't
        // measure the drop.
        host.RunFor(1.5f);
    }

    IEnumerable<WheelCollider> Left => tank.wheelCollidersLeft;
    IEnumerable<WheelCollider> Right => tank.wheelCollidersRight;
    TankTurret Cannon => (TankTurret)tank.seats[0].weapon!;

    /// <summary>
    /// Left is y + x and right is y - x, each limited to ±1. For (1, 1) that gives 2, cut to 1, and
    /// 0; for (0.5, -1) it gives -0.5 and -1.5, cut to -1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 1f)]
    [InlineData(1f, 0f, 1f, -1f)]
    [InlineData(-1f, 0f, -1f, 1f)]
    [InlineData(1f, 1f, 1f, 0f)]
    [InlineData(0.5f, -1f, -0.5f, -1f)]
    public void The_sides_are_driven_by_throttle_plus_and_minus_steering(float x, float y, float left, float right)
    {
        var d = SeatDriver(tank);
        d.input = new Vector2(x, y);
        host.Step();
        Assert.All(Left, w => Assert.Equal(left * tank.maxTorque, w.motorTorque, 3));
        Assert.All(Right, w => Assert.Equal(right * tank.maxTorque, w.motorTorque, 3));
        // This holds for both sides, even one whose torque is 0, as the right side at (1, 1):
        // while the driver gives any input here, no wheel is braked and all have the driving grip.
        Assert.All(Left.Concat(Right), w =>
        {
            Assert.Equal(0f, w.brakeTorque);
            Assert.Equal(tank.driveStiffness, w.forwardFriction.stiffness);
        });
    }

    [Fact]
    public void An_idle_tank_holds_on_its_brakes_with_normal_grip_and_its_engine_dies_down()
    {
        var d = SeatDriver(tank);
        d.input = new Vector2(0f, 1f);
        host.RunFor(3f);
        Assert.Equal(1f, tank.EnginePitch, 3);
        // A driver with no wish: brakes on, normal grip, the engine idles at 0.7.
        d.input = Vector2.Zero;
        host.RunFor(2f);
        Assert.All(Left.Concat(Right), w =>
        {
            Assert.Equal(0f, w.motorTorque);
            Assert.Equal(tank.idleBrakeTorque, w.brakeTorque);
            Assert.Equal(1f, w.forwardFriction.stiffness);
        });
        Assert.Equal(0.7f, tank.EnginePitch, 2);
        // Without a driver it falls towards silence at 0.4 a second.
        d.actor.LeaveSeat();
        host.RunFor(1f);
        Assert.Equal(0.3f, tank.EnginePitch, 2);
        // Another second at that rate would take 0.3 to -0.1. The pitch stops at exactly 0, and
        // the sound is off by then.
        host.RunFor(1f);
        Assert.Equal(0f, tank.EnginePitch);
        Assert.False(tank.audio!.isPlaying);
        Assert.True(tank.IsStill());
    }

    [Fact]
    public void Full_steering_alone_turns_the_tank_on_the_spot()
    {
        var d = SeatDriver(tank);
        var start = tank.transform.position;
        d.input = new Vector2(1f, 0f);
        host.RunFor(4f);
        // The angle is read within ±180°, so a turn of more than half a circle in these 4 s would
        // come out negative and fail.
        float yaw = Mathf.DeltaAngle(0f, tank.transform.eulerAngles.Y);
        // Clockwise seen from above (to the right), at tens of degrees a second, without going anywhere.
        Assert.True(yaw > 40f, $"turned {yaw}°");
        Assert.True(Vector3.Distance(start, tank.transform.position) < 1f, $"moved {Vector3.Distance(start, tank.transform.position)} m");
        Assert.True(tank.transform.up.Y > 0.99f);

        d.input = new Vector2(0f, 1f);
        host.RunFor(6f);
        // The tank now heads somewhere else, so its speed is taken along its own axis and not the
        // world's.
        Assert.True(tank.LocalVelocity().Z > 7f, $"speed {tank.LocalVelocity().Z}");
    }

    [Fact]
    public void At_rest_the_tracks_sit_at_their_rest_height_and_pitch_and_follow_the_wheels_when_they_rise()
    {
        foreach (var track in new[] { tank.tracksLeft!, tank.tracksRight! })
        {
            Assert.Equal(0.377f, track.localPosition.Y, 2);
            Assert.Equal(270f, track.localEulerAngles.X, 0);
        }
        // The front wheel of the left side on a kerb: that track's front rises (the band inside the node, which
        // undoes its 90°, shows the pitch without the ambiguity of Euler angles near 90°).
        var front = tank.wheelCollidersLeft[0].transform.position;
        // The kerb is 0.15 m high with its foot on the ground, and lies under the front left wheel
        // only.
        Wall(new Vector3(front.X, 0.075f, front.Z), new Vector3(0.6f, 0.15f, 0.8f));
        host.RunFor(0.5f);
        // The height part of a unit direction in the tank's frame is the sine of the band's pitch,
        // so a lean of the whole hull doesn't count. The 0.005 asked for is about 0.3°.
        float Rise(Transform track) => tank.transform.InverseTransformDirection(track.GetChild(0).forward).Y;
        Assert.True(Rise(tank.tracksLeft!) > 0.005f, $"left rise {Rise(tank.tracksLeft!)}");
        Assert.True(Rise(tank.tracksLeft!) > Rise(tank.tracksRight!) + 0.005f, $"left {Rise(tank.tracksLeft!)}, right {Rise(tank.tracksRight!)}");
    }

    [Fact]
    public void Driving_scrolls_the_tread_of_both_tracks_and_standing_leaves_it()
    {
        var left = tank.trackOffsetLeft!.material!;
        var before = left.mainTextureOffset;
        host.RunFor(0.5f);
        Assert.True(Vector2.Distance(before, left.mainTextureOffset) < 0.01f);
        var d = SeatDriver(tank);
        d.input = new Vector2(0f, 1f);
        host.RunFor(2f);
        Assert.True(left.mainTextureOffset.X > before.X + 0.5f, $"offset {left.mainTextureOffset}");
        Assert.True(tank.trackOffsetRight!.material!.mainTextureOffset.X > 0.5f);
        // Each side needs a material of its own, or scrolling one tread would move the other with
        // it.
        Assert.NotSame(left, tank.trackOffsetRight.material);
    }

    [Fact]
    public void The_owner_marker_shows_the_drivers_side_only_while_someone_drives()
    {
        var marker = tank.ownerIndicator!.Marker!;
        Assert.False(marker.enabled);
        var d = SeatDriver(tank);
        Assert.True(marker.enabled);
        // The marker's colour is the team's, taken a fifth of the way to black.
        var blue = Color.Lerp(Common.ColorScheme.TeamColor(0), Color.black, 0.2f);
        Assert.Equal(blue, marker.material!.color);
        d.actor.LeaveSeat();
        Assert.False(marker.enabled);
    }

    [Fact]
    public void The_driver_turns_the_turret_towards_where_he_looks_at_most_five_degrees_a_frame()
    {
        var d = SeatDriver(tank);
        Assert.Same(Cannon, d.actor.activeWeapon);
        var ring = Cannon.towerJoint!;
        // Straight to the right.
        d.facing = Vector3.UnitX;
        float last = 0f;
        for (int i = 0; i < 10; i++)
        {
            host.Step();
            // This reads the angle asked of the joint, which is what the limit applies to. The
            // turret itself trails behind it, hence the 6 s before the muzzle is checked.
            float now = Mathf.DeltaAngle(0f, Quat.ToEuler(ring.targetRotation).Z);
            Assert.True(MathF.Abs(now - last) <= Tank_MAX + 1e-3f, $"frame {i}: {last} → {now}");
            last = now;
        }
        host.RunFor(6f);
        var gun = Cannon.configuration.muzzle.forward;
        Assert.True(gun.X > 0.97f, $"gun points {gun}");
        // Up: the gun lifts until its hinge stops it, 15° up.
        d.facing = Vector3.Normalize(new Vector3(1f, 1f, 0f));
        host.RunFor(3f);
        // Negative is up. He looks 45° up but the target stops at 15°, where the muzzle's Y would
        // be about 0.26, over the 0.2 asked for below.
        Assert.Equal(-15f, Cannon.cannonJoint!.spring.targetPosition, 3);
        Assert.True(Cannon.configuration.muzzle.forward.Y > 0.2f);
        // 45° down is cut in the same way, at 6° below level.
        d.facing = Vector3.Normalize(new Vector3(1f, -1f, 0f));
        host.RunFor(3f);
        Assert.Equal(6f, Cannon.cannonJoint.spring.targetPosition, 3);
    }

    const float Tank_MAX = TankTurret.MAX_TURN_DELTA;

    [Fact]
    public void The_tank_gun_fires_a_shell_that_passes_through_its_own_tank_and_bursts_on_what_lies_beyond()
    {
        var d = SeatDriver(tank);
        // Gun laid backwards over the engine deck, a wall 20 m behind the tank.
        d.facing = Vector3.Normalize(new Vector3(0.05f, 0f, -1f));
        host.RunFor(8f);
        Assert.True(Cannon.configuration.muzzle.forward.Z < -0.95f, $"gun points {Cannon.configuration.muzzle.forward}");
        // The wall is 1 m thick, so its near face is 19.5 m behind the tank. A burst more than 18
        // m back therefore means the shell got clear of the hull.
        Wall(tank.transform.position + new Vector3(0f, 2f, -20f), new Vector3(10f, 6f, 1f));
        float health = tank.health;
        // The shell starts behind the hull's back end; send one from the turret's middle through the deck instead.
        var shell = (ExplodingProjectile)Cannon.SpawnProjectile(-Vector3.UnitZ)!;
        shell.transform.position = tank.towerRigidbody!.transform.position + Vector3.UnitY * 0.3f;
        host.RunFor(0.5f);
        Assert.Equal(health, tank.health);
        Assert.False(shell.enabled);
        Assert.True(shell.transform.position.Z < tank.transform.position.Z - 18f, $"burst at {shell.transform.position}");
    }

    [Fact]
    public void Bullets_do_the_tank_no_harm_but_a_shell_and_a_blast_do()
    {
        var shooter = Soldier(1, new Vector3(0f, 0f, -170f));
        var bullet = Weapons.WeaponWorld.BulletTemplate(new Projectile.Configuration { damage = 500f, speed = 300f });
        // Five hits of 500 would show plainly if bullets counted. Each starts 15 m ahead of the
        // tank's centre and covers 60 m in the 0.2 s it is given, so it has arrived before health
        // is read.
        for (int i = 0; i < 5; i++)
        {
            var p = bullet.Instantiate(new Vector3(0f, 1.2f, -185f), Quat.LookRotation(-Vector3.UnitZ)).GetComponent<Projectile>()!;
            p.source = shooter;
            host.RunFor(0.2f);
        }
        Assert.Equal(tank.maxHealth, tank.health);
        // Same starting point and direction as the bullets, so only the kind of projectile can
        // explain the loss.
        var shell = MountedGuns.Shell.Instantiate(new Vector3(0f, 1.2f, -185f), Quat.LookRotation(-Vector3.UnitZ)).GetComponent<ExplodingProjectile>()!;
        shell.source = shooter;
        host.RunFor(0.3f);
        Assert.True(tank.health < tank.maxHealth - 700f, $"health {tank.health}");
    }

    [Fact]
    public void When_the_tank_blows_up_its_turret_comes_loose_and_is_thrown_one_physics_step_later()
    {
        var driver = SeatDriver(tank);
        // One frame now equals one physics step, which lets the test tell the step where the joint
        // goes from the step where the turret is thrown.
        host.frameStep = Time.fixedDeltaTime;
        tank.Die();
        Assert.False(driver.actor.IsSeated());
        Assert.True(driver.actor.dead, "the driver sits inside the armour and dies with it");
        Assert.All(Left.Concat(Right), w => Assert.Equal(tank.deadBrakeTorque, w.brakeTorque));
        host.Step();
        // These objects convert to bool and are false once destroyed; the joint checks below rely
        // on the same.
        Assert.False(tank.ownerIndicator);
        var turret = tank.towerRigidbody!;
        // Stops just short of the explosion, to show that the joint holds until then.
        host.RunFor(Vehicle.EXPLODE_TIME - 0.05f);
        Assert.True(tank.towerJoint);
        // The explosion: the joint goes at the end of the frame, the turret keeps still for that step.
        host.RunFor(0.05f, () => !tank.towerJoint);
        Assert.False(tank.towerJoint);
        Assert.True(turret.velocity.Y < 5f, $"turret {turret.velocity}");
        host.Step();
        Assert.True(turret.velocity.Y > 15f, $"turret {turret.velocity}");
        host.RunFor(1f);
        Assert.True(turret.transform.position.Y > tank.transform.position.Y + 5f);
        // The gun no longer aims.
        var target = Cannon.cannonJoint!.spring.targetPosition;
        host.Step();
        Assert.Equal(target, Cannon.cannonJoint.spring.targetPosition);
    }
}
