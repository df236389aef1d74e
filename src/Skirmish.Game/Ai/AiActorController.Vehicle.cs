using System.Collections;
using Skirmish.Engine.Navigation;
using Skirmish.Game.Battle;
using Skirmish.Game.Common;
using Skirmish.Game.Player;
using Skirmish.Game.Soldiers;
using Skirmish.Game.Vehicles;

namespace Skirmish.Game.Ai;

/// <summary>
/// Bots and vehicles: walking to a vehicle and getting in, the path settings of each kind of vehicle, the
/// vehicle loop of a driver (water, jams and backing out, giving up a vehicle that keeps jamming, waiting
/// for the player) and the loop that watches for friendlies in the way. The driving inputs themselves are
/// in AiActorController.Driving.cs.
/// </summary>
public partial class AiActorController
{
    public const float MAX_VEHICLE_DISTANCE = 150.0f;
    public const float MAX_ENTER_SEAT_DISTANCE = 4.0f;
    public const float VEHICLE_STUCK_DISTANCE = 0.4f;
    public const float VEHICLE_STUCK_TIME = 1.5f;
    public const float VEHICLE_STUCK_RECOVER_TIME = 1.0f;
    public const int MAX_RECENT_ANTI_STUCK_EVENTS = 2;
    public const float ANTI_STUCK_EVENT_LIFETIME = 30.0f;
    public const int CAR_UNEVEN_SURFACE_PENALTY = 100000;
    public const float VEHICLE_BLOCK_AHEAD_TIME = 1.0f;
    public const int VEHICLE_BLOCK_MASK = Layers.MASK_HITBOX;
    public const float VEHICLE_BLOCK_AVOID_MULTIPLIER = 0.3f;
    public const float PLAYER_APPROACHING_DOT = 0.7f;
    public const float PLAYER_APPROACHING_LOOK_DOT = 0.9f;
    public const float PLAYER_APPROACHING_MAX_RANGE = 30.0f;

    const int BLOCK_BUFFER_SIZE = 128;
    /// <summary>A car's sensor for obstacles reaches at least this far past its nose, m.</summary>
    const float OBSTACLE_LOOK_AHEAD = 3f;
    /// <summary>A boat carries on far: its sensor covers this many seconds of travel.</summary>
    const float BOAT_OBSTACLE_AHEAD_TIME = 2f;
    /// <summary>A car this close to an obstacle, and almost still, backs off for a while.</summary>
    const float OBSTACLE_BACKOFF_GAP = 1f;
    const float OBSTACLE_BACKOFF_SPEED = 1f;
    const float OBSTACLE_BACKOFF_TIME = 1.2f;
    /// <summary>Free ground behind the tail a car needs to back off, m.</summary>
    const float OBSTACLE_BACKOFF_ROOM = 1.5f;
    /// <summary>A back-off within this of the previous one counts towards giving the car up, m.</summary>
    const float OBSTACLE_BACKOFF_SAME_SPOT = 3f;
    /// <summary>Below this upward part of its up axis a jammed vehicle lies on its side or roof.</summary>
    const float UPRIGHT_MIN_UP = 0.5f;
    /// <summary>Tag of the car graph's nodes that are not flat.</summary>
    const int UNEVEN_TAG = 0;

    static readonly WaitForSeconds stuckRecoverWait = new(VEHICLE_STUCK_RECOVER_TIME);

    /// <summary>Where the driven vehicle was last seen moving, which way it faced, and when (the jam test).</summary>
    Vector3 stuckSamplePosition;
    float stuckSampleYaw;
    float stuckSampleTime;
    /// <summary>A tank turning on the spot moves nowhere, yet it is not jammed: this much turn counts as moving.</summary>
    const float TANK_STUCK_TURN = 15f;
    /// <summary>The capture point the driven vehicle was last inside, for the arrivals figure.</summary>
    SpawnPoint? drivenFromPoint;
    /// <summary>After backing out of a jam the car stands a moment before it looks for a way again.</summary>
    bool antiStuckWait;
    /// <summary>Something a car cannot drive through lies in its sensor; where (the car's own frame), and until when the car backs off from it.</summary>
    internal bool obstacleAhead;
    internal Vector3 obstacleLocalPoint;
    internal float obstacleBackoffEnd, obstacleBackoffSide;
    Vector3 obstacleBackoffPosition = new(float.PositiveInfinity);

