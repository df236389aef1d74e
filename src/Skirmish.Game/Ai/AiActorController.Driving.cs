using Skirmish.Game.Vehicles;

namespace Skirmish.Game.Ai;

/// <summary>
/// The driving inputs a bot in the driver's seat gives its vehicle, read by the vehicle every frame or
/// physics step: a car steers at a point a little ahead on the current leg and slows for the bend it sees
/// further ahead; a tank turns on the spot towards a point a little ahead and drives straight at it; a boat
/// heads straight for its waypoint. Computing them may complete waypoints. Helicopters fly
/// (AiActorController.Helicopter.cs).
/// </summary>
public partial class AiActorController
{
    public const float CAR_TARGET_MAX_SPEED = 15.0f;
    public const float CAR_REVERSE_SPEED = 7.0f;
    public const float CAR_TURN_MULTIPLIER = 5.0f;
    public const float CAR_TURNING_SPEED_MULTIPLIER = 0.5f;
    public const float CAR_DRIVING_FORWARD_TURN_MULTIPLIER = 0.5f;
    public const float CAR_PROJECTED_DRIVING_MIN_DISTANCE = 4.0f;
    public const float CAR_PROJECTED_DRIVING_SPEED_GAIN = 0.5f;
    public const float CAR_PREDICTION_PROJECTED_DRIVING_MIN_DISTANCE = 4.0f;
    public const float CAR_PREDICTION_PROJECTED_DRIVING_SPEED_GAIN = 3.0f;
    public const float TANK_PROJECTED_DRIVING_MIN_DISTANCE = 3.0f;
    public const float TANK_PROJECTED_DRIVING_SPEED_GAIN = 1.0f;

    /// <summary>Forward speed above which edging away from a blocker means backing.</summary>
    const float BLOCKER_ROLLING_SPEED = 0.1f;
    const float CAR_MAX_FORWARD_THROTTLE = 0.8f;
    const float CAR_ANTI_STUCK_THROTTLE = -0.7f;
    const float CAR_OVERSPEED = 1.1f;
    /// <summary>Share of top speed kept before the sharpest bend.</summary>
    const float CAR_BEND_SPEED_SHARE = 0.15f;
    /// <summary>A projected target this close to the waypoint completes it.</summary>
    const float PROJECTED_WAYPOINT_COMPLETE_DISTANCE = 0.2f;
    /// <summary>Speed a car keeps towards an obstacle in its sensor: this much per metre of gap, at least the crawl.</summary>
    const float OBSTACLE_SPEED_PER_METRE = 2f;
    const float OBSTACLE_CRAWL_SPEED = 1.5f;
    const float OBSTACLE_STEER_AWAY = 0.5f;
    const float BOAT_OBSTACLE_TURN = 0.8f;
    const float BOAT_OBSTACLE_THROTTLE = 0.3f;

    /// <summary>Without a path nothing; waiting (for the player, or after a jam) it brakes to a stop; else the vehicle's own input.</summary>
    public override Vector2 CarInput()
    {
        if (!hasPath) return Vector2.Zero;
        var vehicle = actor.IsSeated() ? actor.seat!.vehicle : null;
        if (!vehicle) return Vector2.Zero;
        // Waiting for the player, or after backing out of a jam: brake to a stop.
        if (waitForPlayer || antiStuckWait) return new Vector2(0f, -vehicle!.LocalVelocity().Z);
        return vehicle is Tank ? GetTankInput(vehicle!) : GetCarInput(vehicle!);
    }

    /// <summary>
    /// Edging away from a friendly in the way: steer away from its side at 0.3 and back while still rolling
    /// forward, else creep forward steering the other way.
    /// </summary>
    Vector2 BlockerInput(Vehicle vehicle)
    {
        var local = vehicle.transform.InverseTransformPoint(blockerPosition);
        float s = (local.X >= 0f ? 1f : -1f) * VEHICLE_BLOCK_AVOID_MULTIPLIER;
        return vehicle.LocalVelocity().Z > BLOCKER_ROLLING_SPEED ? new Vector2(-s, -1f) : new Vector2(s, 1f);
    }

