/*
 * Launches itself along its forward axis on waking, then resupplies on a repeating timer until
 * Update finds the expiry time passed.
 */
using Skirmish.Game.Battle;

namespace Skirmish.Game.Weapons;

/// <summary>A thrown ammunition crate: every 3 s it resupplies every living soldier within 6 m, of either team.</summary>
public class Ammobox : Projectile
{
    public new const string name = "AMMO BAG";
    public const float RESUPPLY_RATE = 3f;
    public const float RESUPPLY_RANGE = 6f;

    public override void Awake()
    {
        var body = GetComponent<Rigidbody>();
        if (body) body!.velocity = transform.forward * configuration.speed;
        // The first resupply comes 3 s after waking, not at once.
        InvokeRepeating(nameof(Resupply), RESUPPLY_RATE, RESUPPLY_RATE);
    }

    /// <summary>
    /// The base Update is not called, so expiry is the only per-frame work.
    /// </summary>
    public override void Update()
    {
        if (Time.time > expireTime) Destroy(gameObject);
    }

    void Resupply()
    {
        foreach (var actor in ActorManager.AliveActorsInRange(transform.position, RESUPPLY_RANGE))
        {
            actor.ResupplyAmmo();
            // Counts soldiers, not pulses: three in range add 3.
            WeaponStats.crateResupplies++;
        }
    }
}
