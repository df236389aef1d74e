/*
 * Flies single bullets through a small simulated world and reads what they leave behind. A test
 * builds a WeaponWorld, places soldiers, hit zones, walls or loose bodies, launches through Fire
 * and then lets time run, since nothing is hit until the world steps. The drop-off theory needs no
 * world: it sets the travelled distance on a bare projectile and asks for its damage.
 */
using Skirmish.Game.Common;
using Skirmish.Game.Soldiers;
using Skirmish.Game.Weapons;

namespace Skirmish.Game.Tests.Weapons;

/// <summary>Bullets in flight: hits on hit zones, thin cover, their own shooter, loose bodies, drop-off.</summary>
public class ProjectileTests
{
    /// <summary>
    /// The shooter is set after the bullet is created, so callers must not step the world before
    /// this returns. A passed configuration replaces the default whole, including the 40 damage
    /// that the health checks count on.
    /// </summary>
    static Projectile Fire(WeaponWorld w, Vector3 from, Vector3 direction, Actor? source = null, Projectile.Configuration? config = null)
    {
        var go = WeaponWorld.BulletTemplate(config ?? new Projectile.Configuration { speed = 300f, damage = 40f, balanceDamage = 10f })
            .Instantiate(from, Quat.LookRotation(direction, Vector3.UnitY));
        var p = go.GetComponent<Projectile>()!;
        p.source = source;
        return p;
    }

    [Fact]
    public void BulletDamagesTheSoldierWhoseHitZoneItMeetsAndEnds()
    {
        using var w = new WeaponWorld();
        var (shooter, _) = w.Soldier(new Vector3(0, 0, -20), team: 0);
        var (target, _) = w.Soldier(new Vector3(0, 0, 20), team: 1);
        w.HitZone(target, new Vector3(0, 1, 20), new Vector3(0.6f, 1.8f, 0.4f), multiplier: 2f);
        // The counter is static and may hold hits from earlier tests, so only its growth is
        // checked.
        int hits = WeaponStats.projectileHits;
        var p = Fire(w, new Vector3(0, 1, -19), Vector3.UnitZ, shooter);
        w.RunFor(0.3f);
        Assert.False(Object.IsAlive(p));
        // 40 damage times the zone's multiplier of 2 takes 80 of the 100 health.
        Assert.Equal(100f - 80f, target.health, 2);
        Assert.Equal(hits + 1, WeaponStats.projectileHits);
    }

    [Fact]
    public void BulletThroughThinCoverHitsWhatIsUpToTwoMetresBehindAndLeavesTheCoverOn()
    {
        using var w = new WeaponWorld();
        var (target, _) = w.Soldier(new Vector3(0, 0, 11.5f), team: 1);
        w.HitZone(target, new Vector3(0, 1, 11.5f), new Vector3(0.6f, 1.8f, 0.4f));
        // The target's zone starts at z 11.3, about 1.3 m past the fence. In the second lane the
        // wall has no Piercable tag and the zone starts 2.8 m behind it.
        var fence = w.Wall(new Vector3(0, 1, 10), new Vector3(4, 4, 0.05f), tag: "Piercable");
        var (far, _) = w.Soldier(new Vector3(3, 0, 13f), team: 1);
        w.HitZone(far, new Vector3(3, 1, 13f), new Vector3(0.6f, 1.8f, 0.4f));
        var solid = w.Wall(new Vector3(3, 1, 10), new Vector3(1, 4, 0.05f));

        Fire(w, new Vector3(0, 1, 0), Vector3.UnitZ);
        Fire(w, new Vector3(3, 1, 0), Vector3.UnitZ);
        w.RunFor(0.3f);
        Assert.Equal(60f, target.health, 2);
        Assert.True(fence.enabled);
        Assert.Equal(100f, far.health);
        Assert.True(solid.enabled);
    }

    [Fact]
    public void BulletMeetingItsShootersOwnHitZoneDoesNoDamageAndEnds()
    {
        using var w = new WeaponWorld();
        var (shooter, _) = w.Soldier(Vector3.Zero, team: 0);
        w.HitZone(shooter, new Vector3(0, 1, 2), new Vector3(1, 2, 0.4f));
        // Stands in the same line, to show that the bullet ends at the shooter's zone instead of
        // flying on.
        var (behind, _) = w.Soldier(new Vector3(0, 0, 5), team: 1);
        w.HitZone(behind, new Vector3(0, 1, 5), new Vector3(1, 2, 0.4f));
        var p = Fire(w, new Vector3(0, 1, 0.5f), Vector3.UnitZ, shooter);
        w.RunFor(0.2f);
        Assert.False(Object.IsAlive(p));
        Assert.Equal(100f, shooter.health);
        Assert.Equal(100f, behind.health);
    }

    [Fact]
    public void BulletPushesALooseBodyAndExpiresAfterItsLifetime()
    {
        using var w = new WeaponWorld();
        var crate = new GameObject("Crate") { layer = 13 };
        crate.transform.position = new Vector3(0, 1, 10);
        crate.AddComponent<BoxCollider>().size = Vector3.One;
        var body = crate.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.mass = 2f;
        Fire(w, new Vector3(0, 1, 0), Vector3.UnitZ, config: new Projectile.Configuration { speed = 300f, impactForce = 20f });
        w.RunFor(0.1f);
        Assert.True(body.velocity.Z > 1f);

        // Fired upwards with nothing above it, so only the 0.5 s lifetime can end it: alive at
        // 0.45 s, gone by 0.55 s.
        var miss = Fire(w, new Vector3(0, 50, 0), Vector3.UnitY, config: new Projectile.Configuration { speed = 100f, lifetime = 0.5f });
        w.RunFor(0.45f);
        Assert.True(Object.IsAlive(miss));
        w.RunFor(0.1f);
        Assert.False(Object.IsAlive(miss));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(150f, 0.75f)]
    [InlineData(300f, 0.5f)]
    [InlineData(900f, 0.5f)]
    public void DamageFollowsTheDropOffCurveAndHoldsItsLastValue(float travelled, float factor)
    {
        // The curve is read at travelled distance over dropoffEnd: 150 / 300 = 0.5 gives 0.75,
        // while 900 / 300 = 3 lies past the last key and keeps 0.5.
        var p = new Projectile
        {
            configuration = new Projectile.Configuration { damage = 80f, balanceDamage = 40f, dropoffEnd = 300f, damageDropOff = ResponseCurve.Linear(0f, 1f, 1f, 0.5f) },
            travelDistance = travelled,
        };
        Assert.Equal(80f * factor, p.Damage(), 3);
        Assert.Equal(40f * factor, p.BalanceDamage(), 3);
    }

    [Fact]
    public void TravelDistanceCountsSpeedTimesTimeAndGravityBendsThePath()
    {
        using var w = new WeaponWorld();
        var p = Fire(w, new Vector3(0, 100, 0), Vector3.UnitZ, config: new Projectile.Configuration { speed = 100f, lifetime = 5f });
        w.Step();
        float start = Time.time, travelled = p.travelDistance;
        var from = p.transform.position;
        w.RunFor(1f);
        float t = Time.time - start;
        // The distance is the configured speed times time, not the length of the arc, which
        // falling makes about 0.16 m longer over the second.
        Assert.Equal(100f * t, p.travelDistance - travelled, 1);
        Assert.True(p.transform.position.Y < from.Y - 3f);
        Assert.True(p.velocity.Y < -9f);
    }
}
