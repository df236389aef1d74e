/*
 * Exercises weapons bound to a vehicle seat by running a small simulated world and reading the
 * gun's state, its muzzle and the bullets it spawned. Each test makes a two-seat vehicle, mounts a
 * gun as seat 1's weapon, then seats a soldier whose test controller supplies look, trigger, aim
 * and reload as plain fields. That order matters, because taking the seat is what hands the gun to
 * its user. Input set on the controller takes effect only when the host is stepped. The options
 * and the touch look value are global state, so the constructor and Dispose set them around every
 * test.
 */
using Skirmish.Game.Player;
using Skirmish.Game.Soldiers;
using Skirmish.Game.Tests.Vehicles;
using Skirmish.Game.Ui;
using Skirmish.Game.Vehicles;
using Skirmish.Game.Weapons;

namespace Skirmish.Game.Tests.Weapons;

/// <summary>
/// Guns fixed to a seat: their own spare rounds, drawing and putting away with the seat, firing along the
/// muzzle, turrets turning at their limits, barrels taking turns, the camera-aimed gun and the horn. The
/// guns sit on a plain two-seat vehicle whose second seat is the gunner's.
/// </summary>
public sealed class MountedWeaponTests : VehicleWorld
{
    static readonly Template Bullet = WeaponWorld.BulletTemplate(new Projectile.Configuration { speed = 300f, damage = 10f });

    public MountedWeaponTests()
    {
        Ground(400f);
        // With the option off, an empty gun stays empty until a test presses reload or configures
        // forceAutoReload.
        OptionsUi.GetOptions().autoReload = false;
    }

    public override void Dispose()
    {
        // The options and the look value outlive the world, so they are put back separately.
        // autoReload is set to true outright, not to a remembered value.
        base.Dispose();
        OptionsUi.GetOptions().autoReload = true;
        MouseLook.ClearTouchLookValue();
    }

    /// <summary>
    /// The times are short so that tests can wait them out: 0.05 s between shots empties ten rounds
    /// in about half a second, and a reload takes another 0.5 s. Zero kick keeps recoil out of the
    /// direction checks.
    /// </summary>
    static Weapon.Configuration Gun(int ammo = 10, int spare = 25, bool auto = true, bool forceAutoReload = false) => new()
    {
        auto = auto, ammo = ammo, spareAmmo = spare, cooldown = 0.05f, unholsterTime = 0.1f, reloadTime = 0.5f, forceAutoReload = forceAutoReload,
        kickback = 0f, randomKick = 0f, projectileTemplate = Bullet,
    };

    /// <summary>A gun of kind T on the vehicle 1.5 m up, facing forward, with its muzzle 0.5 m ahead, as the weapon of seat 1.</summary>
    static T Mount<T>(Vehicle v, Weapon.Configuration config, Action<T, Transform>? build = null) where T : MountedWeapon, new()
    {
        var go = new GameObject(typeof(T).Name);
        // The object stays inactive until its configuration, muzzle and audio are in place, so
        // that activation finds a complete gun.
        go.SetActive(false);
        go.transform.SetParent(v.transform, false);
        go.transform.localPosition = new Vector3(0f, 1.5f, 0f);
        var gun = go.AddComponent<T>();
        var muzzle = new GameObject("Muzzle").transform;
        muzzle.SetParent(go.transform, false);
        muzzle.localPosition = new Vector3(0f, 0f, 0.5f);
        // The muzzle is set on a clone, so the configuration passed in does not acquire this gun's
        // transform.
        var c = config.Clone();
        c.muzzle = muzzle;
        gun.configuration = c;
        // Runs after the configuration is assigned and before activation, so a builder can move
        // the muzzle, as RingGun does, or add parts the gun needs when it wakes.
        build?.Invoke(gun, go.transform);
        var audio = go.AddComponent<AudioSource>();
        // 11025 samples at 22050 Hz last half a second, long enough for a test to see the source
        // playing a step after the shot.
        audio.clip = AudioClip.Create("shot", new float[11025], 22050);
        audio.playOnAwake = false;
        go.SetActive(true);
        v.seats[1].type = Seat.Type.Gunner;
        v.seats[1].weapon = gun;
        return gun;
    }

    /// <summary>A soldier with a test controller sitting in the seat.</summary>
    TestController Sit(Vehicle v, int seat = 1, bool bot = true)
    {
        // The soldier is created, given a step, spawned 4 m beside the vehicle and only then
        // seated. A refused seat fails here and not later in some unrelated check. The soldier
        // himself is reached through the returned controller's actor.
        var (a, c) = WeaponWorld.CreateSoldier(v.transform.position + Vector3.UnitX * 4f, Quaternion.Identity, 0, bot);
        host.Step();
        a.SpawnAt(v.transform.position + Vector3.UnitX * 4f);
        Assert.True(a.EnterSeat(v.seats[seat]));
        return c;
    }