    // ---- boarding and leaving ----

    public void GotoAndEnterVehicle(Vehicle vehicle)
    {
        targetVehicle = vehicle;
        // A request still out would swallow this one and take the bot elsewhere.
        if (calculatingPath) CancelPath();
        Goto(vehicle.transform.position);
    }

    public void LeaveVehicle()
    {
        targetVehicle = null;
        if (actor.IsSeated()) actor.LeaveSeat();
    }

    public bool HasTargetVehicle() => targetVehicle;

    /// <summary>Vehicles the AI may enter, free or of the bot's team, within 150 m, nearest first.</summary>
    public List<Vehicle> NearbyNonFullVehicles()
    {
        var result = new List<Vehicle>();
        var vehicles = ActorManager.instance ? ActorManager.instance!.vehicles : null;
        if (vehicles == null) return result;
        var center = actor.CenterPosition();
        foreach (var v in vehicles)
        {
            if (!v || !v.AiShouldEnter() || (v.ownerTeam != Team.NONE && v.ownerTeam != actor.team)) continue;
            if (Vector3.Distance(v.transform.position, center) < MAX_VEHICLE_DISTANCE) result.Add(v);
        }
        result.Sort((a, b) => Vector3.Distance(a.transform.position, center).CompareTo(Vector3.Distance(b.transform.position, center)));
        return result;
    }

    // ---- path settings of each kind of vehicle ----

    /// <summary>
    /// The driver or pilot leads its squad. Cars keep to flat ground (the uneven nodes of the car graph
    /// weigh like 100 km) and round their corners by the vehicle's pathing radius; tanks do the same, with
    /// corner rounding always on; a boat's path ends exactly where it was sent, at the shore; helicopters fly
    /// without paths.
    /// </summary>
    public override void StartSeated(Seat seat)
    {
        if ((seat.type == Seat.Type.Driver || seat.type == Seat.Type.Pilot) && squad != null) squad.MakeLeader(this);
        var vehicle = seat.vehicle;
        flying = vehicle is Helicopter;
        // A vehicle sent where its graph does not go drives as near as it can.
        pathRequester.endInStartArea = vehicle is Car or Boat or Tank;
        if (vehicle is Tank)
        {
            pathRequester.tagPenalties[UNEVEN_TAG] = CAR_UNEVEN_SURFACE_PENALTY;
            cornerSmoother.radius = vehicle.pathingRadius;
            cornerSmoother.enabled = true;
            routeVariation.enabled = true;
        }
        else if (vehicle is Car)
        {
            cornerSmoother.enabled = vehicle.pathingRadius > 0f;
            cornerSmoother.radius = vehicle.pathingRadius;
            routeVariation.enabled = true;
            pathRequester.tagPenalties[UNEVEN_TAG] = CAR_UNEVEN_SURFACE_PENALTY;
        }
        else if (vehicle is Boat)
        {
            aquatic = true;
            pathRequester.endPoint = NavEndPoint.Exact;
            // Sent inland, a boat heads for the water nearest to the goal; the crew walks the rest.
            pathRequester.maxEndNodeDistance = float.PositiveInfinity;
        }
        ResetJamSample(vehicle);
        drivenFromPoint = vehicle ? CapturePointAt(vehicle!.transform.position) : null;
    }

    /// <summary>Back to the path settings of a soldier on foot.</summary>
    public override void EndSeated(Vector3 exitPosition, Quaternion flatFacing)
    {
        aquatic = false;
        flying = false;
        cornerSmoother.enabled = false;
        routeVariation.enabled = false;
        pathRequester.tagPenalties[UNEVEN_TAG] = 0;
        pathRequester.endPoint = NavEndPoint.ClosestOnNode;
        pathRequester.maxEndNodeDistance = 0f;
        pathRequester.endInStartArea = false;
        forceAntiStuckReverse = false;
        antiStuckWait = false;
        waitForPlayer = false;
        blockerAhead = false;
        obstacleAhead = false;
        obstacleBackoffEnd = 0f;
        obstacleBackoffPosition = new Vector3(float.PositiveInfinity);
    }

