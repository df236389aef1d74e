/*
 * Checks the shared explosion routine and the projectiles that end in it or hand out supplies.
 * ActorManager.Explode is called directly for the rules on falloff, vehicles, corpses and enclosed
 * seats, while grenades and shells are instantiated from small templates and stepped through a
 * WeaponWorld until they go off. Blast supplies the explosion settings for both kinds of test.
 * WeaponStats.explosions is a running total, so tests compare it with a value read beforehand.
 * Crates are projectiles with no speed that act on nearby soldiers as time passes.
 */
using Skirmish.Game.Battle;
using Skirmish.Game.Common;
using Skirmish.Game.Soldiers;
using Skirmish.Game.Vehicles;
using Skirmish.Game.Weapons;

namespace Skirmish.Game.Tests.Weapons;

/// <summary>The registry's explosion, shells, grenades and the resupply crates.</summary>
public class ExplosionTests
{
    /// <summary>
    /// Both curves fall in a straight line from 1 at the centre to 0 at the range, so damage is 100
    /// * (1 - distance / damageRange) and balance loss is 50 * (1 - distance / balanceRange). At 3
    /// m with a damage range of 6 that is 50 damage.
    /// </summary>
    static ExplodingProjectile.ExplosionConfiguration Blast(float damageRange = 6f, float balanceRange = 9f) => new()
    {
        damage = 100f,
        balanceDamage = 50f,
        force = 400f,
        damageRange = damageRange,
        balanceRange = balanceRange,
        damageFalloff = ResponseCurve.Linear(0f, 1f, 1f, 0f),
        balanceFalloff = ResponseCurve.Linear(0f, 1f, 1f, 0f),
    };

    [Fact]
    public void DamageAndBalanceFallOffWithDistanceAndNoSoldierBeyondTheBalanceRangeIsTouched()
    {
        using var w = new WeaponWorld();
        // Soldiers' centres are 1 m above their feet: distances 3, 5 and 7 m from the blast at centre height.
        var (near, _) = w.Soldier(new Vector3(3, 0, 0));
        var (mid, _) = w.Soldier(new Vector3(-5, 0, 0));
        var (far, _) = w.Soldier(new Vector3(0, 0, 7));
        // With ranges 8 and 6, the soldier at 3 m loses 62.5 health and 25 balance, and the one at
        // 5 m loses 37.5 health. The one at 7 m is inside the damage range but outside the balance
        // range, and the balance range decides whether a soldier is reached at all.
        Assert.True(ActorManager.Explode(new Vector3(0, 1, 0), Blast(damageRange: 8f, balanceRange: 6f)));
        Assert.Equal(100f - 100f * (1f - 3f / 8f), near.health, 2);
        Assert.Equal(100f - 50f * (1f - 3f / 6f), near.balance, 2);
        Assert.Equal(100f - 100f * (1f - 5f / 8f), mid.health, 2);
        Assert.Equal(100f, far.health);
        Assert.Equal(100f, far.balance);
    }

    [Fact]
    public void VehiclesCountUpToTheDamageRangeEvenBeyondTheBalanceRange()
    {
        using var w = new WeaponWorld();
        var vehicle = new GameObject("Car").AddComponent<Vehicle>();
        vehicle.transform.position = new Vector3(7, 0, 0);
        w.manager.vehicles.Add(vehicle);
        // The car is 7 m away, so a damage range of 8 counts it as a hit although the balance
        // range is only 6. A damage range of 6.9 falls just short and the call returns false.
        Assert.True(ActorManager.Explode(Vector3.Zero, Blast(damageRange: 8f, balanceRange: 6f)));
        Assert.False(ActorManager.Explode(Vector3.Zero, Blast(damageRange: 6.9f, balanceRange: 6f)));
    }

