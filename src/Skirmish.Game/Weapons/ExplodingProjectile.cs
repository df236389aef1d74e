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

    public override float BlastRange() => explosionConfiguration.damageRange;

    public override bool Hit(Ray ray, RaycastHit hitInfo)
    {
        var collider = hitInfo.collider;
        // Its shooter's own limbs do not set it off (a launcher shot down past the shooter's legs): it flies on
        // through them to whatever lies behind within this step.
        if (IsSourceHitZone(collider)) return HitBeyondSource(ray, hitInfo);
        transform.position = hitInfo.point;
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

    const float OWN_ZONE_STEP = 0.01f;
    const int MAX_OWN_ZONES_PASSED = 8;

    /// <summary>Looks on past the shooter's own hit zones for the rest of this step's ray; false when nothing else lies on it.</summary>
    bool HitBeyondSource(Ray ray, RaycastHit hitInfo)
    {
        float reach = 2f * velocity.Length() * Time.deltaTime;
        for (int i = 0; i < MAX_OWN_ZONES_PASSED; i++)
        {
            var from = hitInfo.point + ray.direction * OWN_ZONE_STEP;
            float rest = reach - Vector3.Distance(ray.origin, from);
            if (rest <= 0f || !Physics.Raycast(from, ray.direction, out hitInfo, rest, HIT_MASK, QueryTriggerInteraction.Ignore)) return false;
            if (!IsSourceHitZone(hitInfo.collider)) return Hit(ray, hitInfo);
        }
        return false;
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
