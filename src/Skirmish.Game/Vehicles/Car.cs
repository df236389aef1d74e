namespace Skirmish.Game.Vehicles;

/// <summary>
/// A wheeled vehicle on the physics engine's wheel colliders. The driver's throttle is motor torque on the
/// driven wheels, steering slews towards the wanted angle, and pushing against the wheels' rotation brakes.
/// Without a driver the brakes hold the car.
/// </summary>
public class Car : Vehicle
{
    public const float STEER_RATE = 5.0f;
    public const float MIN_BRAKE_RPM = 10.0f;
    public const float BRAKE_TORQUE = 300.0f;
    public const float CAN_TURN_TOWARDS_DISTANCE_BIAS = 1.0f;

    const float PARKED_BRAKE_TORQUE = 120f;
    const float IDLE_PITCH = 0.5f;
    const float THROTTLE_PITCH = 0.6f;
    const float REVERSE_PITCH = 0.2f;
    /// <summary>Any point nearer than this can be reached by turning.</summary>
    const float NEAR_TURN_DISTANCE = 4f;

    /// <summary>A wheel: its collider (whose first child is the wheel model), whether it is driven and steered.</summary>
    public sealed class WheelConfiguration
    {
        public WheelCollider? collider;
        public bool motor;
        public bool steer;
    }

    public float extraStability = 0.5f;
    public float maxTorque = 300f;
    public float maxSteer = 40f;
    public float wheelSteerMultiplier = 3f;
    public float turningRadius = 5f;
    float steerAngle;
    public Transform? steeringWheel;
    public WheelConfiguration[] wheels = [];
    float enginePitch;

    public float SteerAngle => steerAngle;
    public float EnginePitch => enginePitch;

    public override void Awake()
    {
        base.Awake();
        SetWheels(0f, PARKED_BRAKE_TORQUE);
    }

    /// <summary>The body's own centre of mass is known once every collider has joined it: lowered then.</summary>
    public override void Start()
    {
        if (rigidbody) rigidbody!.centerOfMass -= Vector3.UnitY * extraStability;
    }

    public override void DriverEntered()
    {
        base.DriverEntered();
        foreach (var w in wheels)
            if (w.collider) w.collider!.brakeTorque = 0f;
        enginePitch = 0f;
        if (audio)
        {
            audio!.pitch = 0f;
            audio.Play();
        }
    }

    public override void DriverExited() => SetWheels(0f, PARKED_BRAKE_TORQUE);

    void SetWheels(float motor, float brake)
    {
        foreach (var w in wheels)
        {
            if (!w.collider) continue;
            w.collider!.motorTorque = motor;
            w.collider.brakeTorque = brake;
        }
    }

    public override void Update()
    {
        if (steeringWheel)
        {
            var e = steeringWheel!.localEulerAngles;
            steeringWheel.localEulerAngles = new Vector3(e.X, e.Y, steerAngle * wheelSteerMultiplier);
        }
        var driver = Driver();
        float t = driver ? IDLE_PITCH : 0f;
        if (driver && !burning)
        {
            var input = Clamp2(driver!.controller.CarInput());
            float x = input.X, y = input.Y;
            steerAngle = Mathf.MoveTowards(steerAngle, x * maxSteer, maxSteer * STEER_RATE * Time.deltaTime);
            foreach (var w in wheels)
            {
                var c = w.collider;
                if (!c) continue;
                if (w.motor)
                {
                    c!.motorTorque = y * maxTorque;
                    float rpm = c.rpm;
                    if ((y < 0f && rpm > MIN_BRAKE_RPM) || (y > 0f && rpm < -MIN_BRAKE_RPM))
                    {
                        c.brakeTorque = BRAKE_TORQUE;
                        t = IDLE_PITCH;
                    }
                    else
                    {
                        c.brakeTorque = 0f;
                        t = IDLE_PITCH + MathF.Abs(y) * (y > 0f ? THROTTLE_PITCH : REVERSE_PITCH);
                    }
                }
                if (w.steer) c!.steerAngle = steerAngle;
            }
        }
        enginePitch = Mathf.MoveTowards(enginePitch, t, Time.deltaTime);
        if (!audio) return;
        audio!.pitch = enginePitch;
        if (audio.isPlaying && enginePitch == 0f) audio.Stop();
    }

    /// <summary>Wheel models follow their colliders.</summary>
    public override void LateUpdate()
    {
        foreach (var w in wheels)
        {
            var c = w.collider;
            if (!c || c!.transform.childCount == 0) continue;
            c.GetWorldPose(out var p, out var q);
            c.transform.GetChild(0).SetPositionAndRotation(p, q);
        }
    }

    /// <summary>
    /// Whether the car can turn onto a point at this offset: anything near, anything ahead; a point abeam
    /// needs more than twice the turning radius.
    /// </summary>
    public bool CanTurnTowards(Vector3 deltaPosition)
    {
        float d = deltaPosition.Length();
        if (d < NEAR_TURN_DISTANCE) return true;
        var side = Vector3.Cross(deltaPosition / d, transform.forward).Length();
        return d > turningRadius * 2f * side + CAN_TURN_TOWARDS_DISTANCE_BIAS;
    }

    public override void Die()
    {
        base.Die();
        foreach (var w in wheels)
            if (w.collider) w.collider!.gameObject.SetActive(false);
        if (audio) audio!.Stop();
    }
}
