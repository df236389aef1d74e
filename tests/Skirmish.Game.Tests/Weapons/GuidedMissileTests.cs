using Skirmish.Content.Arsenal;
using Skirmish.Content.Vehicles;
using Skirmish.Game.Ai;
using Skirmish.Game.Soldiers;
using Skirmish.Game.Tests.Ai;
using Skirmish.Game.Tests.Vehicles;
using Skirmish.Game.Vehicles;
using Skirmish.Game.Weapons;

namespace Skirmish.Game.Tests.Weapons;

/// <summary>The guided launcher in a bot's hands, against a car driving across its view 300 m away.</summary>
public class GuidedMissileTests
{
    /// <summary>An enemy soldier with a hit zone at the wheel of the car, holding the throttle.</summary>
    static VehicleWorld.Driver Drive(AiWorld w, Car car, Vector2 input)
    {
        var go = new GameObject("Driver");
        go.SetActive(false);
        var actor = go.AddComponent<Actor>();
        var driver = go.AddComponent<VehicleWorld.Driver>();
        driver.actor = actor;
        actor.controller = driver;
        TestSoldier.AddBody(go, actor);
        go.SetActive(true);
        actor.aiControlled = true;
        actor.SetTeam(1);
        w.Step();
        actor.SpawnAt(car.transform.position + Vector3.UnitX * 4f);
        Assert.True(actor.EnterSeat(car.seats[0]));
        driver.input = input;
        return driver;
    }

    [Fact]
    public void A_bot_locks_on_to_a_moving_car_300_m_away_and_the_missile_strikes_it_from_above()
    {
        using var w = new AiWorld(frame: 1f / 60f);
        AiWorld.Ground(1400f);
        WeaponStats.Reset();
        var car = VehicleTemplates.LightCar(1).Instantiate(new Vector3(-40f, 0.1f, 300f), Quat.Euler(0f, 90f, 0f)).GetComponent<Car>()!;
        w.RunFor(1f);
        // Throttle for 150 N m a wheel: a car crossing at about 10 m/s.
        Drive(w, car, new Vector2(0f, 150f / car.maxTorque));
        var bot = w.Bot(0, Vector3.Zero, Vector3.UnitZ, "SPEARHEAD");
        var launcher = (Javelin)bot.actor.activeWeapon!;

        float lockingFrom = -1f, launchedAt = -1f;
        JavelinMissile? missile = null;
        Vector3 missileForward = default, missilePosition = default;
        var carStart = car.transform.position;
        w.RunFor(40f, () =>
        {
            if (lockingFrom < 0f && launcher && launcher.target == car) lockingFrom = w.Now;
            missile ??= Object.FindObjectOfType<JavelinMissile>();
            if (missile && missile!.enabled)
            {
                if (launchedAt < 0f) launchedAt = w.Now;
                missileForward = missile.transform.forward;
                missilePosition = missile.transform.position;
            }
            return car.burning || car.dead;
        });

        Assert.True(lockingFrom > 0f, "never took the car as its target");
        Assert.NotNull(missile);
        // Launched at the car, once the lock had been held for its two seconds.
        Assert.Same(car.transform, missile!.target);
        Assert.True(launchedAt >= lockingFrom + 2f, $"launched at {launchedAt}, locking from {lockingFrom}");
        Assert.True(Vector3.Distance(car.transform.position, carStart) > 20f && car.Velocity().Length() > 5f, "the car did not drive");
        Assert.True(car.burning || car.dead, $"car health {car.health}, missiles {WeaponStats.missilesFired}");
        Assert.Equal(1, WeaponStats.missileKills);
        Assert.True(missileForward.Y < -0.8f, $"struck with forward {missileForward}");
        Assert.True(missilePosition.Y > car.transform.position.Y + 0.5f, $"struck at {missilePosition}, car at {car.transform.position}");
    }

    // ---------------- the launcher in the player's hands ----------------