    /// <summary>Steering and throttle of a car towards the projected target, slowing for the bend ahead.</summary>
    public Vector2 GetCarInput(Vehicle vehicle)
    {
        if (blockerAhead) return BlockerInput(vehicle);
        var position = vehicle.transform.position;
        var a = (GetProjectedDrivingTarget(CAR_PROJECTED_DRIVING_MIN_DISTANCE, CAR_PROJECTED_DRIVING_SPEED_GAIN, vehicle) - position).Flat();
        var b = (GetFutureProjectedDrivingTarget(CAR_PREDICTION_PROJECTED_DRIVING_MIN_DISTANCE, CAR_PREDICTION_PROJECTED_DRIVING_SPEED_GAIN, vehicle) - position).Flat();
        float straightness = Vector3.Dot(b.normalized, a.normalized);
        float speed = vehicle.Velocity().Length();
        float v = vehicle.LocalVelocity().Z;

        float s3 = Mathf.Clamp01(straightness);
        float targetSpeed = forceAntiStuckReverse ? CAR_REVERSE_SPEED
            : CAR_TARGET_MAX_SPEED * (CAR_BEND_SPEED_SHARE + (1f - CAR_BEND_SPEED_SHARE) * s3 * s3 * s3);
        float throttle = speed > CAR_OVERSPEED * targetSpeed ? -1f : Mathf.Clamp01(targetSpeed - speed);

        var driver = DriverFrame(vehicle);
        float steer = Vector3.Dot(a * CAR_TURN_MULTIPLIER, driver.right);
        float ahead = Vector3.Dot(a, driver.forward);
        throttle = Math.Clamp(throttle * (ahead >= 0f ? 1f : -1f), -1f, CAR_MAX_FORWARD_THROTTLE);
        steer = Math.Clamp(steer / (MathF.Abs(v) + 1f), -1f, 1f);
        // A car that cannot turn onto its waypoint drives forward in a wide arc instead of backing.
        if (canTurnCarTowardsWaypoint == forceAntiStuckReverse) throttle = MathF.Abs(throttle);
        if (forceAntiStuckReverse) throttle = CAR_ANTI_STUCK_THROTTLE;
        // Rolling back, or about to while backing out of a jam, the steering turns the other way.
        if (v < 0f || forceAntiStuckReverse) steer = -steer;

        float f = MathF.Abs(Vector3.Dot(a.normalized, vehicle.transform.forward.Flat().normalized));
        steer *= Mathf.Lerp(1f, CAR_DRIVING_FORWARD_TURN_MULTIPLIER, f);
        throttle *= Mathf.Lerp(CAR_TURNING_SPEED_MULTIPLIER, 1f, f);
        if ((obstacleAhead || Time.time < obstacleBackoffEnd) && !forceAntiStuckReverse) return ObstacleInput(vehicle, steer, throttle, speed, v);
        return new Vector2(steer, throttle);
    }

    /// <summary>
    /// With an obstacle in the sensor a car or tank slows to a crawl as it nears it and steers off its side;
    /// once it is backing off, it reverses with its nose swinging away from it.
    /// </summary>
    Vector2 ObstacleInput(Vehicle vehicle, float steer, float throttle, float speed, float v)
    {
        // Backing, a car's wheels turned to the obstacle's side swing its nose away; a tank turns its nose
        // the way its steering says whichever way it drives, so it steers away from the obstacle.
        if (Time.time < obstacleBackoffEnd)
            return new Vector2(vehicle is Tank ? -obstacleBackoffSide * OBSTACLE_STEER_AWAY : obstacleBackoffSide, CAR_ANTI_STUCK_THROTTLE);
        float side = obstacleLocalPoint.X >= 0f ? 1f : -1f;
        if (throttle <= 0f) return new Vector2(steer, throttle);
        float gap = MathF.Max(0f, obstacleLocalPoint.Z - vehicle.blockSensorOrigin.Z);
        float crawl = MathF.Max(OBSTACLE_CRAWL_SPEED, gap * OBSTACLE_SPEED_PER_METRE);
        if (speed > crawl && v > 0f) return new Vector2(Math.Clamp(steer - side * OBSTACLE_STEER_AWAY, -1f, 1f), -1f);
        return new Vector2(Math.Clamp(steer - side * OBSTACLE_STEER_AWAY, -1f, 1f), MathF.Min(throttle, Mathf.Clamp01(crawl - speed)));
    }

