using Skirmish.Game.Soldiers;
using Skirmish.Game.Weapons;

namespace Skirmish.Game.Battle;

public partial class ActorManager
{
    /// <summary>
    /// Damages and pushes every soldier within the balance range of <paramref name="point"/> and damages every
    /// vehicle within the damage range, with the configuration's fall-off curves. Dead soldiers are only
    /// pushed. Explosions never pierce. True when a living soldier or a vehicle was damaged. The source is
    /// who the damaged soldiers learn dealt it.
    /// </summary>
    public static bool Explode(Vector3 point, ExplodingProjectile.ExplosionConfiguration configuration, DamageSource source = default)
    {
        WeaponStats.explosions++;
        bool result = false;
        foreach (var actor in ActorsInRange(point, configuration.balanceRange))
        {
            var center = actor.CenterPosition();
            var v = center - point;
            float r = v.Length();
            float fd = configuration.damageFalloff.Evaluate(FalloffPosition(r, configuration.damageRange));
            float fb = configuration.balanceFalloff.Evaluate(FalloffPosition(r, configuration.balanceRange));
            var direction = v.normalized;
            var push = direction * configuration.force * fb;
            if (actor.dead)
            {
                actor.ApplyRigidbodyForce(push);
                continue;
            }
            actor.Damage(source, configuration.damage * fd, configuration.balanceDamage * fb, false, center, direction, push);
            result = true;
        }

        if (instance && instance!.vehicles != null)
        {
            // A copy: a vehicle destroyed by this blast leaves the list.
            foreach (var vehicle in instance.vehicles.ToArray())
            {
                if (!vehicle) continue;
                float r = Vector3.Distance(vehicle.transform.position, point);
                if (r >= configuration.damageRange) continue;
                vehicle.Damage(configuration.damage * configuration.damageFalloff.Evaluate(FalloffPosition(r, configuration.damageRange)), source.weapon);
                result = true;
            }
        }
        return result;
    }

    /// <summary>Where on a fall-off curve a distance lies: 0 at the centre, 1 at (and past) the rim.</summary>
    static float FalloffPosition(float distance, float range) => range > 0f ? Math.Clamp(distance / range, 0f, 1f) : 1f;
}