    Vehicle Vehicle() => MakeVehicle<Vehicle>(new Vector3(0f, 0f, 0f), seatCount: 2);

    int Bullets => Object.FindObjectsOfType<Projectile>().Count;

    [Fact]
    public void The_seat_gun_is_drawn_in_hand_fires_along_its_muzzle_and_stays_with_the_vehicle_when_its_gunner_leaves()
    {
        var v = Vehicle();
        var gun = Mount<MountedWeapon>(v, Gun());
        var g = Sit(v);
        Assert.Same(gun, g.actor.activeWeapon);
        Assert.Same(g.actor, gun.user);
        // Waits past the 0.1 s unholster time; the other firing tests do the same.
        host.RunFor(0.2f);
        // The gunner looks to the side; the bullet goes where the gun points.
        g.facing = Vector3.UnitX;
        g.fire = true;
        // One step with the trigger down gives exactly one shot, which Single() below relies on
        // and the count of 10 - 1 = 9 confirms.
        host.Step();
        var bullet = Object.FindObjectsOfType<Projectile>().Single();
        Assert.True(Vector3.Dot(bullet.transform.forward, Vector3.UnitZ) > 0.999f);
        Assert.Same(g.actor, bullet.source);
        Assert.Equal(9, gun.ammo);

        // The trigger is still held as he leaves, so the checks show that leaving itself ends the
        // fire and puts the gun away.
        g.actor.LeaveSeat();
        Assert.Null(gun.user);
        Assert.False(gun.holdingFire);
        Assert.False(gun.unholstered);
        Assert.True(gun.gameObject.activeInHierarchy);
        Assert.NotSame(gun, g.actor.activeWeapon);
    }

    [Fact]
    public void A_mounted_gun_keeps_its_own_spare_rounds_and_its_rounds_stay_with_it_from_one_gunner_to_the_next()
    {
        var v = Vehicle();
        var gun = Mount<MountedWeapon>(v, Gun(ammo: 10, spare: 25));
        var first = Sit(v);
        host.RunFor(0.2f);
        first.fire = true;
        host.RunFor(1f);
        Assert.Equal(0, gun.ammo);
        first.fire = false;
        first.reload = true;
        // Outlasts the 0.5 s reload: ten rounds move into the magazine and the spare store drops
        // from 25 to 15.
        host.RunFor(0.7f);
        Assert.Equal(10, gun.ammo);
        Assert.Equal(15, gun.GetSpareAmmo());
        // The soldier's own store for his slots is not touched.
        Assert.All(first.actor.spareAmmo, s => Assert.Equal(0, s));
        first.reload = false;
        first.fire = true;
        // Room for about three shots at 0.05 s apart; the range below allows for where the frames
        // fall.
        host.RunFor(0.12f);
        first.fire = false;
        host.Step();
        int left = gun.ammo;
        Assert.InRange(left, 7, 9);
        first.actor.LeaveSeat();

        var second = Sit(v);
        Assert.Equal(left, gun.ammo);
        Assert.Equal(15, gun.GetSpareAmmo());
        // Taking more than is left takes what is left, and the store never goes below zero.
        Assert.Equal(15, gun.RemoveSpareAmmo(100));
        Assert.Equal(0, gun.RemoveSpareAmmo(5));
        Assert.Equal(0, gun.GetSpareAmmo());
        Assert.False(gun.HasSpareAmmo());
        Assert.Same(second.actor, gun.user);
    }