    // ---- the vehicle loop ----

    IEnumerator AiVehicle()
    {
        yield return new WaitForSeconds(Random.Range(0.5f, 1f));
        stuckSamplePosition = Vector3.Zero;
        stuckSampleTime = 0f;
        float lastStep = Time.time;
        while (true)
        {
            var vehicle = DrivenVehicle();
            if (vehicle)
            {
                if (hasPath) VehicleStats.RecordBotDriving(vehicle!, Time.time - lastStep);
                RecordPointArrival(vehicle!);
                if (DriverStep(vehicle!))
                {
                    // Jammed: back out, stand, then look for a way again.
                    float jamStart = stuckSampleTime;
                    PushAntiStuckEvent();
                    forceAntiStuckReverse = true;
                    yield return stuckRecoverWait;
                    forceAntiStuckReverse = false;
                    antiStuckWait = true;
                    yield return stuckRecoverWait;
                    antiStuckWait = false;
                    if (vehicle) VehicleStats.RecordBotJam(vehicle!, Time.time - jamStart, Time.time - lastStep);
                    if (actor.IsSeated())
                    {
                        RecalculatePath();
                        ResetJamSample(vehicle);
                    }
                }
                HelicopterStep(vehicle!);
            }
            GetInStep();
            lastStep = Time.time;
            yield return vehicleWait;
        }
    }

    /// <summary>The vehicle the bot drives or flies (seat 0), if it sits there in one that exists.</summary>
    Vehicle? DrivenVehicle()
    {
        if (!actor || !actor.IsDriver()) return null;
        var v = actor.seat!.vehicle;
        return v && !v!.dead ? v : null;
    }

    /// <summary>
    /// One step of a driver with its vehicle: out of a land vehicle that went into the water; with a path,
    /// wait for the approaching player, keep to waypoints that lead somewhere, and watch for jams. A boat
    /// that jams is given up at once; true when a car or tank has jammed and must back out.
    /// </summary>
    internal bool DriverStep(Vehicle vehicle)
    {
        if (IsSquadLeader() && vehicle is not Boat && WaterLevel.InWater(vehicle.transform.position))
        {
            AbandonVehicle(vehicle);
            return false;
        }
        if (!hasPath)
        {
            // Standing at the end of a path is no jam: the test starts again with the next path.
            ResetJamSample(vehicle);
            return false;
        }
        forceAntiStuckReverse = false;
        waitForPlayer = DrivesOnPaths(vehicle) && !vehicle.IsFull() && actor.team == FpsActorController.playerTeam && PlayerIsApproaching();
        if (vehicle is Car car) canTurnCarTowardsWaypoint = car.CanTurnTowards(GetWaypointDelta());
        if (DrivesOnPaths(vehicle) && hasPath && !LastWaypoint())
        {
            var upcoming = GetUpcomingBetweenWaypointsDelta();
            upcoming.Y = 0f;
            GetWaypointDelta();
            // A next waypoint straight above or below the current one leads nowhere the vehicle can go.
            if (upcoming == Vector3.Zero && hasPath && !LastWaypoint()) waypoint += 1;
        }
        if (waitForPlayer)
        {
            // Stopping for the player is no jam either.
            ResetJamSample(vehicle);
            return false;
        }
        var position = vehicle.transform.position;
        bool turned = vehicle is Tank && MathF.Abs(Mathf.DeltaAngle(stuckSampleYaw, vehicle.transform.eulerAngles.Y)) > TANK_STUCK_TURN;
        if (Vector3.Distance(position, stuckSamplePosition) > VEHICLE_STUCK_DISTANCE || turned)
        {
            ResetJamSample(vehicle);
            return false;
        }
        if (Time.time - stuckSampleTime <= VEHICLE_STUCK_TIME) return false;
        // A boat that jams is stranded; so is a vehicle on its side or roof, which backing out cannot right.
        if (vehicle is Boat || vehicle.transform.up.Y < UPRIGHT_MIN_UP)
        {
            VehicleStats.RecordBotJam(vehicle, Time.time - stuckSampleTime, 0f);
            AbandonVehicle(vehicle);
            return false;
        }
        return vehicle is Car or Tank;
    }

