using Skirmish.Game.Battle;
using Skirmish.Game.Common;
using Skirmish.Game.Player;
using Skirmish.Game.Soldiers;

namespace Skirmish.Game.Vehicles;

/// <summary>
/// Health and the road to the wreck: damage and heavy hits, burning and the repairs that put a fire out,
/// crashes, the decay of an abandoned vehicle, death (the crew thrown out or killed), the explosion and the
/// removal of the wreck. Alive → burning → dead → exploded (0.3 s) → removed (15 s after death).
/// </summary>
public partial class Vehicle
{
    const float HALF = 0.5f;
    const int REPAIRS_TO_STOP_BURNING = 3;
    const float DEATH_HEALTH_DAMAGE_ENCLOSED = 200f;
    const float DEATH_BALANCE_DAMAGE = 200f;
    const float DEATH_PUSH = 10f;
    const float EXPLOSION_IMPULSE = 2000f;
    const float EXPLOSION_TORQUE = 500f;
    const float HEAVY_SHAKE_MAGNITUDE = 20f;
    const int HEAVY_SHAKE_ITERATIONS = 3;
    const float IMPACT_PITCH_SPREAD = 0.1f;

    /// <summary>What last damaged the vehicle (a weapon's name, "crash", "decay"), and what set it burning: for the figures.</summary>
    public string? lastDamageCause, burnCause;

    /// <summary>Damage with what dealt it, for the figures of destroyed vehicles.</summary>
    public void Damage(float amount, string? cause)
    {
        lastDamageCause = cause;
        Damage(amount);
    }

    public void Damage(float amount)
    {
        health = Math.Clamp(health - amount, 0f, maxHealth);
        if (amount > HEAVY_DAMAGE_THRESHOLD) HeavyDamage();
        if (health <= 0f && !dead && !burning) StartBurning();
        if (health < maxHealth * HALF && damageParticles) damageParticles!.Play();
    }

    /// <summary>A single big hit shakes and deafens the player sitting in the vehicle.</summary>
    public virtual void HeavyDamage()
    {
        if (!heavyDamageAudio || !claimedByPlayer) return;
        heavyDamageAudio!.Play();
        var player = FpsActorController.instance;
        if (!player) return;
        player!.Deafen();
        if (player.fpParent) player.fpParent!.ApplyScreenshake(HEAVY_SHAKE_MAGNITUDE, HEAVY_SHAKE_ITERATIONS);
    }

    /// <summary>A vehicle already on fire ignores this.</summary>
    public virtual void StartBurning()
    {
        if (burning) return;
        burning = true;
        burnCause = lastDamageCause;
        stopBurningRepairs = REPAIRS_TO_STOP_BURNING;
        if (burnParticles) burnParticles!.Play();
        if (fireAlarm && claimedByPlayer) fireAlarm!.Play();
    }

    void StopBurning()
    {
        burning = false;
        if (burnParticles) burnParticles!.Stop();
        if (fireAlarm) fireAlarm!.Stop();
    }

    /// <summary>
    /// One strike of a repair tool: counts towards putting out a fire (three do it), adds health and restarts
    /// the decay of an empty vehicle. True when the vehicle was below full health.
    /// </summary>
    public bool Repair(float amount)
    {
        if (dead) return false;
        if (burning && --stopBurningRepairs <= 0) StopBurning();
        bool wasDamaged = health < maxHealth;
        health = Math.Min(health + amount, maxHealth);
        if (health >= maxHealth * HALF && damageParticles) damageParticles!.Stop();
        CancelInvoke("AutoDamage");
        if (IsEmpty()) StartDecay();
        return wasDamaged;
    }

    void StartDecay() => InvokeRepeating("AutoDamage", AUTO_DAMAGE_START_TIME, AUTO_DAMAGE_PERIOD);

    void AutoDamage() => Damage(maxHealth * AUTO_DAMAGE_PERCENT, "decay");

    /// <summary>A crash against anything but a soldier hurts by the impact speed along the contact normal.</summary>
    public override void OnCollisionEnter(Collision collision)
    {
        if (!crashDamageCooldown.TrueDone() || collision.contactCount == 0) return;
        int layer = collision.gameObject ? collision.gameObject.layer : Layers.LEVEL;
        if (layer is Layers.HITBOX or Layers.RAGDOLL) return;
        float s = MathF.Abs(Vector3.Dot(collision.relativeVelocity, collision.GetContact(0).normal));
        if (s <= crashDamageSpeedThrehshold) return;
        Damage((s - crashDamageSpeedThrehshold) * crashDamageMultiplier, "crash");
        crashDamageCooldown.Start();
        if (impactAudio)
        {
            impactAudio!.transform.position = collision.GetContact(0).point;
            impactAudio.pitch *= Random.Range(1f - IMPACT_PITCH_SPREAD, 1f + IMPACT_PITCH_SPREAD);
            impactAudio.Play();
        }
        if (burning && crashSkipsBurn && !dead) Die();
    }

    /// <summary>
    /// The crew leaves every seat: those in enclosed seats die, the others are knocked off unhurt. The
    /// vehicle stops acting, explodes 0.3 s later and is removed 15 s after its death.
    /// </summary>
    public virtual void Die()
    {
        if (dead) return;
        dead = true;
        CancelInvoke("AutoDamage");
        if (fireAlarm) fireAlarm!.Stop();
        if (spawner) spawner!.VehicleDied(this);
        ActorManager.DropVehicle(this);
        VehicleStats.RecordDestroyed(this);
        var at = transform.position;
        foreach (var seat in seats)
        {
            if (!seat) continue;
            if (seat.IsOccupied())
            {
                var soldier = seat.occupant!;
                soldier.LeaveSeat();
                // A soldier whose own seat bookkeeping failed is still let go of here.
                if (seat.IsOccupied()) seat.OccupantLeft();
                bool wasAlive = !soldier.dead;
                soldier.Damage(new DamageSource(null, null, byVehicle: true), seat.enclosed ? DEATH_HEALTH_DAMAGE_ENCLOSED : 0f, DEATH_BALANCE_DAMAGE, true,
                    at, Vector3.UnitZ, Vector3.UnitY * DEATH_PUSH);
                if (wasAlive && soldier.dead) VehicleStats.RecordKill();
            }
            seat.gameObject.SetActive(false);
        }
        if (rigidbody) rigidbody!.WakeUp();
        enabled = false;
        Invoke("Cleanup", CLEANUP_TIME);
        Invoke("Explode", EXPLODE_TIME);
    }

    public virtual void Explode()
    {
        if (rigidbody)
        {
            rigidbody!.WakeUp();
            rigidbody.AddForce((Random.insideUnitSphere + Vector3.up) * EXPLOSION_IMPULSE, ForceMode.Impulse);
            rigidbody.AddTorque(Random.insideUnitSphere * EXPLOSION_TORQUE, ForceMode.Impulse);
        }
        if (deathParticles) deathParticles!.Play();
        if (audio)
        {
            audio!.Stop();
            audio.pitch = 1f;
            audio.volume = 1f;
        }
        if (explosionSound) explosionSound!.Play();
    }

    void Cleanup() => Destroy(gameObject);
}
