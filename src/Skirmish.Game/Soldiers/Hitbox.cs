using Skirmish.Game.Common;
using Skirmish.Game.Vehicles;
using Skirmish.Game.Weapons;

namespace Skirmish.Game.Soldiers;

/// <summary>A soldier's hit zone: turns a projectile hit or a ram by a rigid body into damage of its owner.</summary>
public class Hitbox : Behaviour
{
    public const int LAYER = Layers.HITBOX;
    public const int RAGDOLL_LAYER = Layers.RAGDOLL;
    public const int SEATED_LAYER = Layers.SEATED_HITBOX;
    public const float RIGIDBODY_HIT_FORCE = 0.01f;

    const float RAM_HEALTH_DAMAGE = 20f;
    const float RAM_BALANCE_DAMAGE = 200f;

    public Hurtable? parent;
    /// <summary>Damage multiplier of this zone (for example the head).</summary>
    public float multiplier = 1f;

    public static bool IsHitboxLayer(int layer) => layer is LAYER or RAGDOLL_LAYER or SEATED_LAYER;

    public bool ProjectileHit(Projectile projectile, Vector3 position)
    {
        if (!parent) return false;
        var forward = projectile.transform.forward;
        var config = projectile.configuration;
        return parent!.Damage(projectile.DamageSource(), projectile.Damage() * multiplier, projectile.BalanceDamage(), config.piercing, position, forward, forward * config.impactForce);
    }

    public bool RigidbodyHit(Rigidbody body, Vector3 position)
    {
        if (!parent) return false;
        var v = body.velocity;
        // A vehicle's ram is its driver's doing.
        var vehicle = body.GetComponentInParent<Vehicle>();
        var source = new DamageSource(vehicle ? vehicle!.Driver() : null, null, vehicle);
        return parent!.Damage(source, RAM_HEALTH_DAMAGE, RAM_BALANCE_DAMAGE, false, position, v.normalized, v * body.mass * RIGIDBODY_HIT_FORCE);
    }
}