    [Fact]
    public void A_gun_with_unlimited_spare_rounds_reloads_forever_without_its_store_changing()
    {
        var v = Vehicle();
        // The spare count of -2 is the unlimited case. forceAutoReload is needed because the
        // option is off and the test never presses reload.
        var gun = Mount<MountedWeapon>(v, Gun(ammo: 5, spare: -2, forceAutoReload: true));
        var g = Sit(v);
        host.RunFor(0.2f);
        g.fire = true;
        host.RunFor(6f);
        // Twenty shots are four magazines of five, so the count can only be reached by repeated
        // reloads.
        Assert.True(WeaponStats.shotsFired >= 20, $"shots {WeaponStats.shotsFired}");
        Assert.Equal(-2, gun.GetSpareAmmo());
        Assert.Equal(5, gun.RemoveSpareAmmo(5));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void An_empty_gun_that_always_reloads_starts_as_soon_as_someone_sits_down(bool forceAutoReload, bool reloads)
    {
        var v = Vehicle();
        var gun = Mount<MountedWeapon>(v, Gun(forceAutoReload: forceAutoReload));
        host.Step();
        gun.ammo = 0;
        Sit(v);
        // Checked with no step after boarding, so taking the seat must itself have started the
        // reload.
        Assert.Equal(reloads, gun.reloading);
        host.RunFor(0.6f);
        Assert.Equal(reloads ? 10 : 0, gun.ammo);
    }

    [Fact]
    public void Shots_of_a_two_barrel_gun_take_turns_between_the_barrels()
    {
        var v = Vehicle();
        Transform[] barrels = [];
        var gun = Mount<AlternatingMountedWeapon>(v, Gun(auto: true), (g, root) =>
        {
            barrels = [Node(root, new Vector3(-0.3f, 0f, 0.5f)), Node(root, new Vector3(0.3f, 0f, 0.5f))];
            g.muzzles = barrels;
        });
        var s = Sit(v);
        host.RunFor(0.2f);
        Assert.Equal(barrels[0].position, gun.MuzzlePosition());
        var from = new List<float>();
        // Shoot is called directly with no steps between, so no cool-down is waited for and the
        // bullets still stand at their barrels when their X is read.
        for (int i = 0; i < 3; i++)
        {
            gun.Shoot(Vector3.UnitZ, true);
            from.Add(gun.CurrentMuzzle);
        }
        var xs = Object.FindObjectsOfType<Projectile>().Select(p => MathF.Round(p.transform.position.X, 1)).OrderBy(x => x).ToList();
        Assert.Equal(new[] { -0.3f, -0.3f, 0.3f }, xs);
        // The index is read after each shot and already names the next barrel: shots leave from
        // barrels 0, 1, 0 and leave the index at 1, 0, 1. That puts two bullets at -0.3 and one at
        // 0.3.
        Assert.Equal(new[] { 1f, 0f, 1f }, from);
        // One shot of two projectiles leaves from both barrels.
        gun.configuration.projectilesPerShot = 2;
        gun.Shoot(Vector3.UnitZ, true);
        // Starting at barrel 1, two projectiles use 1 and then 0, so the index returns to 1; with
        // the three earlier bullets that makes five.
        Assert.Equal(1, gun.CurrentMuzzle);
        Assert.Equal(5, Bullets);
        Assert.NotNull(s);
    }

    static Transform Node(Transform parent, Vector3 at)
    {
        var t = new GameObject("Node").transform;
        t.SetParent(parent, false);
        t.localPosition = at;
        return t;
    }

    /// <summary>
    /// The tower is tipped -90° about X, so its local Z axis points up, and the frame's +90°
    /// cancels the tilt, leaving the muzzle facing forward at rest. The muzzle is moved under the
    /// frame so that it follows both traverse and elevation.
    /// </summary>
    static MountedTurret RingGun(Vehicle v) => Mount<MountedTurret>(v, Gun(), (g, root) =>
    {
        var tower = Node(root, Vector3.Zero);
        tower.localRotation = Quat.Euler(-90f, 0f, 0f);
        var turret = Node(tower, Vector3.Zero);
        var frame = Node(turret, Vector3.Zero);
        frame.localRotation = Quat.Euler(90f, 0f, 0f);
        g.configuration.muzzle.SetParent(frame, false);
        g.towerTransform = tower;
        g.turretTransform = turret;
    });

    [Fact]
    public void A_bot_turns_a_ring_gun_five_degrees_a_frame_towards_a_side_it_looks_at_and_the_gun_stops_at_its_elevation_limits()
    {
        var v = Vehicle();
        var gun = RingGun(v);
        var g = Sit(v);
        float Yaw() => Quat.ToEuler(gun.configuration.muzzle.rotation).Y;
        g.facing = Vector3.UnitX;
        host.Step();
        Assert.Equal(5f, Yaw(), 2);
        host.Step();
        Assert.InRange(Yaw(), 9.5f, 10f);
        // The remaining turn to 90° takes many frames at 5° each, hence the long run.
        host.RunFor(2f);
        Assert.True(gun.configuration.muzzle.forward.X > 0.99f);
        // Straight up: at most 40° up; straight down: at most 15° down.
        g.facing = Vector3.UnitY;
        host.RunFor(2f);
        // Positive pitch is downward, so 40° up reads as -40; DeltaAngle turns an angle such as
        // 320° into that signed form.
        Assert.Equal(-40f, Mathf.DeltaAngle(0f, gun.turretTransform!.localEulerAngles.X), 2);
        g.facing = -Vector3.UnitY;
        host.RunFor(2f);
        Assert.Equal(15f, Mathf.DeltaAngle(0f, gun.turretTransform.localEulerAngles.X), 2);
        // Nobody there: the gun keeps its pose.
        g.actor.LeaveSeat();
        var pose = gun.configuration.muzzle.rotation;
        host.RunFor(0.5f);
        Assert.Equal(pose, gun.configuration.muzzle.rotation);
    }

    [Fact]
    public void The_players_look_drag_turns_a_ring_gun_at_most_ten_degrees_a_frame()
    {
        var v = Vehicle();
        var gun = RingGun(v);
        Sit(v, bot: false);
        var options = OptionsUi.GetOptions();
        float sensitivity = options.mouseSensitivity;
        options.mouseSensitivity = 1f;
        // The sensitivity belongs to the shared options, so it is restored even when an assertion
        // fails.
        try
        {
            // A small drag: times the sensitivity and 4.
            MouseLook.SetTouchLookValue(0.5f, 0f);
            host.Step();
            // 0.5 × 1 × 4 = 2°, well under the cap.
            Assert.Equal(2f, Quat.ToEuler(gun.configuration.muzzle.rotation).Y, 2);
            // A wild drag: 10° in all, shared between traverse and elevation.
            MouseLook.SetTouchLookValue(30f, 40f);
            var before = gun.configuration.muzzle.forward;
            host.Step();
            float turned = Vector3.Angle(before, gun.configuration.muzzle.forward);
            Assert.InRange(turned, 9f, 10.01f);
        }
        finally { options.mouseSensitivity = sensitivity; }
    }

    [Fact]
    public void A_camera_aimed_gun_follows_its_gunners_look_level_and_within_its_pitch_range()
    {
        var v = Vehicle();
        Camera? sight = null;
        var gun = Mount<MountedCameraWeapon>(v, Gun(), (g, root) =>
        {
            var c = Node(root, new Vector3(0f, 0.2f, -0.5f)).gameObject.AddComponent<Camera>();
            sight = c;
        });
        // The test sets neither value, so the gun must have switched the camera off and given it
        // its depth on activation.
        Assert.False(sight!.enabled);
        Assert.Equal(50f, sight.depth);
        var g = Sit(v, bot: false);
        g.facing = Vector3.Normalize(new Vector3(1f, 0.2f, 1f));
        host.Step();
        Assert.True(Vector3.Distance(g.facing, gun.transform.forward) < 1e-3f, $"{gun.transform.forward}");
        Assert.True(MathF.Abs(gun.transform.right.Y) < 1e-4f, "no roll");
        // Far down: held at its most downward pitch, 60°.
        g.facing = Vector3.Normalize(new Vector3(0f, -1f, 0.05f));
        host.Step();
        Assert.Equal(60f, Mathf.DeltaAngle(0f, gun.transform.localEulerAngles.X), 1);
        // The sight is on exactly while the player aims.
        host.RunFor(0.2f);
        g.aim = true;
        host.Step();
        Assert.True(gun.aiming);
        Assert.True(sight.enabled);
        // The soldier holds an aim at least 0.2 s.
        g.aim = false;
        host.RunFor(0.25f);
        Assert.False(sight.enabled);
        g.aim = true;
        host.Step();
        // Aim is still held here, so leaving the seat alone must switch the sight off.
        g.actor.LeaveSeat();
        Assert.False(sight.enabled);
    }

    [Fact]
    public void The_horn_sounds_and_marks_its_driver_but_fires_nothing_and_uses_no_rounds()
    {
        var v = Vehicle();
        // A bullet template is supplied so that finding no projectiles shows the horn does not
        // fire one, not that it had none to fire.
        var horn = Mount<CarHorn>(v, new Weapon.Configuration { ammo = -1, spareAmmo = -1, cooldown = 0.5f, unholsterTime = 0.1f, projectileTemplate = Bullet, loud = true });
        var g = Sit(v);
        // Past the cool-down counted from the start of the clock.
        host.RunFor(0.6f);
        Assert.False(g.actor.IsHighlighted());
        Assert.False(horn.audio!.isPlaying);
        g.fire = true;
        host.Step();
        Assert.True(horn.audio!.isPlaying);
        Assert.True(g.actor.IsHighlighted());
        Assert.Equal(-1, horn.ammo);
        Assert.Equal(0, Bullets);
        Assert.Empty(g.recoil);
        // Held, it sounds once; pressed again after the cool-down, again.
        float first = horn.lastFired;
        // Longer than the 0.5 s cool-down, so an unchanged lastFired shows that holding the button
        // does not repeat the horn.
        host.RunFor(0.6f);
        Assert.Equal(first, horn.lastFired);
        g.fire = false;
        // The release needs a step of its own, or the horn would see one unbroken press.
        host.Step();
        g.fire = true;
        host.Step();
        Assert.True(horn.lastFired > first);
    }
}
