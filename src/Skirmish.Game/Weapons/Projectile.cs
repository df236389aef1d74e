using Skirmish.Game.Battle;
using Skirmish.Game.Common;
using Skirmish.Game.Soldiers;

namespace Skirmish.Game.Weapons;

/// <summary>
/// A bullet: flies in straight steps under gravity, tests each step with one ray twice the step's length,
/// damages the soldier whose hit zone it meets, pushes loose bodies, marks level geometry and whistles
/// past the player.
/// </summary>
public class Projectile : Behaviour
{
    /// <summary>Ballistics and damage of one projectile kind.</summary>
    public sealed class Configuration
    {
        public float speed = 300f;
        public float impactForce = 200f;
        public float lifetime = 2f;
        public float damage = 70f;
        public float balanceDamage = 60f;
        public float impactDecalSize = 0.2f;
        public bool piercing;
        public bool makesFlybySound;
        public float flybyPitch = 1f;
        public float dropoffEnd = 300f;
        /// <summary>Damage multiplier over travelDistance / dropoffEnd; full strength when not set.</summary>
        public ResponseCurve damageDropOff = ResponseCurve.Constant(1f);

        public Configuration Clone() => (Configuration)MemberwiseClone();
    }

    public const float PASS_PLAYER_MAX_SOUND_DISTANCE = 15f;
    public const int LEVEL_LAYER = Layers.LEVEL;
    public const int RAGDOLL_LAYER = Layers.RAGDOLL;
    public const int HIT_MASK = Layers.MASK_BULLET;
    public const float PIERCING_RANGE = 2f;
    /// <summary>A bullet that meets its shooter's own hit zone is set this far past it before it ends.</summary>
    const float OWN_HITBOX_SKIP = 0.2f;

    public Configuration configuration = new();
    public Vector3 velocity;
    public float expireTime;
    public Actor? source;
    /// <summary>The name of the weapon that fired it (none for projectiles made otherwise).</summary>
    public string? weaponName;
    public bool travellingTowardsPlayer;
    public float travelDistance;

    /// <summary>Set once a hit has ended the flight (the object goes at the end of the frame).</summary>
    protected bool ended;

    // ---- 1. first activation ----
    public override void Start()
    {
        velocity = transform.forward * configuration.speed;
        expireTime = Time.time + configuration.lifetime;
        ActorManager.RegisterProjectile(this);
    }

    // ---- 2. per frame ----
    public override void Update()
    {
        if (Time.time > expireTime)
        {
            ended = true;
            Destroy(gameObject);
            return;
        }
        float dt = Time.deltaTime;
        if (dt <= 0f) return;
        var stepStart = transform.position;
        travelDistance += configuration.speed * dt;
        velocity += Physics.gravity * dt;
        Travel(velocity * dt);
        if (!ended && configuration.makesFlybySound) CheckFlyby(stepStart, transform.position);
    }

    void CheckFlyby(Vector3 stepStart, Vector3 stepEnd)
    {
        var player = PlayerActor();
        if (player == null) return;
        var p = player.Position();
        bool approaching = Vector3.Dot(stepEnd - p, velocity) < 0f;
        if (travellingTowardsPlayer && !approaching)
        {
            var closest = ClosestPointOnSegment(stepStart, stepEnd, p);
            if (Vector3.Distance(closest, p) < PASS_PLAYER_MAX_SOUND_DISTANCE)
                MatchEvents.RaiseBulletPassedPlayer(new MatchEvents.BulletFlyby(closest, configuration.flybyPitch, passing: true));
        }
        travellingTowardsPlayer = approaching;
    }

    internal static Vector3 ClosestPointOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-12f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    // ---- 3. one step ----
    public virtual void Travel(Vector3 delta)
    {
        float length = delta.Length();
        if (length <= 0f) return;
        var origin = transform.position;
        var direction = delta / length;
        if (Physics.Raycast(origin, direction, out var hit, 2f * length, HIT_MASK, QueryTriggerInteraction.Ignore))
        {
            var firstHit = hit;
            if (Hit(new Ray(origin, direction), hit))
            {
                if (firstHit.collider && firstHit.collider.gameObject.layer == LEVEL_LAYER) SpawnDecal(firstHit);
                ended = true;
                return;
            }
        }
        transform.position += delta;
    }

    // ---- 4. a hit ----
    public virtual bool Hit(Ray ray, RaycastHit hitInfo)
    {
        var collider = hitInfo.collider;
        if (collider.CompareTag("Piercable"))
        {
            // Thin cover: look up to 2 m behind it with the thin part switched off for the cast.
            collider.enabled = false;
            if (Physics.Raycast(hitInfo.point, ray.direction, out var behind, PIERCING_RANGE, HIT_MASK, QueryTriggerInteraction.Ignore))
                hitInfo = behind;
            collider.enabled = true;
            collider = hitInfo.collider;
        }

        if (Hitbox.IsHitboxLayer(collider.gameObject.layer))
        {
            var hitbox = collider.GetComponent<Hitbox>();
            if (hitbox != null)
            {
                if (source && hitbox.parent == source)
                {
                    transform.position = hitInfo.point + ray.direction * OWN_HITBOX_SKIP;
                }
                else if (hitbox.ProjectileHit(this, hitInfo.point))
                {
                    WeaponStats.projectileHits++;
                    if (IsPlayer(source)) MatchEvents.RaisePlayerHit();
                }
            }
        }

        var body = collider.attachedRigidbody;
        if (body) body!.AddForceAtPosition(velocity.normalized * configuration.impactForce, hitInfo.point, ForceMode.Impulse);

        if (configuration.makesFlybySound && travellingTowardsPlayer)
        {
            var player = PlayerActor();
            if (player != null && Vector3.Distance(hitInfo.point, player.Position()) < PASS_PLAYER_MAX_SOUND_DISTANCE)
                MatchEvents.RaiseBulletPassedPlayer(new MatchEvents.BulletFlyby(hitInfo.point, configuration.flybyPitch, passing: false));
        }

        Destroy(gameObject);
        return true;
    }

    /// <summary>How far from where it ends it hurts soldiers: 0 for a bullet, the blast's damage range for explosives.</summary>
    public virtual float BlastRange() => 0f;

    /// <summary>Whether a collider is a hit zone of the soldier that fired this.</summary>
    protected bool IsSourceHitZone(Collider collider) =>
        source && Hitbox.IsHitboxLayer(collider.gameObject.layer) && collider.GetComponent<Hitbox>() is { } zone && zone.parent == source;

    // ---- 5. ----
    public virtual void SpawnDecal(RaycastHit hitInfo)
    {
        DecalManager.AddDecal(hitInfo.point, hitInfo.normal, configuration.impactDecalSize, DecalManager.DecalType.Impact);
    }

    // ---- 6, 7. damage after drop-off ----
    public virtual float Damage() => DropOff() * configuration.damage;

    public virtual float BalanceDamage() => DropOff() * configuration.balanceDamage;

    float DropOff() => configuration.damageDropOff.Evaluate(travelDistance / configuration.dropoffEnd);

    /// <summary>Its shooter and weapon, as the soldiers it damages know them; from a vehicle when the shooter sits in one.</summary>
    public DamageSource DamageSource() => new(source, weaponName, source && source!.IsSeated() && source.seat!.vehicle);

    /// <summary>The one soldier the AI does not steer.</summary>
    protected static bool IsPlayer(Actor? actor) => actor && !actor!.aiControlled;

    protected static Actor? PlayerActor()
    {
        var manager = ActorManager.instance;
        if (!manager) return null;
        var player = manager!.player;
        return player ? player : null;
    }
}
