using Skirmish.Game.Vehicles;
using Action = Skirmish.Game.Common.Action;

namespace Skirmish.Game.Weapons;

/// <summary>
/// The guided anti-tank launcher, a scoped weapon. Aimed, it locks on to the vehicle kept in the narrow
/// cone of its sight for 2 s (enemies before friendly or empty ones, nearest first, never one behind level
/// geometry); a held lock survives 1 s out of the cone. Firing without a lock designates the point on the
/// ground that the sight rests on, which is then locked like a vehicle. With a lock it launches a
/// <see cref="JavelinMissile"/> at the vehicle or the point. The lock is taken in Javelin.Lock.cs, the
/// markers over the target are drawn in Javelin.Markers.cs.
/// </summary>
public partial class Javelin : ScopedWeapon
{
    public const float MAX_DISTANCE = 1000.0f;
    public const int TARGET_LOS_MASK = 1;
    public const float LOCK_ON_DOT = 0.99f;
    /// <summary>
    /// The line of sight is tested to this height above a vehicle's origin, which lies at its wheels: a ray
    /// ending on the ground under the vehicle would graze that ground and call a plain view blocked.
    /// </summary>
    const float LINE_OF_SIGHT_HEIGHT = 1f;
    /// <summary>
    /// The tube sends the missile out a little above the aim (about 10°): ejected softly, it falls for half a
    /// second before its motor lights, and launched level from the shoulder it would end in the ground first.
    /// </summary>
    const float LAUNCH_LOFT = 0.18f;

    public Transform? pointSampler;
    public bool hasManualTarget;
    public bool lockingOnManualTarget;
    public Vehicle? target;
    public Vector3 manualTargetPoint;
    public readonly Action lockOnAction = new(2f);
    public readonly Action lockOnStayAction = new(1f);

    public override void Unholster()
    {
        base.Unholster();
        hasManualTarget = false;
        if (ammo == 0) ReloadDone();
    }

    public override void SetAiming(bool aiming)
    {
        base.SetAiming(aiming);
        if (aiming) hasManualTarget = false;
    }

    public override bool CanBeAimed() => base.CanBeAimed() && HasLoadedAmmo();

    /// <summary>
    /// With a lock, launches (then reloads); without one, designates the ground point in the sight, unless a
    /// point is designated already. Bots only ever launch at a lock: a point they designated while their
    /// target drove on would send the missile where the target was.
    /// </summary>
    public override void Fire(Vector3 direction, bool useMuzzleDirection)
    {
        if (HasLock())
        {
            base.Fire(direction, useMuzzleDirection);
            Reload(false);
            return;
        }
        if (hasManualTarget || !userIsPlayer) return;
        var sight = Sight();
        if (Physics.Raycast(sight.origin, sight.forward, out var hit, MAX_DISTANCE, Common.Layers.MASK_LEVEL, QueryTriggerInteraction.Ignore))
        {
            manualTargetPoint = hit.point;
            hasManualTarget = true;
        }
    }

    public override Projectile? SpawnProjectile(Vector3 direction)
    {
        float length = direction.Length();
        if (length > 1e-6f) direction = Vector3.Normalize(direction / length + Vector3.UnitY * LAUNCH_LOFT) * length;
        var projectile = base.SpawnProjectile(direction);
        if (projectile is not JavelinMissile missile) return projectile;
        WeaponStats.missilesFired++;
        if (hasManualTarget)
        {
            missile.targetPoint = manualTargetPoint;
        }
        else if (target)
        {
            missile.target = target!.transform;
            if (target.HasDriver() && target.directJavelinPath) missile.ForceDirectMode();
        }
        return missile;
    }
}
