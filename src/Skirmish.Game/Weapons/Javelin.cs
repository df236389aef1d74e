using Skirmish.Game.Battle;
using Skirmish.Game.Vehicles;
using Action = Skirmish.Game.Common.Action;

namespace Skirmish.Game.Weapons;

/// <summary>
/// The guided anti-tank launcher, a scoped weapon. Aimed, it locks on to the vehicle kept in the narrow
/// cone of its sight for 2 s (enemies before friendly or empty ones, nearest first, never one behind level
/// geometry); a held lock survives 1 s out of the cone. Firing without a lock designates the point on the
/// ground that the sight rests on, which is then locked like a vehicle. With a lock it launches a
/// <see cref="JavelinMissile"/> at the vehicle or the point. The markers over the target are in
/// Javelin.Markers.cs.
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

    readonly List<Vehicle> sortedTargets = new();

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

    // ---- the lock ----

    public bool IsLocking() => target || lockingOnManualTarget;

    /// <summary>
    /// Locked once the lock has been taken for its full time. (Asked by the trigger, the markers and the lock
    /// step alike, so it must answer the same to each: the timer's one-call-late end would not.)
    /// </summary>
    public bool HasLock() => IsLocking() && lockOnAction.TrueDone();

    (Vector3 origin, Vector3 forward) Sight() => SightLine(pointSampler);

    public bool IsInFov(Vector3 point)
    {
        var toPoint = point - transform.position;
        if (toPoint.LengthSquared() < 1e-8f) return false;
        return Vector3.Dot(Vector3.Normalize(toPoint), Sight().forward) > LOCK_ON_DOT;
    }

    /// <summary>Every registered vehicle but the holder's own: enemy-driven ones first, each group nearest first.</summary>
    public List<Vehicle> GetSortedTargets()
    {
        sortedTargets.Clear();
        var manager = ActorManager.instance;
        if (!manager) return sortedTargets;
        var own = user && user!.IsSeated() ? user.seat!.vehicle : null;
        foreach (var v in manager!.vehicles)
            if (v && v != own) sortedTargets.Add(v);
        var position = transform.position;
        sortedTargets.Sort((a, b) =>
        {
            int byEnemy = IsEnemy(b).CompareTo(IsEnemy(a));
            return byEnemy != 0 ? byEnemy : Vector3.DistanceSquared(a.transform.position, position).CompareTo(Vector3.DistanceSquared(b.transform.position, position));
        });
        return sortedTargets;
    }

    bool IsEnemy(Vehicle v)
    {
        if (!v.HasDriver()) return false;
        var driver = v.Driver();
        return driver && user && driver!.team != user!.team;
    }

    /// <summary>The first sorted vehicle inside the cone with a clear line of sight from the muzzle; none without.</summary>
    public Vehicle? FindTarget()
    {
        var position = transform.position;
        var muzzle = MuzzlePosition();
        foreach (var v in GetSortedTargets())
        {
            var at = v.transform.position;
            if (!IsInFov(at)) continue;
            var toVehicle = at + Vector3.UnitY * LINE_OF_SIGHT_HEIGHT - position;
            float distance = toVehicle.Length();
            if (distance < 1e-4f) continue;
            if (!Physics.Raycast(muzzle, toVehicle / distance, distance, TARGET_LOS_MASK, QueryTriggerInteraction.Ignore)) return v;
        }
        return null;
    }

    public override void LateUpdate()
    {
        if (aiming) UpdateLock();
        else
        {
            target = null;
            lockingOnManualTarget = false;
            lockOnAction.Stop();
        }
        if (userIsPlayer) UpdateMarkers();
    }

    void UpdateLock()
    {
        Vehicle? candidate = null;
        bool changed;
        if (hasManualTarget)
        {
            bool pointInView = IsInFov(manualTargetPoint);
            if (pointInView || !lockOnStayAction.TrueDone())
            {
                changed = !lockingOnManualTarget;
                if (changed)
                {
                    lockingOnManualTarget = true;
                    lockOnAction.Start();
                }
                target = null;
            }
            else
            {
                lockingOnManualTarget = false;
                candidate = FindTarget();
                changed = candidate != target;
            }
            if (pointInView) lockOnStayAction.Start();
        }
        else
        {
            lockingOnManualTarget = false;
            candidate = FindTarget();
            changed = candidate != target;
            // A lock on a target kept in view is held.
            if (!changed && IsLocking() && HasLock()) lockOnStayAction.Start();
        }
        if (changed && lockOnStayAction.TrueDone()) Switch(candidate);
    }

    void Switch(Vehicle? candidate)
    {
        if (!lockingOnManualTarget) target = candidate;
        if (IsLocking()) lockOnAction.Start();
        else lockOnAction.Stop();
    }
}
