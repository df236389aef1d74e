using Skirmish.Engine.Navigation;
using Skirmish.Game.Battle;
using Skirmish.Game.Common;
using Skirmish.Game.Vehicles;

namespace Skirmish.Game.Ai;

/// <summary>
/// Paths over the navigation graphs: where to ask for them, what a finished leg or path means, keeping a
/// little apart from squad mates, sprinting, and the walking (or swimming) direction handed to the soldier.
/// The path itself and the way along it are the <see cref="AiNavigator"/>'s.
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


    /// <summary>Frame in which walking last added to the fatigue: the velocity is asked by many (aim leads, sight), walking happens once.</summary>
    int fatigueFrame = -1;

    /// <summary>The path being followed and the way along it.</summary>
    readonly AiNavigator navigator = new();

    public bool hasPath { get => navigator.hasPath; set => navigator.hasPath = value; }
    public bool calculatingPath { get => navigator.calculatingPath; set => navigator.calculatingPath = value; }
    public Seeker pathRequester { get => navigator.requester; set => navigator.requester = value; }
    public NavPath? path { get => navigator.path; set => navigator.path = value; }
    public int waypoint { get => navigator.waypoint; set => navigator.waypoint = value; }
    public Vector3 lastWaypoint { get => navigator.lastWaypoint; set => navigator.lastWaypoint = value; }
    public Vector3 lastGotoPoint { get => navigator.lastGotoPoint; set => navigator.lastGotoPoint = value; }
    public List<Vehicle> avoidedVehicles { get => navigator.avoidedVehicles; set => navigator.avoidedVehicles = value; }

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
        if (navigator.EndsWithin(targetPoint, MIN_GOTO_DELTA)) return;
        int mask = !actor.IsDriver() ? GRAPH_MASK_ON_FOOT : aquatic ? GRAPH_MASK_BOAT : GRAPH_MASK_CAR;
        navigator.Request(actor.Position(), targetPoint, mask);
    }

    /// <summary>The path requester's completion callback (delivered on the game thread between steps).</summary>
    public void OnPathComplete(NavPath p)
    {
        if (!navigator.Accept(p)) return;
        // On the way to cover the path ends exactly at the cover point.
        if (cover && !inCover) p.vectorPath.Add(cover!.transform.position);
    }

    /// <summary>
    /// Back to no path from any state. The outstanding request is withdrawn too, so that it cannot complete
    /// later and give the bot a path again (after boarding a vehicle, for example).
    /// </summary>
    public void CancelPath()
    {
        navigator.Cancel();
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
        if (!navigator.HasWaypoint) return Vector3.Zero;
        var vehicle = actor.IsDriver() ? actor.seat!.vehicle : null;
        var from = vehicle ? vehicle!.transform.position : actor.Position();
        var delta = navigator.Waypoint - from;
        float complete = actor.IsSeated()
            ? aquatic ? WAYPOINT_COMPLETE_DISTANCE_VEHICLE_AQUATIC : WAYPOINT_COMPLETE_DISTANCE_VEHICLE
            : actor.IsLowQuality() ? WAYPOINT_COMPLETE_DISTANCE_LQ : WAYPOINT_COMPLETE_DISTANCE;
        if (new Vector2(delta.X, delta.Z).Length() < complete) NextWaypoint();
        return delta;
    }

    public Vector3 GetWaypointDeltaBlockable() => blockerAhead ? Vector3.Zero : GetWaypointDelta();

    public Vector3 GetUpcomingBetweenWaypointsDelta() => navigator.UpcomingLegDelta();

    public bool LastWaypoint() => navigator.OnLastWaypoint();

    public void NextWaypoint()
    {
        if (path == null || waypoint >= path.vectorPath.Count) return;
        if (navigator.Advance(out var legStart, out var legEnd))
        {
            NewWaypoint(legStart, legEnd);
            return;
        }
        // PathDone still sees the finished path.
        PathDone();
        hasPath = false;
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
        var nearest = navigator.VehicleToAvoid(vehicles, targetVehicle, origin, targetPoint, r, actor.Position());
        if (nearest == null) return;
        AvoidVehicle(nearest, origin, targetPoint, r);
        avoidedVehicles.Add(nearest);
    }

    /// <summary>Rewrites the coming waypoints to go round the vehicle (see <see cref="AiNavigator.AvoidVehicle"/>).</summary>
    public void AvoidVehicle(Vehicle vehicle, Vector3 origin, Vector3 targetPoint, float pathingRadius)
        => navigator.AvoidVehicle(vehicle, origin, targetPoint, pathingRadius);

    /// <summary>Every leg free of the mask, and ground of the mask within 3 m below every point but the last.</summary>
    public bool RayPathClear(List<Vector3> points, int mask) => AiNavigator.RayPathClear(points, mask);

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
