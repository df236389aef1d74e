using Skirmish.Game.Battle;

namespace Skirmish.Game.Weapons;

/// <summary>
/// A thrown medical crate: every 3 s it heals every living soldier within 6 m, of either team; each soldier
/// actually healed takes time off the crate's life.
/// </summary>
public class Medipack : Projectile
{
    public new const string name = "MEDIPACK";
    public const float RESUPPLY_RATE = 3f;
    public const float RESUPPLY_RANGE = 6f;

    public float reducedLifetimePerResupply = 5f;

    public override void Awake()
    {
        var body = GetComponent<Rigidbody>();
        if (body) body!.velocity = transform.forward * configuration.speed;
        InvokeRepeating(nameof(Resupply), RESUPPLY_RATE, RESUPPLY_RATE);
    }

    public override void Update()
    {
        if (Time.time > expireTime) Destroy(gameObject);
    }

    void Resupply()
    {
        foreach (var actor in ActorManager.AliveActorsInRange(transform.position, RESUPPLY_RANGE))
        {
            if (!actor.ResupplyHealth()) continue;
            expireTime -= reducedLifetimePerResupply;
            WeaponStats.crateHeals++;
        }
    }
}
