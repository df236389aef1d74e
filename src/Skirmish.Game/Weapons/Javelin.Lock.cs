using Skirmish.Game.Battle;
using Skirmish.Game.Vehicles;

namespace Skirmish.Game.Weapons;

/// <summary>
/// The lock, taken late each frame while aimed: the candidate in the sight's cone (or the designated ground
/// point), held through a second out of the cone, switched when something else has held the cone.
/// </summary>
public partial class Javelin
{
    readonly List<Vehicle> sortedTargets = new();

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
