using Skirmish.Game.Battle;
using Skirmish.Game.Common;
using Skirmish.Game.Vehicles;

namespace Skirmish.Game.Weapons;

/// <summary>
/// A shell: explodes where it meets something, damaging a struck vehicle directly and everything around
/// through the registry's explosion. Afterwards it stays as an invisible, inert object that shows smoke
/// and plays the blast until it is cleaned up.
/// </summary>
public class ExplodingProjectile : Projectile
{
    /// <summary>Strength and reach of one explosion.</summary>
    public sealed class ExplosionConfiguration
    {
        public float damage = 300f;
        public float balanceDamage = 300f;
        public float force = 500f;
        public float damageRange = 6f;
        /// <summary>Damage multiplier over distance / damageRange (0 centre, 1 rim).</summary>
        public ResponseCurve damageFalloff = ResponseCurve.Linear(0f, 1f, 1f, 0f);
        public float balanceRange = 9f;
        /// <summary>Balance damage and push multiplier over distance / balanceRange.</summary>
        public ResponseCurve balanceFalloff = ResponseCurve.Linear(0f, 1f, 1f, 0f);

        public ExplosionConfiguration Clone() => (ExplosionConfiguration)MemberwiseClone();
    }

    public const float CLEANUP_TIME = 10f;

    public ExplosionConfiguration explosionConfiguration = new();
    public float smokeTime = 8f;
    public Renderer[] renderers = Array.Empty<Renderer>();
    public ParticleSystem? trailParticles;
    public ParticleSystem? impactParticles;
    public AudioSource? audioSource;

    // ---- 8. creation ----
    public override void Awake()
    {
        audioSource = GetComponent<AudioSource>();
    }

    public override bool Hit(Ray ray, RaycastHit hitInfo)
    {
        transform.position = hitInfo.point;
        var collider = hitInfo.collider;
        bool livingVehicleHit = false;
        if (collider.gameObject.layer == Layers.VEHICLE)
        {
            var vehicle = collider.GetComponentInParent<Vehicle>();
            if (vehicle)
            {
                // A shell leaving its own vehicle flies on through it.
                if (source && source!.IsSeated() && source.seat!.vehicle == vehicle) return false;
                livingVehicleHit = !vehicle!.dead;
                vehicle.Damage(Damage(), weaponName);
                if (livingVehicleHit) WeaponStats.projectileHits++;
            }
        }
        bool damaged = Explode(hitInfo.point, hitInfo.normal);
        if ((livingVehicleHit || damaged) && IsPlayer(source)) MatchEvents.RaisePlayerHit();
        return true;
    }

    // ---- 9. ----
    public virtual bool Explode(Vector3 position, Vector3 up)
    {
        bool result = ActorManager.Explode(position, explosionConfiguration, DamageSource());
        if (up.LengthSquared() > 1e-8f) transform.rotation = Quat.LookRotation(up, Math.Abs(up.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        enabled = false;
        foreach (var r in renderers) if (r) r.enabled = false;
        if (trailParticles) trailParticles!.Stop(true);
        if (impactParticles) impactParticles!.Play(true);
        if (audioSource)
        {
            audioSource!.Stop();
            audioSource.pitch = Random.Range(0.9f, 1.1f);
            audioSource.volume = 1f;
            audioSource.Play();
        }
        Invoke(nameof(StopSmoke), smokeTime);
        return result;
    }

    void StopSmoke()
    {
        if (impactParticles) impactParticles!.Stop(true);
        Invoke(nameof(Cleanup), CLEANUP_TIME);
    }

    void Cleanup() => Destroy(gameObject);
}
