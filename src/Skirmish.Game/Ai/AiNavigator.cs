using Skirmish.Engine.Navigation;
using Skirmish.Game.Common;
using Skirmish.Game.Vehicles;

namespace Skirmish.Game.Ai;

/// <summary>
/// A bot's path following, owned by its controller: the path requester, the path being followed and the
/// waypoint on it, and the mechanics of asking for a path, taking the result, stepping from waypoint to
/// waypoint and rewriting the coming waypoints round a parked vehicle. The controller decides where to go
/// and what a finished leg or path means (looking, cover); this knows nothing of squads, targets or cover.
/// </summary>
public sealed class AiNavigator
{
    const float DETOUR_FINAL_STEP = 5f;
    const float GROUND_BELOW_DISTANCE = 3f;
    /// <summary>The ground probe of a detour point starts this far above it, so a point lying on the ground still finds it.</summary>
    const float GROUND_PROBE_LIFT = 0.1f;
    const float NEAREST_VEHICLE_START = 9999999f;
    const float TWO_PI = 2f * MathF.PI;

    public Seeker requester = null!;
    public NavPath? path;
    public bool hasPath;
    public bool calculatingPath;
    public int waypoint;
    /// <summary>The waypoint reached last, or where the bot stood when it asked for the path.</summary>
    public Vector3 lastWaypoint;
    public Vector3 lastGotoPoint;
    /// <summary>Vehicles the path already goes round: each at most once per path.</summary>
    public List<Vehicle> avoidedVehicles = new();

    /// <summary>Whether the path being followed ends within the distance of the point.</summary>
    public bool EndsWithin(Vector3 point, float distance)
        => hasPath && path != null && path.vectorPath.Count > 0 && Vector3.Distance(path.vectorPath[^1], point) <= distance;

    /// <summary>Asks for a path from start to target on the graphs of the mask; the old path is followed until the new one arrives.</summary>
    public void Request(Vector3 start, Vector3 target, int mask)
    {
        calculatingPath = true;
        lastGotoPoint = target;
        requester.StartPath(start, target, mask);
        AiStats.RecordPathRequest();
        lastWaypoint = start;
    }

    /// <summary>Takes a finished request: a path to follow from its first waypoint, or (failed) none. True when there is a path.</summary>
    public bool Accept(NavPath p)
    {
        calculatingPath = false;
        if (p.error || p.vectorPath.Count == 0)
        {
            Log.Write(p.error ? p.errorLog : "Path has no waypoints");
            AiStats.RecordPathFailure(p.errorLog);
            return false;
        }
        hasPath = true;
        path = p;
        waypoint = 0;
        avoidedVehicles.Clear();
        return true;
    }

    /// <summary>No path, and no request outstanding: one withdrawn now cannot complete later.</summary>
    public void Cancel()
    {
        path = null;
        hasPath = false;
        calculatingPath = false;
        if (requester) requester.CancelCurrentPathRequest();
    }

    public bool HasWaypoint => path != null && waypoint >= 0 && waypoint < path.vectorPath.Count;

    public Vector3 Waypoint => path!.vectorPath[waypoint];

    public Vector3 UpcomingLegDelta() => path!.vectorPath[waypoint + 1] - path.vectorPath[waypoint];

    public bool OnLastWaypoint() => path == null || waypoint + 1 >= path.vectorPath.Count;

    /// <summary>
    /// Leaves the current waypoint: true with the new leg's ends when there is a next waypoint, false at the
    /// end of the path (the caller ends the path once it has seen it finished).
    /// </summary>
    public bool Advance(out Vector3 legStart, out Vector3 legEnd)
    {
        legStart = lastWaypoint = path!.vectorPath[waypoint];
        legEnd = legStart;
        if (OnLastWaypoint()) return false;
        waypoint++;
        legEnd = path.vectorPath[waypoint];
        return true;
    }

    /// <summary>
    /// The vehicle to go round on the leg from origin to target, if any: of the registry's vehicles that need
    /// avoiding, are not the ignored one and not yet avoided, and whose coarse circle meets the leg, the one
    /// nearest to the bot.
    /// </summary>
    public Vehicle? VehicleToAvoid(IReadOnlyList<Vehicle> vehicles, Vehicle? ignored, Vector3 origin, Vector3 target, float radius, Vector3 position)
    {
        Vehicle? nearest = null;
        float nearestDistance = NEAREST_VEHICLE_START;
        foreach (var v in vehicles)
        {
            if (!v || v == ignored || avoidedVehicles.Contains(v) || !v.ShouldBeAvoided()
                || !v.CoarseLineOverlap(origin, target, radius)) continue;
            float d = Vector3.Distance(v.transform.position, position);
            if (d < nearestDistance)
            {
                nearestDistance = d;
                nearest = v;
            }
        }
        return nearest;
    }