    /// <summary>
    /// The player's soldier at <paramref name="at"/> (default the origin) holding the launcher, drawn, its
    /// sight along +z pitched down by <paramref name="pitch"/>° (the hand is 1.4 m above the feet).
    /// </summary>
    static (Actor actor, TestController controller, Javelin launcher) Launcher(WeaponWorld w, float pitch = 0f, Vector3? at = null)
    {
        Arsenal.Create();
        var (a, c) = WeaponWorld.Holding(w.host, at ?? Vector3.Zero, bot: false, "SPEARHEAD");
        var hand = a.activeWeapon!.transform.parent!;
        hand.localRotation = Quat.Euler(pitch, 0f, 0f);
        c.facing = hand.forward;
        w.RunFor(2f);
        return (a, c, (Javelin)a.activeWeapon!);
    }

    /// <summary>A test vehicle whose seat 0 holds a soldier of <paramref name="team"/>, or an empty one (team -1).</summary>
    static Vehicle Vehicle(WeaponWorld w, Vector3 position, int team = -1, Action<Vehicle>? configure = null)
    {
        var v = VehicleWorld.MakeVehicle<Vehicle>(position, configure: configure);
        if (team < 0) return v;
        var (driver, _) = WeaponWorld.CreateSoldier(position + Vector3.UnitX * 4f, Quaternion.Identity, team, bot: true);
        w.Step();
        driver.SpawnAt(position + Vector3.UnitX * 4f);
        Assert.True(driver.EnterSeat(v.seats[0]));
        return v;
    }

    static void Move(Vehicle v, Vector3 position)
    {
        v.transform.position = position;
        v.rigidbody!.position = position;
    }

    [Theory]
    [InlineData(0.8f, true)]
    [InlineData(1.2f, false)]
    public void A_lock_takes_two_seconds_in_the_cone_and_lasts_one_second_out_of_it(float outOfView, bool kept)
    {
        using var w = new WeaponWorld();
        var (_, c, launcher) = Launcher(w);
        var vehicle = Vehicle(w, new Vector3(0f, 0f, 100f));
        c.aim = true;
        w.Step();
        w.RunFor(1.9f);
        Assert.Same(vehicle, launcher.target);
        Assert.True(launcher.IsLocking());
        Assert.False(launcher.HasLock());
        w.RunFor(0.2f);
        Assert.True(launcher.HasLock());

        Move(vehicle, new Vector3(60f, 0f, 100f));
        w.RunFor(outOfView);
        Move(vehicle, new Vector3(0f, 0f, 100f));
        w.Step(2);
        Assert.Equal(kept, launcher.HasLock());
        Assert.Same(vehicle, launcher.target);

        // Lowering the sight lets the lock go.
        c.aim = false;
        w.Step(2);
        Assert.False(launcher.IsLocking());
    }

    [Fact]
    public void The_lock_goes_to_an_enemy_before_a_nearer_friend_and_never_behind_a_hill()
    {
        using var w = new WeaponWorld();
        w.Wall(new Vector3(0f, -0.5f, 0f), new Vector3(2000f, 1f, 2000f));
        var (_, c, launcher) = Launcher(w);
        var empty = Vehicle(w, new Vector3(0f, 0f, 40f));
        var friend = Vehicle(w, new Vector3(1f, 0f, 70f), team: 0);
        var enemy = Vehicle(w, new Vector3(-1f, 0f, 130f), team: 1);
        c.aim = true;
        w.Step(2);
        Assert.Same(enemy, launcher.target);
        Assert.Equal(new[] { enemy, empty, friend }, launcher.GetSortedTargets());

        // A ridge hides the enemy: the nearest vehicle that can be seen is taken instead.
        c.aim = false;
        w.Step();
        w.Wall(new Vector3(0f, 2f, 100f), new Vector3(60f, 6f, 4f));
        c.aim = true;
        w.Step(2);
        Assert.Same(empty, launcher.target);
        Assert.NotSame(enemy, launcher.FindTarget());
    }

