using System.Collections;
using Skirmish.Game.World;

namespace Skirmish.Game.Vehicles;

/// <summary>
/// A tracked vehicle: two rows of wheel colliders, one per side, steered by driving the sides at different
/// torques (full steering alone turns it on the spot), with more forward grip while driving and a light
/// brake while idle. Each frame the track models are fitted to the first two wheels of their side and their
/// texture scrolls with the wheels. The turret is a body of its own on <see cref="towerJoint"/>; when the
/// tank blows up the joint goes and the turret is thrown into the air. The owner marker shows the colour of
/// the driver's side.
/// </summary>
public class Tank : Vehicle
{
    public const float DEFAULT_WHEEL_HEIGHT = 0.743f;
    public const float DEFAULT_TRACK_HEIGHT = 0.7f;
    public const float WHEEL_DISTANCE = 4.13f;

    const float IDLE_PITCH = 0.7f;
    const float PITCH_RATE = 0.4f;
    const float TRACK_REST_PITCH = -90f;
    const float HULL_THROW_UP = 3f;
    const float HULL_THROW_RANDOM = 2f;
    const float TURRET_THROW_UP = 25f;
    const float TURRET_THROW_RANDOM = 6f;
    const float TURRET_SPIN = 10f;

    public WheelCollider[] wheelCollidersLeft = [];
    public WheelCollider[] wheelCollidersRight = [];
    public GameObject[] autoDestroyOnKill = [];
    public Transform? tracksLeft;
    public Transform? tracksRight;
    public Joint? towerJoint;
    public float maxTorque = 7000f;
    public float driveStiffness = 3f;
    public float extraStability = 1f;
    public UvOffset? trackOffsetLeft;
    public UvOffset? trackOffsetRight;
    public float trackUvSpeedMultiplier = 1f;
    public Rigidbody? towerRigidbody;
    public OwnerIndicator? ownerIndicator;
    /// <summary>
    /// Brake torque per wheel of an idle tank and of a dead one. How much holds a tank on a slope depends on
    /// its weight and wheels: the template sets what its own need.
    /// </summary>
    public float idleBrakeTorque = 3f;
    public float deadBrakeTorque = 100f;
    float enginePitch;

    public float EnginePitch => enginePitch;

    /// <summary>The body's own centre of mass is known once every collider has joined it: lowered then.</summary>
    public override void Start()
    {
        if (rigidbody) rigidbody!.centerOfMass -= Vector3.UnitY * extraStability;
    }

    public override void DriverEntered()
    {
        base.DriverEntered();
        var driver = Driver();
        if (ownerIndicator && driver) ownerIndicator!.SetOwner(driver!.team);
        if (audio && !audio!.isPlaying)
        {
            audio.pitch = enginePitch;
            audio.Play();
        }
    }

    public override void DriverExited()
    {
        if (ownerIndicator) ownerIndicator!.SetOwner(Common.Team.NONE);
    }

    public override void FixedUpdate()
    {
        base.FixedUpdate();
        if (!dead) UpdateMovement();
    }

    /// <summary>
    /// The sides' torques from the driver's (steer, throttle): full throttle drives both with the full torque,
    /// full steering alone turns on the spot; any input lifts the forward grip and frees the brakes.
    /// </summary>
    public void UpdateMovement()
    {
        var curve = wheelCollidersLeft.Length > 0 && wheelCollidersLeft[0] ? wheelCollidersLeft[0].forwardFriction : new WheelFrictionCurve();
        curve.stiffness = 1f;
        float brake = idleBrakeTorque, left = 0f, right = 0f, target = 0f;
        var driver = Driver();
        if (driver && !burning && driver!.controller)
        {
            var input = driver.controller.CarInput();
            float x = input.X, y = input.Y;
            if (input != Vector2.Zero)
            {
                left = Math.Clamp(y * maxTorque + x * maxTorque, -maxTorque, maxTorque);
                right = Math.Clamp(y * maxTorque - x * maxTorque, -maxTorque, maxTorque);
                curve.stiffness = driveStiffness;
                brake = 0f;
            }
            target = Math.Clamp(MathF.Abs(y) + MathF.Abs(x) + IDLE_PITCH, 0f, 1f);
        }
        enginePitch = Mathf.MoveTowards(enginePitch, target, PITCH_RATE * Time.fixedDeltaTime);
        if (audio)
        {
            audio!.pitch = enginePitch;
            if (audio.isPlaying && enginePitch == 0f) audio.Stop();
        }
        SetWheels(wheelCollidersLeft, left, brake, curve);
        SetWheels(wheelCollidersRight, right, brake, curve);
    }