    /// <summary>Cars, tanks and boats follow paths over the graphs; helicopters fly.</summary>
    static bool DrivesOnPaths(Vehicle vehicle) => vehicle is Car or Boat or Tank;

    void ResetJamSample(Vehicle? vehicle)
    {
        if (vehicle)
        {
            stuckSamplePosition = vehicle!.transform.position;
            stuckSampleYaw = vehicle.transform.eulerAngles.Y;
        }
        stuckSampleTime = Time.time;
    }

    /// <summary>Within 4 m of the vehicle the bot was sent to, it stops and takes the first free seat.</summary>
    internal void GetInStep()
    {
        if (!actor.CanEnterSeat() || (actor.fallenOver && !actor.inWater) || !targetVehicle) return;
        var v = targetVehicle!;
        if (v.dead) return;
        if (Vector3.Distance(actor.CenterPosition(), v.transform.position) < MAX_ENTER_SEAT_DISTANCE)
        {
            CancelPath();
            if (!v.IsFull())
            {
                var seat = v.GetEmptySeat();
                if (seat) actor.EnterSeat(seat!);
            }
        }
        else if (!hasPath && !calculatingPath && squad != null && squad.state == Squad.State.EnterVehicle)
        {
            // The path ended short of the vehicle, or the vehicle moved since the bot set off towards it.
            Goto(v.transform.position);
        }
    }

    /// <summary>The vehicle is marked stuck and left; the squad walks on to where it was going.</summary>
    void AbandonVehicle(Vehicle vehicle)
    {
        vehicle.stuck = true;
        bool hadPath = hasPath;
        var destination = lastGotoPoint;
        if (squad == null)
        {
            LeaveVehicle();
            if (hadPath) Goto(destination);
            return;
        }
        var s = squad;
        s.ExitVehicle();
        if (hadPath) s.MoveTo(destination);
    }

    // ---- jams ----

    /// <summary>
    /// Counts a jam; the fourth within 30 s makes the squad give the vehicle up. Each jam is forgotten 30 s
    /// later (<see cref="PopAntiStuckEvent"/>).
    /// </summary>
    public void PushAntiStuckEvent()
    {
        if (recentAntiStuckEvents > MAX_RECENT_ANTI_STUCK_EVENTS)
        {
            var vehicle = squad != null && squad.HasVehicle() ? squad.squadVehicle
                : actor.IsSeated() ? actor.seat!.vehicle : null;
            if (vehicle) AbandonVehicle(vehicle!);
            recentAntiStuckEvents = 0;
            CancelInvoke("PopAntiStuckEvent");
        }
        recentAntiStuckEvents += 1;
        Invoke("PopAntiStuckEvent", ANTI_STUCK_EVENT_LIFETIME);
    }

    public void PopAntiStuckEvent() => recentAntiStuckEvents -= 1;

    // ---- the player ----

    /// <summary>A friendly player who looks at the bot and walks towards it, within 30 m.</summary>
    public bool PlayerIsApproaching()
    {
        var player = ActorManager.instance ? ActorManager.instance!.player : null;
        if (!player || player!.dead || player.fallenOver || player.IsSeated()) return false;
        var offset = actor.Position() - player.Position();
        var n = offset.normalized;
        if (Vector3.Dot(n, player.controller.FacingDirection()) <= PLAYER_APPROACHING_LOOK_DOT) return false;
        return Vector3.Dot(n, player.Velocity().normalized) > PLAYER_APPROACHING_DOT && offset.Length() < PLAYER_APPROACHING_MAX_RANGE;
    }

