namespace Skirmish.Game.Vehicles;

/// <summary>
/// The flying vehicle: a rigid body driven by accelerations and velocity changes. The rotor spins up while
/// a pilot sits (full speed 3.3 s after he got in) and down when he leaves, and lift and control authority
/// grow with it. Lift acts along the rotor axis, tilted a little forward and towards the horizontal, and
/// holds the helicopter against gravity less 0.5 m/s², so a small positive collective hovers. Pitch, yaw
/// and roll are velocity changes in the helicopter's own frame; drag and angular drag grow with the air
/// meeting the fuselage, and flying nose first gives a little extra lift. A burning helicopter keeps only
/// 30 % of its lift and spins up about its vertical axis until it comes down.
/// </summary>
public class Helicopter : Vehicle
{
    public const float ROTOR_SPEED = 1000.0f;
    public const float ROTOR_SPEED_GAIN = 0.3f;
    public const float MAX_VOLUME = 0.5f;
    public const float BASE_ANGULAR_DRAG = 0.2f;
    public const float BASE_DRAG = 0.05f;
    public const float ANGULAR_DRAG_ALONG_WIND_GAIN = 0.01f;
    public const float DRAG_BROADSIDE_WIND_GAIN = 0.01f;
    public const float ALONG_WIND_LIFT = 0.03f;
    public const float MANOUVERABILITY_SCALE = 0.007f;

    const float MAX_ANGULAR_VELOCITY = 1.5f;
    /// <summary>Health lost per second while piloted upside down.</summary>
    const float UPSIDE_DOWN_DAMAGE_RATE = 30f;
    /// <summary>Above this rotor speed the blurred disc is shown instead of the blades.</summary>
    const float BLURRED_ROTOR_SPEED = 0.8f;
    const float AIRBORNE_DISTANCE = 3f;
    /// <summary>The airborne probe starts this far above the position: a helicopter resting on the ground sinks into it a little.</summary>
    const float AIRBORNE_PROBE_LIFT = 0.1f;
    /// <summary>The axis along which the air is met: the nose, raised a little.</summary>
    const float AIRFLOW_UP_SHARE = 0.15f;
    /// <summary>The rotor axis leans forward by this share of the nose...</summary>
    const float LIFT_FORWARD_SHARE = 0.05f;
    /// <summary>...and loses this share of its vertical part, so that level flight drifts slowly ahead.</summary>
    const float LIFT_VERTICAL_LOSS = 0.05f;
    /// <summary>With no collective the helicopter sinks at this acceleration.</summary>
    const float SINK_ACCELERATION = 0.5f;
    const float BURNING_LIFT_SHARE = 0.3f;
    const float BURNING_CONTROL_SHARE = 0.5f;
    const float BURNING_WOBBLE = 0.005f;
    const float BURNING_SPIN = 0.025f;
    /// <summary>The tail rotor turns this much faster than the main rotor.</summary>
    const float TAIL_ROTOR_RATIO = 2.5f;

    public Transform? rotor;
    /// <summary>The tail rotor model, spun about its local z axis with the main rotor; optional.</summary>
    public Transform? tailRotor;
    Renderer? solidRotor;
    Renderer? blurredRotor;
    public float rotorForce = 5f;
    public float manouverability = 1f;
    public float counterForceMultiplier = 0.3f;
    float rotorSpeed;
    bool isAirborne;
    Vector3 randomBurningTorque;

    public float RotorSpeed => rotorSpeed;
    public bool IsAirborne => isAirborne;
    public Vector3 RandomBurningTorque => randomBurningTorque;

    public override void Awake()
    {
        base.Awake();
        if (rotor)
        {
            solidRotor = rotor!.GetComponent<Renderer>();
            blurredRotor = rotor.childCount > 0 ? rotor.GetChild(0).GetComponent<Renderer>() : null;
        }
        ShowRotor();
        if (rigidbody) rigidbody!.maxAngularVelocity = MAX_ANGULAR_VELOCITY;
    }

    public override void DriverEntered() => base.DriverEntered();

    public override void DriverExited() => base.DriverExited();

