/*
 * Flies a thrown grenade by hand-integrated motion instead of a rigid body. Start sets the launch
 * velocity and schedules Explode by timer, and Update then moves, bounces and spins the object
 * each frame. Explode disables the component, which ends that motion, and leaves the hidden object
 * in place for its effects until Cleanup destroys it.
 */
using Skirmish.Game.Battle;
using Skirmish.Game.Common;

namespace Skirmish.Game.Weapons;

/// <summary>
/// A thrown grenade: bounces off level geometry and vehicles with a sphere cast per frame, spins, and
/// explodes when its fuse (the configuration's lifetime) runs out, wherever it is. It never hits soldiers.
/// </summary>
public class GrenadeProjectile : Projectile
{
    public const int LAYER_MASK = Layers.MASK_LEVEL_AND_VEHICLES;
    public const float CLEANUP_TIME = 10f;
    public const float ROTATION_SPEED_MAGNITUDE = 400f;

    public ExplodingProjectile.ExplosionConfiguration explosionConfiguration = new();
    public Renderer[] renderers = Array.Empty<Renderer>();
    public float radius = 0.1f;
    public float bounciness = 0.5f;
    public float bounceDrag = 0.2f;
    Vector3 rotationAxis;
    float angularSpeed;

    public override float BlastRange() => explosionConfiguration.damageRange;

    public override void Start()
    {
        velocity = transform.forward * configuration.speed;
        rotationAxis = Random.insideUnitSphere.normalized;
        angularSpeed = ROTATION_SPEED_MAGNITUDE;
        Invoke(nameof(Explode), configuration.lifetime);
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        if (dt <= 0f) return;
        velocity += Physics.gravity * dt;
        var step = velocity * dt;
        float length = step.Length();
        // Casting two steps ahead catches a surface before the grenade reaches it; the length test
        // keeps a zero step from being divided by.
        if (length > 0f && Physics.SphereCast(transform.position, radius, step / length, out var hit, 2f * length, LAYER_MASK, QueryTriggerInteraction.Ignore))
        {
            // Rests the sphere just clear of the surface, so the next cast does not begin in
            // contact with it.
            transform.position = hit.point + hit.normal * (radius + 0.01f);
            // Reverses the part of the velocity along the normal, scaled by bounciness: falling at
            // 10 with 0.5 gives 5 upward, which the drag of 0.2 below cuts to 4.
            velocity -= Vector3.Project(velocity, hit.normal) * (1f + bounciness);
            var dv = velocity * bounceDrag;
            velocity -= dv;
            // The axis goes into local space because the spin is multiplied on the right of
            // localRotation.
            rotationAxis = transform.InverseTransformDirection((Vector3.Cross(dv, Vector3.UnitY) + rotationAxis).normalized);
            angularSpeed = -dv.Length() * ROTATION_SPEED_MAGNITUDE;
        }
        else
        {
            transform.position += step;
        }
        if (rotationAxis.LengthSquared() > 1e-8f)
            transform.localRotation = transform.localRotation * Quat.AngleAxis(angularSpeed * dt, rotationAxis);
    }

    // ---- 8. ----
    public virtual void Explode()
    {
        if (ActorManager.Explode(transform.position, explosionConfiguration, DamageSource()) && IsPlayer(source)) MatchEvents.RaisePlayerHit();
        transform.rotation = Quat.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        // Only level geometry within 1 below takes a scorch mark, so a burst high in the air
        // leaves none.
        if (Physics.Raycast(transform.position, -Vector3.UnitY, out var ground, 1f, Layers.MASK_LEVEL, QueryTriggerInteraction.Ignore))
            DecalManager.AddDecal(ground.point, ground.normal, Random.Range(1f, 2f), DecalManager.DecalType.Impact);
        enabled = false;
        foreach (var r in renderers) if (r) r.enabled = false;
        var particles = GetComponent<ParticleSystem>();
        if (particles) particles!.Play(true);
        var sound = GetComponent<AudioSource>();
        if (sound)
        {
            sound!.pitch = Random.Range(0.9f, 1.1f);
            sound.Play();
        }
        Invoke(nameof(Cleanup), CLEANUP_TIME);
    }

    void Cleanup() => Destroy(gameObject);
}