    // ---- friendlies in the way ----

    IEnumerator AiBlocked()
    {
        yield return new WaitForSeconds(Random.Range(0.2f, 0.4f));
        var buffer = new Collider[BLOCK_BUFFER_SIZE];
        while (true)
        {
            BlockedStep(buffer);
            yield return tickWait;
        }
    }

    /// <summary>
    /// Looks through the block sensor of the bot's vehicle for a friendly soldier in the way, and a car's
    /// or tank's driver for what it would run into: one nosing slowly against a trunk, a wall or another
    /// vehicle backs off before it jams there.
    /// </summary>
    internal void BlockedStep(Collider[] buffer)
    {
        if (!hasPath) return;
        GetWaypointDelta();
        blockerAhead = false;
        obstacleAhead = false;
        if (!actor.IsSeated() || !actor.seat!.vehicle) return;
        var vehicle = actor.seat.vehicle!;
        if (!vehicle.HasBlockSensor()) return;
        if (vehicle is Car or Tank && actor.IsDriver()) SenseObstacle(vehicle, buffer);
        // A boat sees shores and piers on its way, but not the shore it was sent to.
        else if (vehicle is Boat && actor.IsDriver() && !LastWaypoint())
            obstacleAhead = vehicle.ObstacleTest(buffer, BOAT_OBSTACLE_AHEAD_TIME, OBSTACLE_LOOK_AHEAD, out obstacleLocalPoint);
        int n = vehicle.BlockTest(buffer, VEHICLE_BLOCK_AHEAD_TIME, VEHICLE_BLOCK_MASK);
        for (int i = 0; i < n; i++)
        {
            var zone = buffer[i] ? buffer[i].GetComponent<Hitbox>() : null;
            var owner = zone ? zone!.parent as Actor : null;
            blockerAhead = owner && owner!.team == actor.team;
            if (!blockerAhead) continue;
            blockerPosition = owner!.Position();
            break;
        }
    }

    void SenseObstacle(Vehicle vehicle, Collider[] buffer)
    {
        obstacleAhead = vehicle.ObstacleTest(buffer, VEHICLE_BLOCK_AHEAD_TIME, OBSTACLE_LOOK_AHEAD, out obstacleLocalPoint);
        if (!obstacleAhead || Time.time < obstacleBackoffEnd) return;
        float gap = obstacleLocalPoint.Z - vehicle.blockSensorOrigin.Z;
        if (gap >= OBSTACLE_BACKOFF_GAP || MathF.Abs(vehicle.LocalVelocity().Z) >= OBSTACLE_BACKOFF_SPEED) return;
        // Hemmed in front and back, backing off cannot help: the car pushes on and the jam test deals with it.
        if (vehicle.ObstacleBehind(buffer, OBSTACLE_BACKOFF_ROOM)) return;
        obstacleBackoffEnd = Time.time + OBSTACLE_BACKOFF_TIME;
        obstacleBackoffSide = obstacleLocalPoint.X >= 0f ? 1f : -1f;
        // Backing off again and again at one spot is a jam too, as far as giving the car up goes.
        var at = vehicle.transform.position;
        if (Vector3.Distance(at, obstacleBackoffPosition) < OBSTACLE_BACKOFF_SAME_SPOT) PushAntiStuckEvent();
        obstacleBackoffPosition = at;
    }

    // ---- figures ----

    /// <summary>A capture point other than the one the drive started at, reached by the bot's vehicle.</summary>
    void RecordPointArrival(Vehicle vehicle)
    {
        var point = CapturePointAt(vehicle.transform.position);
        if (!point || point == drivenFromPoint) return;
        drivenFromPoint = point;
        VehicleStats.RecordBotArrival(vehicle);
    }

    static SpawnPoint? CapturePointAt(Vector3 position)
    {
        var manager = ActorManager.instance;
        if (!manager) return null;
        foreach (var p in manager!.spawnPoints)
            if (p is CapturePoint c && c && (c.transform.position - position).Flat().Length() < c.captureRange) return c;
        return null;
    }
}