    /// <summary>Runs until the missile has struck (its flight switched off), tracking its highest point; the missile or none.</summary>
    static JavelinMissile? Fly(WeaponWorld w, float seconds, out float highest, out Vector3 struckAt)
    {
        JavelinMissile? missile = null;
        float top = float.MinValue;
        var at = Vector3.Zero;
        w.host.RunFor(seconds, () =>
        {
            missile ??= Object.FindObjectOfType<JavelinMissile>();
            if (!missile) return false;
            at = missile!.transform.position;
            top = MathF.Max(top, at.Y);
            return !missile.enabled;
        });
        highest = top;
        struckAt = at;
        return missile;
    }

    [Fact]
    public void A_missile_at_a_designated_ground_point_strikes_within_a_few_metres_of_it()
    {
        using var w = new WeaponWorld();
        w.Wall(new Vector3(0f, -0.5f, 0f), new Vector3(2000f, 1f, 2000f));
        // On a rise 3 m high, looking down onto the plain.
        w.Wall(new Vector3(0f, 1.5f, 0f), new Vector3(4f, 3f, 4f));
        var (_, c, launcher) = Launcher(w, pitch: 2f, at: new Vector3(0f, 3f, 0f));
        c.aim = true;
        w.Step();
        // Fired without a lock: the sight's point on the ground is designated, then locked.
        c.fire = true;
        w.Step();
        c.fire = false;
        Assert.True(launcher.hasManualTarget);
        var point = launcher.manualTargetPoint;
        Assert.InRange(point.Z, 100f, 140f);
        w.RunFor(2.1f);
        Assert.True(launcher.HasLock());
        Assert.True(launcher.lockingOnManualTarget);
        c.fire = true;
        w.Step();
        c.fire = false;
        Assert.Equal(1, WeaponStats.missilesFired);
        Assert.Equal(0, launcher.ammo);

        var missile = Fly(w, 30f, out float highest, out var struckAt);
        Assert.NotNull(missile);
        Assert.False(missile!.enabled);
        Assert.True(highest > 20f, $"highest {highest}");
        Assert.True(Vector3.Distance(struckAt, point) < 3f, $"struck {struckAt}, point {point}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_strike_from_steeply_above_does_more_than_a_direct_one_and_a_direct_path_never_climbs(bool directPath)
    {
        using var w = new WeaponWorld();
        w.Wall(new Vector3(0f, -0.5f, 0f), new Vector3(2000f, 1f, 2000f));
        // Fired level from the shoulder over level ground: the missile must clear the ground before it ignites.
        var (_, c, launcher) = Launcher(w);
        // A direct-path vehicle flies: it hovers at the launcher's height, with a body round its origin.
        var at = directPath ? new Vector3(0f, 1.4f, 160f) : new Vector3(0f, 0f, 160f);
        var vehicle = Vehicle(w, at, team: 1, configure: v =>
        {
            v.maxHealth = 5000f;
            v.directJavelinPath = directPath;
            var core = new GameObject("Core") { layer = Common.Layers.VEHICLE };
            core.transform.SetParent(v.transform, false);
            core.AddComponent<BoxCollider>().size = new Vector3(2f, 1.2f, 4f);
        });
        c.aim = true;
        w.Step();
        w.RunFor(2.1f);
        Assert.True(launcher.HasLock());
        c.fire = true;
        w.Step();
        c.fire = false;

        var missile = Fly(w, 30f, out float highest, out var dbg);
        Assert.NotNull(missile);
        float damage = vehicle.maxHealth - vehicle.health;
        if (directPath)
        {
            Assert.True(highest < at.Y + 3f, $"climbed to {highest}");
            Assert.InRange(damage, missile!.damage, missile.damage + 300f);
        }
        else
        {
            Assert.True(highest > 100f, $"climbed only to {highest}");
            Assert.InRange(damage, missile!.divingDamage, missile.divingDamage + 300f);
        }
    }
}