    public override void Update()
    {
        float dt = Time.deltaTime;
        if (audio)
        {
            audio!.volume = rotorSpeed * MAX_VOLUME;
            audio.pitch = rotorSpeed;
            if (rotorSpeed > 0f && !audio.isPlaying) audio.Play();
            else if (rotorSpeed <= 0f && audio.isPlaying) audio.Stop();
        }
        if (HasDriver())
        {
            rotorSpeed = Math.Clamp(rotorSpeed + ROTOR_SPEED_GAIN * dt, 0f, 1f);
            if (transform.up.Y < 0f) Damage(UPSIDE_DOWN_DAMAGE_RATE * dt);
        }
        else
        {
            rotorSpeed = Math.Clamp(rotorSpeed - ROTOR_SPEED_GAIN * dt, 0f, 1f);
        }
        ShowRotor();
        float turn = ROTOR_SPEED * rotorSpeed * dt;
        if (rotor) rotor!.localRotation *= Quat.AngleAxis(turn, Vector3.UnitZ);
        if (tailRotor) tailRotor!.localRotation *= Quat.AngleAxis(turn * TAIL_ROTOR_RATIO, Vector3.UnitZ);
        isAirborne = !Physics.Raycast(transform.position + Vector3.UnitY * AIRBORNE_PROBE_LIFT, Vector3.down, AIRBORNE_DISTANCE + AIRBORNE_PROBE_LIFT,
            Physics.AllLayers, QueryTriggerInteraction.Ignore);
    }

    void ShowRotor()
    {
        bool blurred = rotorSpeed > BLURRED_ROTOR_SPEED;
        if (solidRotor) solidRotor!.enabled = !blurred;
        if (blurredRotor) blurredRotor!.enabled = blurred;
    }

    public override void FixedUpdate()
    {
        base.FixedUpdate();
        if (!rigidbody || dead) return;
        var body = rigidbody!;
        var t = transform;
        var up = t.up;
        var forward = t.forward;
        var velocity = body.velocity;

        // The air: drag from the side, angular drag and a little lift from the air along the nose.
        var n = Vector3.Normalize(forward + AIRFLOW_UP_SHARE * up);
        float along = Vector3.Dot(n, velocity);
        float across = Vector3.Cross(n, velocity).Length();
        body.angularDrag = BASE_ANGULAR_DRAG + ANGULAR_DRAG_ALONG_WIND_GAIN * along;
        body.drag = BASE_DRAG + DRAG_BROADSIDE_WIND_GAIN * across;
        body.AddForce(up * (along * ALONG_WIND_LIFT), ForceMode.Acceleration);

        var pilot = Driver();
        if (!pilot) return;
        var input = Clamp4(pilot!.controller.HelicopterInput()) * rotorSpeed;
        // (yaw, collective, roll, pitch) → torque about (x pitch, y yaw, z roll), rolling right on positive input.
        var control = new Vector3(input.W, input.X, -input.Z) * (manouverability * MANOUVERABILITY_SCALE);

        var lift = LiftDirection(up, forward);
        float sinking = velocity.LengthSquared() > 1e-8f ? Math.Clamp(-Vector3.Dot(lift, Vector3.Normalize(velocity)), 0f, 1f) : 0f;
        float k = 1f + sinking * counterForceMultiplier;
        float magnitude = k * input.Y * rotorForce - Physics.gravity.Y - SINK_ACCELERATION;

        if (!burning)
        {
            body.AddForce(lift * magnitude, ForceMode.Acceleration);
            body.AddRelativeTorque(control, ForceMode.VelocityChange);
        }
        else
        {
            body.AddForce(lift * (magnitude * BURNING_LIFT_SHARE), ForceMode.Acceleration);
            body.AddRelativeTorque(randomBurningTorque + control * BURNING_CONTROL_SHARE, ForceMode.VelocityChange);
        }
    }

    /// <summary>The rotor axis: the up axis leaned a little forward, with a little less of its vertical part.</summary>
    public static Vector3 LiftDirection(Vector3 up, Vector3 forward)
    {
        var v = Vector3.Normalize(up + LIFT_FORWARD_SHARE * forward);
        v -= LIFT_VERTICAL_LOSS * v.Y * Vector3.UnitY;
        return Vector3.Normalize(v);
    }

    /// <summary>A burning helicopter spins about its vertical axis ever faster, with a small random wobble.</summary>
    public override void StartBurning()
    {
        if (burning) return;
        if (isAirborne) VehicleStats.RecordShotDown();
        base.StartBurning();
        randomBurningTorque = Random.insideUnitSphere * BURNING_WOBBLE + new Vector3(0f, BURNING_SPIN, 0f);
    }

    public override void Die()
    {
        if (dead) return;
        base.Die();
        if (rotor) rotor!.gameObject.SetActive(false);
        if (audio) audio!.Stop();
    }

    /// <summary>Bots steer round a helicopter standing on the ground, never round one in the air.</summary>
    public override bool ShouldBeAvoided() => !isAirborne && base.ShouldBeAvoided();
}