    [Fact]
    public void DeadSoldiersArePushedButNotDamagedAndDoNotCountAsHits()
    {
        using var w = new WeaponWorld();
        var (corpse, _) = w.Soldier(new Vector3(2, 0, 0));
        // Kills the soldier first. The body lies 2 m out, inside both ranges, so the false result
        // below is due to the death and not to the distance.
        corpse.Damage(500f, 0f, false, Vector3.Zero, Vector3.UnitX, Vector3.Zero);
        float health = corpse.health;
        int explosions = WeaponStats.explosions;
        Assert.False(ActorManager.Explode(new Vector3(0, 1, 0), Blast()));
        Assert.Equal(health, corpse.health);
        // The total rises for an explosion that hit nobody, so it counts explosions and not hits.
        Assert.Equal(explosions + 1, WeaponStats.explosions);
    }

    [Fact]
    public void ExplosionsNeverPierce()
    {
        using var w = new WeaponWorld();
        var (seated, _) = w.Soldier(new Vector3(1, 0, 0));
        var seat = new GameObject("Seat").AddComponent<Seat>();
        seat.enclosed = true;
        // The seat is assigned directly instead of through EnterSeat, so the soldier stays 1 m
        // from the blast. Without the enclosed seat he would lose 100 * (1 - 1/6), about 83
        // health.
        seated.seat = seat;
        ActorManager.Explode(new Vector3(0, 1, 0), Blast());
        Assert.Equal(100f, seated.health);
    }

    /// <summary>
    /// The requested velocity is split in two: its length becomes the configured speed and its
    /// direction the rotation of the new object. The fuse is the projectile's lifetime.
    /// </summary>
    static GrenadeProjectile Grenade(WeaponWorld w, Vector3 at, Vector3 velocity, float fuse = 3f, float bounciness = 0.5f, float drag = 0.2f)
    {
        var template = new Template("Test grenade", () =>
        {
            var go = new GameObject("Grenade");
            var g = go.AddComponent<GrenadeProjectile>();
            g.configuration = new Projectile.Configuration { speed = velocity.Length(), lifetime = fuse };
            g.explosionConfiguration = Blast();
            g.bounciness = bounciness;
            g.bounceDrag = drag;
            return go;
        });
        return template.Instantiate(at, Quat.LookRotation(velocity, Vector3.UnitY)).GetComponent<GrenadeProjectile>()!;
    }

    [Fact]
    public void ADroppedGrenadeReboundsToASixthOfItsFallAndKeepsFourFifthsOfItsForwardSpeed()
    {
        // Bounciness 0.5 and drag 0.2: the speed off the ground is 0.5 × 0.8 = 0.4 of the speed onto it, so
        // the rebound rises 0.4² = 0.16 of the fall, and the forward speed drops from 3 to 2.4 m/s.
        using var w = new WeaponWorld();
        // The slab is 1 m thick and centred at y = -0.5, so the ground surface is at height 0.
        w.Wall(new Vector3(0, -0.5f, 0), new Vector3(50, 1, 50));
        const float contact = 0.1f;   // the grenade's radius: its centre's height on the ground
        var g = Grenade(w, new Vector3(0, 2f, 0), new Vector3(0, 0f, 3f), fuse: 10f);
        w.Step();
        int frames = 0;
        while (g.velocity.Y <= 0f && frames++ < 120) w.Step();
        Assert.True(g.velocity.Y > 0f, "the grenade never bounced");
        Assert.Equal(2.4f, g.velocity.Z, 1);
        float apex = g.transform.position.Y;
        // Follows the grenade up to the top of its rebound. The frame counter carries on from the
        // fall, so 240 limits both phases together.
        while (g.velocity.Y > 0f && frames++ < 240) { w.Step(); apex = MathF.Max(apex, g.transform.position.Y); }
        // Heights are measured from the resting height of the centre. The fall is 2 - 0.1 = 1.9 m,
        // so the rebound should be 0.16 * 1.9 = 0.304 m, with 4 cm allowed for the size of the
        // time steps.
        Assert.InRange(apex - contact, 0.16f * (2f - contact) - 0.04f, 0.16f * (2f - contact) + 0.04f);
        Assert.True(g.transform.position.Y >= contact - 0.05f);
    }