    /// <summary>
    /// Rewrites the coming waypoints to go round the vehicle's footprint (grown by the pathing radius): round
    /// the near side when that is clear, else one corner further, else round the far side; else unchanged.
    /// </summary>
    public void AvoidVehicle(Vehicle vehicle, Vector3 origin, Vector3 targetPoint, float pathingRadius)
    {
        if (path == null) return;
        var points = path.vectorPath;
        int exit = -1;
        for (int i = waypoint; i < points.Count; i++)
        {
            if (!vehicle.IsCoarseOverlapping(points[i], pathingRadius))
            {
                exit = i;
                break;
            }
        }
        if (exit < 0) return;

        var center = vehicle.transform.position;
        var f = vehicle.transform.forward * (vehicle.avoidanceSize.Y + pathingRadius);
        var s = vehicle.transform.right * (vehicle.avoidanceSize.X + pathingRadius);
        Span<Vector3> offsets = stackalloc Vector3[4] { f + s, f - s, -f - s, -f + s };

        float a0 = GroundAngle(origin - center);
        float u = Turning(GroundAngle(points[exit] - center), a0);
        bool shortLtNext = u < MathF.PI;

        var near = new List<(float angle, Vector3 position)>(4);
        var far = new List<(float angle, Vector3 position)>(4);
        foreach (var o in offsets)
        {
            float ci = Turning(GroundAngle(o), a0);
            ((ci < u) == shortLtNext ? near : far).Add((ci, center + o));
        }
        // Both run from the origin towards the exit: the near side the short way, the far side the long way.
        near.Sort((a, b) => shortLtNext ? a.angle.CompareTo(b.angle) : b.angle.CompareTo(a.angle));
        far.Sort((a, b) => shortLtNext ? b.angle.CompareTo(a.angle) : a.angle.CompareTo(b.angle));

        var exitPoint = points[exit];
        var detour = new List<Vector3>(4);
        foreach (var c in near) detour.Add(c.position);
        var test = DetourTestPoints(origin, detour, exitPoint);
        bool clear = RayPathClear(test, Layers.MASK_LEVEL);
        if (!clear && far.Count > 0)
        {
            // One corner further round: the far corner next to the exit.
            detour.Add(far[^1].position);
            test.Insert(test.Count - 1, far[^1].position);
            clear = RayPathClear(test, Layers.MASK_LEVEL);
        }
        if (!clear)
        {
            detour.Clear();
            foreach (var c in far) detour.Add(c.position);
            clear = RayPathClear(DetourTestPoints(origin, detour, exitPoint), Layers.MASK_LEVEL);
        }
        if (!clear) return;

        points.RemoveRange(waypoint, exit - waypoint);
        points.InsertRange(waypoint, detour);
    }

    /// <summary>The origin, the detour corners and a step of at most 5 m from the last of them towards the exit waypoint.</summary>
    static List<Vector3> DetourTestPoints(Vector3 origin, List<Vector3> detour, Vector3 exitPoint)
    {
        var test = new List<Vector3>(detour.Count + 2) { origin };
        test.AddRange(detour);
        var last = test[^1];
        test.Add(last + Vector3.ClampMagnitude(exitPoint - last, DETOUR_FINAL_STEP));
        return test;
    }

    static float GroundAngle(Vector3 v) => MathF.Atan2(v.Z, v.X);

    /// <summary>The turn from angle a0 to angle a, in [0, 2π).</summary>
    static float Turning(float a, float a0)
    {
        float t = a - a0;
        if (t < 0f) t += TWO_PI;
        return t;
    }

    /// <summary>Every leg free of the mask, and ground of the mask within 3 m below every point but the last.</summary>
    public static bool RayPathClear(List<Vector3> points, int mask)
    {
        for (int i = 0; i + 1 < points.Count; i++)
            if (Physics.Linecast(points[i], points[i + 1], mask)) return false;
        for (int i = 0; i + 1 < points.Count; i++)
            if (!Physics.Raycast(points[i] + Vector3.up * GROUND_PROBE_LIFT, Vector3.down, GROUND_BELOW_DISTANCE + GROUND_PROBE_LIFT, mask))
                return false;
        return true;
    }
}