    static void SetWheels(WheelCollider[] wheels, float torque, float brake, WheelFrictionCurve curve)
    {
        foreach (var w in wheels)
        {
            if (!w) continue;
            w.motorTorque = torque;
            w.brakeTorque = brake;
            w.forwardFriction = curve;
        }
    }

    public override void Update()
    {
        UpdateTrack(tracksLeft, wheelCollidersLeft, trackOffsetLeft);
        UpdateTrack(tracksRight, wheelCollidersRight, trackOffsetRight);
    }

    /// <summary>
    /// Fits a track model to the first two wheels of its side (their rise above the rest height lifts and
    /// pitches it) and scrolls its texture by the wheels' mean speed.
    /// </summary>
    public void UpdateTrack(Transform? track, WheelCollider[] wheels, UvOffset? offset)
    {
        if (!track || wheels.Length < 2 || !wheels[0] || !wheels[1]) return;
        var w0 = wheels[0];
        var w1 = wheels[1];
        w0.GetWorldPose(out var p0, out _);
        w1.GetWorldPose(out var p1, out _);
        float h0 = transform.InverseTransformPoint(p0).Y - DEFAULT_WHEEL_HEIGHT;
        float h1 = transform.InverseTransformPoint(p1).Y - DEFAULT_WHEEL_HEIGHT;
        var local = track!.localPosition;
        track.localPosition = new Vector3(local.X, (h0 + h1) / 2f + DEFAULT_TRACK_HEIGHT, local.Z);
        track.localRotation = Quat.Euler(-MathF.Atan2(h0 - h1, WHEEL_DISTANCE) * Mathf.Rad2Deg + TRACK_REST_PITCH, 0f, 0f);
        if (offset)
        {
            float speed = (w0.rpm * w0.radius + w1.rpm * w1.radius) / 2f;
            offset!.IncrementOffset(Vector2.UnitX * (speed * trackUvSpeedMultiplier * Time.deltaTime));
        }
    }

    /// <summary>The road wheel models (each wheel collider's first child) follow their colliders.</summary>
    public override void LateUpdate()
    {
        FollowWheels(wheelCollidersLeft);
        FollowWheels(wheelCollidersRight);
    }

    static void FollowWheels(WheelCollider[] wheels)
    {
        foreach (var w in wheels)
        {
            if (!w || w.transform.childCount == 0) continue;
            w.GetWorldPose(out var p, out var q);
            w.transform.GetChild(0).SetPositionAndRotation(p, q);
        }
    }

    public override void Die()
    {
        if (dead) return;
        base.Die();
        foreach (var go in autoDestroyOnKill)
            if (go) Destroy(go);
        SetWheels(wheelCollidersRight, 0f, deadBrakeTorque);
        SetWheels(wheelCollidersLeft, 0f, deadBrakeTorque);
        if (audio) audio!.Stop();
    }

    static void SetWheels(WheelCollider[] wheels, float torque, float brake)
    {
        foreach (var w in wheels)
        {
            if (!w) continue;
            w.motorTorque = torque;
            w.brakeTorque = brake;
        }
    }

    /// <summary>The base explosion; the turret comes loose and, one physics step later, flies off spinning.</summary>
    public override void Explode()
    {
        base.Explode();
        if (towerJoint) Destroy(towerJoint!);
        // The dead tank is switched off and runs no routines of its own: a helper carries the throw.
        gameObject.AddComponent<TurretThrow>().Begin(this);
    }

    IEnumerator ThrowTurret()
    {
        yield return WaitForFixedUpdate.Instance;
        if (rigidbody)
            rigidbody!.AddForce(Vector3.UnitY * HULL_THROW_UP + Random.insideUnitSphere * HULL_THROW_RANDOM, ForceMode.VelocityChange);
        if (towerRigidbody)
        {
            var turret = towerRigidbody!;
            turret.WakeUp();
            turret.AddForce(Vector3.UnitY * TURRET_THROW_UP + Random.insideUnitSphere * TURRET_THROW_RANDOM, ForceMode.VelocityChange);
            turret.AddTorque(Random.insideUnitSphere * TURRET_SPIN, ForceMode.VelocityChange);
        }
    }

    /// <summary>Runs the turret's throw for a tank that is already switched off, then goes.</summary>
    public sealed class TurretThrow : Behaviour
    {
        public void Begin(Tank tank) => StartCoroutine(Run(tank));

        IEnumerator Run(Tank tank)
        {
            yield return tank.ThrowTurret();
            Destroy(this);
        }
    }
}