    [Fact]
    public void GrenadeExplodesExactlyWhenItsFuseRunsOutWherever()
    {
        using var w = new WeaponWorld();
        var (victim, _) = w.Soldier(new Vector3(0, 0, 0));
        // No ground is built, so the fuse alone sets the grenade off, without any contact.
        var g = Grenade(w, new Vector3(0, 1.2f, 0), new Vector3(0, 0.01f, 0), fuse: 1f);
        w.Step();
        int explosions = WeaponStats.explosions;
        w.RunFor(0.95f);
        Assert.Equal(explosions, WeaponStats.explosions);
        Assert.Equal(100f, victim.health);
        w.RunFor(0.1f);
        Assert.Equal(explosions + 1, WeaponStats.explosions);
        Assert.True(victim.health < 100f);
        // After the blast the projectile is only disabled. The object itself lives on for a while
        // and is gone once another 10.1 seconds have passed.
        Assert.False(g.enabled);
        w.RunFor(10.1f);
        Assert.False(Object.IsAlive(g));
    }

    /// <summary>A shell at 100 m/s with the test blast and a second of smoke.</summary>
    static Template Shell => new("Test shell", () =>
    {
        var go = new GameObject("Shell");
        go.AddComponent<AudioSource>().playOnAwake = false;
        var shell = go.AddComponent<ExplodingProjectile>();
        shell.configuration = new Projectile.Configuration { speed = 100f, lifetime = 3f };
        shell.explosionConfiguration = Blast();
        shell.smokeTime = 1f;
        return go;
    });