    /// <summary>
    /// A tank's (steer, throttle) towards a point a little ahead on its leg, in the driver's frame: while the
    /// point lies more to the side than ahead or behind it turns on the spot; otherwise it drives straight on
    /// (or back) with the steering the point's side gives. Backing out of a jam it goes straight away from
    /// the point, at half throttle, when the waypoint is not already near. An obstacle in its sensor it
    /// treats as a car does.
    /// </summary>
    public Vector2 GetTankInput(Vehicle vehicle)
    {
        if (blockerAhead) return BlockerInput(vehicle);
        var w = GetWaypointDeltaBlockable();
        if (w == Vector3.Zero) return Vector2.Zero;
        var ahead = (GetProjectedDrivingTarget(TANK_PROJECTED_DRIVING_MIN_DISTANCE, TANK_PROJECTED_DRIVING_SPEED_GAIN, vehicle) - vehicle.transform.position).Flat();
        var frame = DriverFrame(vehicle);
        float x = Vector3.Dot(ahead, frame.right), z = Vector3.Dot(ahead, frame.forward);
        bool straight = MathF.Abs(z) > MathF.Abs(x);
        if (w.Length() > TANK_REVERSE_MIN_WAYPOINT_DISTANCE && straight && forceAntiStuckReverse)
            return new Vector2(0f, TANK_REVERSE_THROTTLE * Mathf.Sign(-z));
        float steer = Math.Clamp(x, -1f, 1f), throttle = straight ? Mathf.Sign(z) : 0f;
        if ((obstacleAhead || Time.time < obstacleBackoffEnd) && !forceAntiStuckReverse)
            return ObstacleInput(vehicle, steer, throttle, vehicle.Velocity().Length(), vehicle.LocalVelocity().Z);
        return new Vector2(steer, throttle);
    }

    /// <summary>Backing out of a jam: half throttle, and only with the waypoint this far away.</summary>
    const float TANK_REVERSE_THROTTLE = 0.5f;
    const float TANK_REVERSE_MIN_WAYPOINT_DISTANCE = 2.5f;

    /// <summary>
    /// Turn and throttle towards the waypoint, as one direction no longer than 1. With a shore or a pier
    /// ahead the boat eases off and turns away from its side.
    /// </summary>
    public override Vector2 BoatInput()
    {
        if (!hasPath) return Vector2.Zero;
        var n = GetWaypointDeltaBlockable().Flat().normalized;
        var driver = DriverFrame(actor.seat ? actor.seat!.vehicle : null);
        var input = new Vector2(Vector3.Dot(n, driver.right), Vector3.Dot(n, driver.forward));
        if (obstacleAhead)
        {
            float side = obstacleLocalPoint.X >= 0f ? 1f : -1f;
            input = new Vector2(Math.Clamp(input.X - side * BOAT_OBSTACLE_TURN, -1f, 1f), MathF.Min(input.Y, BOAT_OBSTACLE_THROTTLE));
        }
        return input.LengthSquared() > 1f ? Vector2.Normalize(input) : input;
    }

    /// <summary>
    /// The driver's frame is the seat's: the seated soldier's own transform turns with its body and look,
    /// which is no guide to where the vehicle points.
    /// </summary>
    Transform DriverFrame(Vehicle? vehicle) => actor.seat ? actor.seat!.transform : vehicle ? vehicle!.transform : actor.transform;

    /// <summary>
    /// The point of the current leg nearest to a point L ahead of the vehicle along the leg, L growing with
    /// speed; completes the waypoint once that point reaches it.
    /// </summary>
    public Vector3 GetProjectedDrivingTarget(float minDistance, float speedGain, Vehicle vehicle)
    {
        if (!navigator.HasWaypoint) return vehicle.transform.position;
        var w = navigator.Waypoint;
        if (w == lastWaypoint)
        {
            NextWaypoint();
            return lastWaypoint;
        }
        var dir = (w - lastWaypoint).normalized;
        float l = MathF.Max(minDistance, vehicle.Velocity().Length() * speedGain);
        var q = Vehicle.ClosestOnSegment(lastWaypoint, w, vehicle.transform.position + dir * l);
        if (Vector3.Distance(q, w) < PROJECTED_WAYPOINT_COMPLETE_DISTANCE) NextWaypoint();
        return q;
    }

    /// <summary>
    /// A point L ahead along the path: past the current waypoint when that is nearer than L, following the
    /// legs after it (a rounded corner is many short legs, and the bend must be seen as a whole).
    /// </summary>
    public Vector3 GetFutureProjectedDrivingTarget(float minDistance, float speedGain, Vehicle vehicle)
    {
        if (!navigator.HasWaypoint) return vehicle.transform.position;
        var w = navigator.Waypoint;
        if (LastWaypoint()) return w;
        float l = MathF.Max(minDistance, vehicle.Velocity().Length() * speedGain);
        float left = l - Vector3.Distance(w, vehicle.transform.position);
        var points = path!.vectorPath;
        for (int i = waypoint + 1; i < points.Count && left > 0f; i++)
        {
            var leg = points[i] - w;
            float length = leg.Length();
            if (length >= left || i == points.Count - 1) return w + leg.normalized * MathF.Min(left, length);
            left -= length;
            w = points[i];
        }
        return w;
    }

    /// <summary>The compass heading from root to target in degrees: 0 along +z, 90 along +x.</summary>
    public static float Heading(Vector3 root, Vector3 target)
    {
        var d = target - root;
        return 90f - MathF.Atan2(d.Z, d.X) * Mathf.Rad2Deg;
    }
}
