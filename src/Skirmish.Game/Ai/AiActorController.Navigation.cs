using Skirmish.Engine.Navigation;
using Skirmish.Game.Battle;
using Skirmish.Game.Common;
using Skirmish.Game.Vehicles;

namespace Skirmish.Game.Ai;

/// <summary>
/// Paths over the navigation graphs: requesting them, following their waypoints, rerouting round parked
/// vehicles, keeping a little apart from squad mates, sprinting, and the walking (or swimming) direction
/// handed to the soldier.
/// </summary>
public partial class AiActorController
{
    public const int GRAPH_MASK_ON_FOOT = 1;
    public const int GRAPH_MASK_BOAT = 2;
    public const int GRAPH_MASK_CAR = 4;
    public const float MIN_GOTO_DELTA = 2.0f;
    public const float WAYPOINT_COMPLETE_DISTANCE = 0.2f;
    public const float WAYPOINT_COMPLETE_DISTANCE_LQ = 1.0f;
    public const float WAYPOINT_COMPLETE_DISTANCE_VEHICLE = 2.5f;
    public const float WAYPOINT_COMPLETE_DISTANCE_VEHICLE_AQUATIC = 4.0f;
    public const float NORMAL_WALK_SPEED = 3.2f;
    public const float HAS_TARGET_WALK_SPEED = 2.0f;
    public const float SPRINT_SPEED = 5.5f;
    public const float SPRINT_DURATION_MIN = 3.0f;
    public const float SPRINT_DURATION_MAX = 6.0f;
    public const float SPRINT_COOLDOWN_MIN = 5.0f;
    public const float SPRINT_COOLDOWN_MAX = 11.0f;
    public const float FATIGUE_GAIN = 0.04f;
    public const float LOCAL_AVOIDANCE_MIN_DISTANCE = 1.5f;
    public const float LOCAL_AVOIDANCE_SPEED = 2.0f;

    const float NEAREST_VEHICLE_START = 9999999f;
    const float DETOUR_FINAL_STEP = 5f;
    const float GROUND_BELOW_DISTANCE = 3f;
    /// <summary>The ground probe of a detour point starts this far above it, so a point lying on the ground still finds it.</summary>
    const float GROUND_PROBE_LIFT = 0.1f;
    const float TWO_PI = 2f * MathF.PI;

    /// <summary>Frame in which walking last added to the fatigue: the velocity is asked by many (aim leads, sight), walking happens once.</summary>
    int fatigueFrame = -1;

    // ---- requests ----

    /// <summary>
    /// Asks for a path to the point, unless a request is outstanding, the bot rides as a passenger or the
    /// current path already ends within 2 m of it. A pilot flies there instead.
    /// </summary>
    public void Goto(Vector3 targetPoint)
    {
        if (flying && actor.IsSeated() && actor.seat!.type == Seat.Type.Pilot)
        {
            flightTargetPosition = targetPoint;
            hasFlightTarget = true;
            return;
        }
        if (calculatingPath || actor.IsPassenger()) return;
        if (hasPath && path != null && path.vectorPath.Count > 0
            && Vector3.Distance(path.vectorPath[^1], targetPoint) <= MIN_GOTO_DELTA) return;

        calculatingPath = true;
        lastGotoPoint = targetPoint;
        int mask = !actor.IsDriver() ? GRAPH_MASK_ON_FOOT : aquatic ? GRAPH_MASK_BOAT : GRAPH_MASK_CAR;
        var start = actor.Position();
        pathRequester.StartPath(start, targetPoint, mask);
        AiStats.RecordPathRequest();
        lastWaypoint = start;
    }

    /// <summary>The path requester's completion callback (delivered on the game thread between steps).</summary>
    public void OnPathComplete(NavPath p)
    {
        if (p.error || p.vectorPath.Count == 0)
        {
            Log.Write(p.error ? p.errorLog : "Path has no waypoints");
            AiStats.RecordPathFailure(p.errorLog);
            calculatingPath = false;
            return;
        }
        hasPath = true;
        calculatingPath = false;
        path = p;
        waypoint = 0;
        avoidedVehicles.Clear();
        // On the way to cover the path ends exactly at the cover point.
        if (cover && !inCover) p.vectorPath.Add(cover!.transform.position);
    }

