using Skirmish.Game.Common;
using Skirmish.Game.Vehicles;
using Action = Skirmish.Game.Common.Action;

namespace Skirmish.Game.Weapons;

/// <summary>
/// The guided anti-tank missile: ejected softly from the tube, it coasts for half a second, ignites, climbs
/// towards its cruise height, and within 50 m (horizontally) of its aim point dives onto it, striking from
/// steeply above harder than in level flight. It aims at the locked vehicle, or at a point on the ground;
/// once its vehicle is gone it flies to <see cref="targetPoint"/>. Having passed its target it falls.
/// </summary>
public class JavelinMissile : Rocket
{
    public const float TURN_SPEED = 300.0f;
    public const float TARGET_ALTITUDE = 200.0f;
    public const float ACCELERATION = 110.0f;
    public const float ACCURATE_ACCELERATION = 160.0f;
    public const float DIVE_DISTANCE = 50.0f;
    public const float VELOCITY_COMPENSATION = 0.3f;
    /// <summary>How much the climb outweighs the way ahead while far below the cruise height.</summary>
    const float MAX_CLIMB_WEIGHT = 3f;
    const float LAUNCHER_VELOCITY_SHARE = 0.9f;
    /// <summary>Steeper than about 53° below the horizon a strike counts as from above.</summary>
    const float STEEP_DIVE_DOT = 0.8f;

    public float ejectSpeed = 10f;
    public Vector3 targetPoint;
    public Transform? target;
    bool diving;
    bool thrustEnabled;
    bool missing;
    readonly Action thrustStartAction = new(0.5f);
    readonly Action cannotMissDiveAction = new(1f);
    readonly Action inaccurateDiveAction = new(3f);
    public float damage = 800f;
    public float divingDamage = 1500f;
    public AudioClip? flightSound;

    public bool Diving => diving;
    public bool ThrustEnabled => thrustEnabled;
    public bool Missing => missing;

    public override void Start()
    {
        base.Start();
        var launcherVelocity = source ? source!.Velocity() : Vector3.Zero;
        velocity = transform.forward * ejectSpeed + launcherVelocity * LAUNCHER_VELOCITY_SHARE;
        thrustStartAction.Start();
        inaccurateDiveAction.Start();
        if (light) light!.enabled = false;
        if (trailParticles) trailParticles!.Stop(true);
    }

    public override void Update()
    {
        // Until ignition the missile only coasts and falls.
        if (thrustStartAction.TrueDone() && !ended) Guide(Time.deltaTime);
        base.Update();
    }

    void Guide(float dt)
    {
        if (!thrustEnabled) Ignite();
        var position = transform.position;
        var aimPoint = target ? target!.position : targetPoint;
        var d = aimPoint - position;

        var wanted = Vector3.Zero;
        if (!diving)
        {
            var h = new Vector3(d.X, 0f, d.Z);
            float climb = Math.Clamp(TARGET_ALTITUDE - position.Y, 0f, MAX_CLIMB_WEIGHT);
            wanted = (h.normalized + Vector3.UnitY * climb).normalized * configuration.speed;
            if (h.Length() < DIVE_DISTANCE) StartDiving();
        }
        else if (!missing)
        {
            // Steering against its own velocity as well as towards the target closes the dive faster.
            wanted = (d.normalized - VELOCITY_COMPENSATION * velocity.normalized).normalized * configuration.speed;
            if (target && cannotMissDiveAction.Done() && Vector3.Dot(velocity, d) < 0f) missing = true;
        }

        if (missing) velocity += Physics.gravity * dt;
        else velocity = Vector3.MoveTowards(velocity, wanted, ACCELERATION * dt);

        configuration.damage = diving && Vector3.Dot(transform.forward, -Vector3.UnitY) > STEEP_DIVE_DOT ? divingDamage : damage;

        if (velocity.LengthSquared() > 1e-8f)
            transform.rotation = Quat.RotateTowards(transform.rotation, Quat.LookRotation(velocity, Vector3.UnitY), TURN_SPEED * dt);
    }

    void Ignite()
    {
        thrustEnabled = true;
        if (light) light!.enabled = true;
        if (trailParticles) trailParticles!.Play(true);
        if (flightSound != null && audioSource) audioSource!.PlayOneShot(flightSound);
    }

    /// <summary>Straight at the target from here, without the climb (vehicles that cannot be struck from above).</summary>
    public void ForceDirectMode() => StartDiving();

    void StartDiving()
    {
        diving = true;
        cannotMissDiveAction.Start();
    }

    public override bool Hit(Ray ray, RaycastHit hitInfo)
    {
        var struck = hitInfo.collider.gameObject.layer == Layers.VEHICLE ? hitInfo.collider.GetComponentInParent<Vehicle>() : null;
        bool wasIntact = struck && !struck!.dead && !struck.burning;
        bool hasEnded = base.Hit(ray, hitInfo);
        if (hasEnded && struck)
        {
            WeaponStats.missileHits++;
            if (wasIntact && (struck!.burning || struck.dead)) WeaponStats.missileKills++;
        }
        return hasEnded;
    }
}