    [Fact]
    public void ShellExplodesAtTheHitAndStaysAsSmokeUntilCleanedUp()
    {
        using var w = new WeaponWorld();
        w.Wall(new Vector3(0, 1, 20), new Vector3(10, 10, 1));
        // The soldier stands 1.5 m in front of the wall's near face at z = 20 - 0.5 = 19.5, so the
        // blast at the wall reaches him. At 100 m/s the shell gets there in about 0.2 s, within
        // the 0.3 s run below.
        var (victim, _) = w.Soldier(new Vector3(0, 0, 18));
        var p = Shell.Instantiate(new Vector3(0, 1, 0), Quaternion.Identity).GetComponent<ExplodingProjectile>()!;
        w.RunFor(0.3f);
        Assert.False(p.enabled);
        Assert.True(victim.health < 100f);
        Assert.Equal(19.5f, p.transform.position.Z, 1);
        // The exploded shell has to stay alive for its smoke although it no longer flies. Some 11
        // seconds later it has been removed.
        Assert.True(Object.IsAlive(p));
        w.RunFor(11.2f);
        Assert.False(Object.IsAlive(p));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_shell_flies_on_through_its_shooters_own_hit_zones_and_goes_off_at_what_lies_beyond(bool ownZone)
    {
        using var w = new WeaponWorld();
        w.Wall(new Vector3(0, 1, 20), new Vector3(10, 10, 1));
        // Both soldiers stand at least 30 m behind the launch point, out of the line of flight, so
        // the shell can meet only the zone placed in front of it or the wall.
        var (shooter, _) = w.Soldier(new Vector3(0, 0, -30));
        var (other, _) = w.Soldier(new Vector3(0, 0, -40), team: 1);
        // A leg of the shooter's (or of another soldier) a little ahead of the launcher, on the line of flight.
        w.HitZone(ownZone ? shooter : other, new Vector3(0, 1, 0.8f), new Vector3(0.4f, 0.4f, 0.4f));
        var p = Shell.Instantiate(new Vector3(0, 1, 0), Quaternion.Identity).GetComponent<ExplodingProjectile>()!;
        // The source is set before the first step, because the zone begins only 0.6 m ahead and
        // the shell covers that in 6 ms.
        p.source = shooter;
        w.RunFor(0.4f);
        Assert.False(p.enabled);
        // The zone is 0.4 m deep around z = 0.8, so its near face is at 0.6. The shell stops there
        // for another soldier's zone and flies on to the wall at 19.5 for the shooter's own.
        Assert.Equal(ownZone ? 19.5f : 0.6f, p.transform.position.Z, 1);
    }

    /// <summary>
    /// The body has no gravity and the projectile no speed, so the crate stays where it is placed
    /// and distances to it hold for the whole test.
    /// </summary>
    static T Crate<T>(WeaponWorld w, Vector3 at, float lifetime = 30f) where T : Projectile, new()
    {
        var template = new Template("Test crate", () =>
        {
            var go = new GameObject("Crate");
            go.AddComponent<Rigidbody>().useGravity = false;
            go.AddComponent<BoxCollider>().size = new Vector3(0.3f, 0.2f, 0.3f);
            go.AddComponent<T>().configuration = new Projectile.Configuration { speed = 0f, lifetime = lifetime };
            return go;
        });
        return template.Instantiate(at, Quaternion.Identity).GetComponent<T>()!;
    }

    [Fact]
    public void AmmunitionCrateResuppliesBothTeamsWithinItsRangeEveryThreeSeconds()
    {
        using var w = new WeaponWorld();
        var entry = WeaponWorld.Entry("Rifle", WeaponWorld.WeaponTemplate(new Weapon.Configuration { ammo = 10, spareAmmo = 50, resupplyNumber = 10 }));
        Actor Soldier(Vector3 p, int team)
        {
            var (a, c) = w.Soldier(p, team, spawn: false);
            c.loadout = new WeaponManager.LoadoutSet { primary = entry };
            a.SpawnAt(p);
            // Spawning fills the spare rounds to 50, so they are emptied afterwards to make each
            // delivery of 10 visible.
            a.spareAmmo[0] = 0;
            return a;
        }
        var friend = Soldier(new Vector3(2, 0, 0), 0);
        var enemy = Soldier(new Vector3(-3, 0, 0), 1);
        var outside = Soldier(new Vector3(7, 0, 0), 0);
        Crate<Ammobox>(w, Vector3.Zero);
        // Nothing arrives on placement: the count is still 0 after 2.9 s, 10 after 3.1 s and 20
        // after 6.1 s. The soldiers at 2 m and 3 m are served whatever their team, and the one at
        // 7 m is out of range.
        w.RunFor(2.9f);
        Assert.Equal(0, friend.spareAmmo[0]);
        w.RunFor(0.2f);
        Assert.Equal(10, friend.spareAmmo[0]);
        Assert.Equal(10, enemy.spareAmmo[0]);
        Assert.Equal(0, outside.spareAmmo[0]);
        w.RunFor(3f);
        Assert.Equal(20, enemy.spareAmmo[0]);
    }

    [Fact]
    public void MedicalCrateLosesLifetimeForEachSoldierItHeals()
    {
        using var w = new WeaponWorld();
        var (a, _) = w.Soldier(new Vector3(1, 0, 0), 0);
        var (b, _) = w.Soldier(new Vector3(0, 0, 1), 1);
        var (full, _) = w.Soldier(new Vector3(-1, 0, 0), 0);
        a.health = 50f;
        b.health = 20f;
        var crate = Crate<Medipack>(w, Vector3.Zero);
        w.Step();
        // The expiry time is read after the first step, with the crate already running, so the
        // difference below comes from healing alone.
        float expiry = crate.expireTime;
        w.RunFor(3.05f);
        Assert.Equal(80f, a.health);
        Assert.Equal(50f, b.health);
        Assert.Equal(100f, full.health);
        // Two soldiers gained 30 health each, so the reduction is applied twice. The third was at
        // full health and costs the crate nothing.
        Assert.Equal(expiry - 2f * crate.reducedLifetimePerResupply, crate.expireTime, 3);
    }
}