    /// <summary>
    /// Back to no path from any state. The outstanding request is withdrawn too, so that it cannot complete
    /// later and give the bot a path again (after boarding a vehicle, for example).
    /// </summary>
    public void CancelPath()
    {
        path = null;
        hasPath = false;
        calculatingPath = false;
        if (pathRequester) pathRequester.CancelCurrentPathRequest();
        moveTimeoutAction.Start();
    }

    public void RecalculatePath()
    {
        if (!hasPath) return;
        var point = lastGotoPoint;
        CancelPath();
        Goto(point);
    }

    // ---- waypoints ----

    /// <summary>From the bot (or the vehicle it drives) to the current waypoint; completes the waypoint when close.</summary>
    public Vector3 GetWaypointDelta()
    {
        if (path == null || waypoint < 0 || waypoint >= path.vectorPath.Count) return Vector3.Zero;
        var vehicle = actor.IsDriver() ? actor.seat!.vehicle : null;
        var from = vehicle ? vehicle!.transform.position : actor.Position();
        var delta = path.vectorPath[waypoint] - from;
        float complete = actor.IsSeated()
            ? aquatic ? WAYPOINT_COMPLETE_DISTANCE_VEHICLE_AQUATIC : WAYPOINT_COMPLETE_DISTANCE_VEHICLE
            : actor.IsLowQuality() ? WAYPOINT_COMPLETE_DISTANCE_LQ : WAYPOINT_COMPLETE_DISTANCE;
        if (new Vector2(delta.X, delta.Z).Length() < complete) NextWaypoint();
        return delta;
    }

    public Vector3 GetWaypointDeltaBlockable() => blockerAhead ? Vector3.Zero : GetWaypointDelta();

    public Vector3 GetUpcomingBetweenWaypointsDelta() => path!.vectorPath[waypoint + 1] - path.vectorPath[waypoint];

    public bool LastWaypoint() => path == null || waypoint + 1 >= path.vectorPath.Count;

    public void NextWaypoint()
    {
        if (path == null || waypoint >= path.vectorPath.Count) return;
        lastWaypoint = path.vectorPath[waypoint];
        if (!LastWaypoint())
        {
            waypoint++;
            NewWaypoint(lastWaypoint, path.vectorPath[waypoint]);
        }
        else
        {
            // PathDone still sees the finished path.
            PathDone();
            hasPath = false;
        }
    }

    /// <summary>The end of the path: a path to a cover point puts the bot in cover facing the threat.</summary>
    public void PathDone()
    {
        if (cover)
        {
            LookDirection(cover!.transform.forward);
            inCover = true;
            stayInCoverAction.Start();
            StopSprint();
            AiStats.RecordCoverTaken();
        }
        moveTimeoutAction.Start();
    }

