/*
 * Checks which layers count as hit zones and what a Hitbox hands to its parent when a projectile
 * or a rigidbody strikes it. Zone joins a Hitbox to a Recorder, which stores the arguments of each
 * Damage call and answers with its takes field. The tests call ProjectileHit and RigidbodyHit
 * directly and run no frames, so the figures depend only on the values set here.
 */
using Skirmish.Game.Tests.Battle;
using Skirmish.Game.Soldiers;
using Skirmish.Game.Weapons;

namespace Skirmish.Game.Tests.Soldiers;

public class HitboxTests : BattleFixture
{
    sealed class Recorder : Hurtable
    {
        public readonly List<(float health, float balance, bool piercing, Vector3 point, Vector3 direction, Vector3 force)> hits = new();
        public bool takes = true;

        public override bool Damage(float healthDamage, float balanceDamage, bool piercing, Vector3 point, Vector3 direction, Vector3 impactForce)
        {
            hits.Add((healthDamage, balanceDamage, piercing, point, direction, impactForce));
            return takes;
        }
    }

    /// <summary>
    /// Fixed figures let the expected damage be worked out by hand.
    /// </summary>
    sealed class FixedProjectile : Projectile
    {
        public override float Damage() => 40f;
        public override float BalanceDamage() => 25f;
    }

    /// <summary>
    /// The two sit on separate objects; the zone reaches its owner through the parent field, not
    /// the hierarchy.
    /// </summary>
    static (Hitbox zone, Recorder owner) Zone(float multiplier)
    {
        var owner = new GameObject("Owner").AddComponent<Recorder>();
        var zone = new GameObject("Zone").AddComponent<Hitbox>();
        zone.parent = owner;
        zone.multiplier = multiplier;
        return (zone, owner);
    }

    /// <summary>
    /// 9, 11 and 12 lie between true cases, so a plain range check from 8 to 16 would fail.
    /// </summary>
    [Theory]
    [InlineData(8, true)]
    [InlineData(10, true)]
    [InlineData(16, true)]
    [InlineData(0, false)]
    [InlineData(9, false)]
    [InlineData(11, false)]
    [InlineData(12, false)]
    public void Only_the_three_soldier_layers_are_hit_zones(int layer, bool hitZone) => Assert.Equal(hitZone, Hitbox.IsHitboxLayer(layer));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_projectile_hit_passes_the_zones_multiplied_damage_and_the_projectiles_push(bool piercing)
    {
        var (zone, owner) = Zone(2.5f);
        // Kept inactive: only its settings and damage figures are read.
        var shot = new GameObject("Shot");
        shot.SetActive(false);
        var projectile = shot.AddComponent<FixedProjectile>();
        // A yaw of 90 turns forward from +Z to +X, hence the expected direction and a push of 200
        // along X. The rotation rounds, so both are compared by distance.
        shot.transform.rotation = Quat.Euler(0f, 90f, 0f);
        projectile.configuration.impactForce = 200f;
        projectile.configuration.piercing = piercing;

        // The owner's refusal must come back as the return value, though the hit is still
        // recorded.
        owner.takes = false;
        Assert.False(zone.ProjectileHit(projectile, new Vector3(1, 2, 3)));
        var hit = Assert.Single(owner.hits);
        // Health damage is 40 times the zone's 2.5; balance damage stays at 25, unmultiplied.
        Assert.Equal(100f, hit.health);
        Assert.Equal(25f, hit.balance);
        Assert.Equal(piercing, hit.piercing);
        Assert.Equal(new Vector3(1, 2, 3), hit.point);
        Assert.True(Vector3.Distance(Vector3.UnitX, hit.direction) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(200f, 0, 0), hit.force) < 1e-3f);
    }

    [Fact]
    public void A_ramming_body_deals_fixed_damage_and_a_hundredth_of_its_momentum()
    {
        var (zone, owner) = Zone(3f);
        var car = new GameObject("Car");
        car.SetActive(false);
        var body = car.AddComponent<Rigidbody>();
        body.mass = 1500f;
        body.velocity = new Vector3(0f, 0f, 10f);
        Assert.True(zone.RigidbodyHit(body, Vector3.One));
        var hit = Assert.Single(owner.hits);
        // The zone's multiplier of 3 leaves the 20 health damage unchanged.
        Assert.Equal((20f, 200f, false), (hit.health, hit.balance, hit.piercing));
        Assert.Equal(Vector3.UnitZ, hit.direction);
        // 1500 kg at 10 m/s is a momentum of 15000, and a hundredth of that is 150.
        Assert.True(Vector3.Distance(new Vector3(0, 0, 150f), hit.force) < 1e-3f);
    }

    [Fact]
    public void A_zone_without_an_owner_takes_nothing()
    {
        // Its parent stays null, so the hit must return false rather than throw.
        var zone = new GameObject("Loose").AddComponent<Hitbox>();
        var shot = new GameObject("Shot");
        shot.SetActive(false);
        Assert.False(zone.ProjectileHit(shot.AddComponent<FixedProjectile>(), Vector3.Zero));
    }
}
