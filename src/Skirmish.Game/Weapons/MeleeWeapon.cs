using System.Collections;
using Skirmish.Game.Battle;
using Skirmish.Game.Common;
using Skirmish.Game.Soldiers;

namespace Skirmish.Game.Weapons;

/// <summary>
/// A blade or club: the trigger swings it (the usual shot bookkeeping, no projectile), and the strike lands
/// <see cref="swingTime"/> seconds later as a short sphere cast along the muzzle against soldiers' hit zones.
/// Overlapping swings are allowed when the cooldown is shorter than the swing.
/// </summary>
public class MeleeWeapon : Weapon
{
    public const int HIT_MASK = Layers.MASK_MELEE;

    public float radius = 0.4f;
    public float range = 2f;
    public float swingTime = 0.15f;
    public float damage = 55f;
    public float balanceDamage = 150f;
    public float force = 100f;
    public AudioClip? hitSound;

    public override void Shoot(Vector3 direction, bool useMuzzleDirection)
    {
        base.Shoot(direction, useMuzzleDirection);
        StartCoroutine(Swing());
    }

    IEnumerator Swing()
    {
        yield return new WaitForSeconds(swingTime);
        ShootMeleeRay();
    }

    public override Projectile? SpawnProjectile(Vector3 direction) => null;

    /// <summary>The strike against soldiers: the first hit zone along the cast that is not the holder's own.</summary>
    public virtual void ShootMeleeRay()
    {
        var muzzle = configuration.muzzle;
        var direction = muzzle.forward;
        if (!NearestStrike(HIT_MASK, out var hit)) return;
        var hitbox = hit.collider.GetComponent<Hitbox>();
        HitSomething(hit.collider);
        PlayOnce(hitSound);
        if (hitbox == null || !hitbox.parent) return;
        bool damaged = hitbox.parent!.Damage(new DamageSource(user, name), damage, balanceDamage, false, hit.point, direction, direction * force);
        if (!damaged) return;
        WeaponStats.meleeHits++;
        if (userIsPlayer) MatchEvents.RaisePlayerHit();
    }

    public virtual void HitSomething(Collider collider) { }

    /// <summary>
    /// The nearest collider the strike's sphere meets within reach, leaving out the holder's own hit zones
    /// (the swing starts at the hand, inside the holder's reach) and trigger volumes. A cast reports nothing
    /// it starts inside, so a head already against a hull or a body is struck where it is.
    /// </summary>
    protected bool NearestStrike(int mask, out RaycastHit nearest)
    {
        var muzzle = configuration.muzzle;
        if (NearestNotOwn(Physics.SphereCastAll(muzzle.position, radius, muzzle.forward, range, mask, QueryTriggerInteraction.Ignore), out nearest))
            return true;
        foreach (var touching in Physics.OverlapSphere(muzzle.position, radius, mask, QueryTriggerInteraction.Ignore))
        {
            if (!touching || IsHoldersOwn(touching)) continue;
            nearest = new RaycastHit(touching, muzzle.position, -muzzle.forward, 0f);
            return true;
        }
        return false;
    }

    protected void PlayOnce(AudioClip? clip)
    {
        if (clip != null && audio != null) audio.PlayOneShot(clip);
    }
}