    /// <summary>The start of a leg: perhaps look along it, and go round the nearest still vehicle on it.</summary>
    public void NewWaypoint(Vector3 origin, Vector3 targetPoint)
    {
        if (!HasTarget() && Random.value < 0.5f) LookAt(targetPoint);
        float r = targetVehicle ? targetVehicle!.pathingRadius : 0f;
        var vehicles = ActorManager.instance ? ActorManager.instance!.vehicles : null;
        if (vehicles == null) return;

        Vehicle? nearest = null;
        float nearestDistance = NEAREST_VEHICLE_START;
        var position = actor.Position();
        foreach (var v in vehicles)
        {
            if (!v || v == targetVehicle || avoidedVehicles.Contains(v) || !v.ShouldBeAvoided()
                || !v.CoarseLineOverlap(origin, targetPoint, r)) continue;
            float d = Vector3.Distance(v.transform.position, position);
            if (d < nearestDistance)
            {
                nearestDistance = d;
                nearest = v;
            }
        }
        if (nearest == null) return;
        AvoidVehicle(nearest, origin, targetPoint, r);
        avoidedVehicles.Add(nearest);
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
    public bool RayPathClear(List<Vector3> points, int mask)
    {
        for (int i = 0; i + 1 < points.Count; i++)
            if (Physics.Linecast(points[i], points[i + 1], mask)) return false;
        for (int i = 0; i + 1 < points.Count; i++)
            if (!Physics.Raycast(points[i] + Vector3.up * GROUND_PROBE_LIFT, Vector3.down, GROUND_BELOW_DISTANCE + GROUND_PROBE_LIFT, mask))
                return false;
        return true;
    }

    // ---- walking ----

    /// <summary>The walking velocity: towards the waypoint, pushed a little away from close squad mates.</summary>
    public override Vector3 Velocity()
    {
        if (!hasPath) return Vector3.Zero;
        float speed = WalkSpeed();
        if (fatigueFrame != Time.frameCount)
        {
            fatigueFrame = Time.frameCount;
            fatigue = Mathf.Clamp01(fatigue + speed * FATIGUE_GAIN * Time.deltaTime);
        }
        var delta = GetWaypointDeltaBlockable();
        var direction = new Vector3(delta.X, 0f, delta.Z).normalized + LocalAvoidanceVelocity() * 0.4f;
        return direction.normalized * speed;
    }

    float WalkSpeed() => IsSprinting() ? SPRINT_SPEED : HasTarget() ? HAS_TARGET_WALK_SPEED : NORMAL_WALK_SPEED;

    /// <summary>The way the bot walks now, without completing waypoints or tiring it (for looking along the way).</summary>
    Vector3 WalkingDirection()
    {
        if (!hasPath || path == null || waypoint >= path.vectorPath.Count || blockerAhead) return Vector3.Zero;
        var delta = path.vectorPath[waypoint] - actor.Position();
        return (new Vector3(delta.X, 0f, delta.Z).normalized + LocalAvoidanceVelocity() * 0.4f).normalized;
    }

    /// <summary>Squad mates closer than 1.5 m push each other apart, strongest at zero distance.</summary>
    public Vector3 LocalAvoidanceVelocity()
    {
        if (squad == null) return Vector3.Zero;
        var sum = Vector3.Zero;
        int n = 0;
        var position = actor.Position();
        var members = squad.members;
        for (int i = 0; i < members.Count; i++)
        {
            var m = members[i];
            if (m == this || !m || !m.actor || m.actor.fallenOver || m.actor.IsSeated()) continue;
            var away = position - m.actor.Position();
            away.Y = 0f;
            float d = away.Length();
            if (d >= LOCAL_AVOIDANCE_MIN_DISTANCE) continue;
            sum += away.normalized * Mathf.Lerp(LOCAL_AVOIDANCE_SPEED, 0f, d / LOCAL_AVOIDANCE_MIN_DISTANCE);
            n++;
        }
        return n == 0 ? Vector3.Zero : sum / n;
    }

    public override Vector3 SwimInput()
    {
        if (!hasPath) return Vector3.Zero;
        var delta = GetWaypointDeltaBlockable();
        return new Vector3(delta.X, 0f, delta.Z).normalized;
    }

    // ---- sprinting ----

    public void StartSprint()
    {
        sprintAction.StartLifetime(Random.Range(SPRINT_DURATION_MIN, SPRINT_DURATION_MAX));
        sprintCooldownAction.StartLifetime(Random.Range(SPRINT_COOLDOWN_MIN, SPRINT_COOLDOWN_MAX));
    }

    public void StopSprint() => sprintAction.Stop();

    public override bool IsSprinting() => sprintAction.end > Time.time;

    /// <summary>A bot that is neither a passenger nor in cover should be moving once its squad has an order.</summary>
    public bool ShouldHavePath()
    {
        if (actor.IsPassenger() || inCover) return false;
        return squad != null && squad.hasAssignedOrder;
    }
}
