using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Skirmish.Engine;

/// <summary>
/// A ray-suspension wheel of the nearest rigid body above it. Each physics step it casts down its
/// suspension, pushes the body up with a spring that carries the body's weight at the target position,
/// and applies motor, brake and tyre grip at the contact. The wheel itself is not a collision shape.
/// </summary>
public sealed class WheelCollider : Collider
{
    public float radius = 0.5f;
    public float suspensionDistance = 0.3f;
    public JointSpring suspensionSpring = new(35000f, 4500f, 0.5f);
    Vector3 centerValue;
    public Vector3 center { get => centerValue; set => centerValue = value; }
    public float mass = 20f;
    public float wheelDampingRate = 0.25f;
    public float forceAppPointDistance;
    public float motorTorque;
    public float brakeTorque;
    /// <summary>Steering angle in degrees about the wheel object's up axis (positive turns toward +x).</summary>
    public float steerAngle;
    public WheelFrictionCurve forwardFriction = new() { extremumSlip = 0.4f, extremumValue = 1f, asymptoteSlip = 0.8f, asymptoteValue = 0.5f, stiffness = 1f };
    public WheelFrictionCurve sidewaysFriction = new() { extremumSlip = 0.2f, extremumValue = 1f, asymptoteSlip = 0.5f, asymptoteValue = 0.75f, stiffness = 1f };

    float omega;            // spin, rad/s
    float spinAngle;        // degrees
    float compression, lastCompression;
    bool grounded;
    WheelHit groundHit;
    RaycastHit probe;
    float sprung;
    internal bool hasPending;
    Vector3 pendingSpring, pendingSpringAt, pendingGrip, pendingGripAt;

    internal void ApplyPending()
    {
        if (!hasPending || owner == null) return;
        hasPending = false;
        owner.ApplyImpulseAt(pendingSpring, pendingSpringAt);
        owner.ApplyImpulseAt(pendingGrip, pendingGripAt);
    }

    public bool isGrounded => grounded;
    /// <summary>Rotation speed in revolutions per minute.</summary>
    public float rpm => omega * 60f / (2f * MathF.PI);
    public float sprungMass => sprung;

    internal override bool UsesJitterShapes => false;
    internal override bool IsSolid => false;
    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 bodyPos, Quaternion bodyRot, Vector3 comOffset) { }

    public bool GetGroundHit(out WheelHit hit)
    {
        hit = groundHit;
        return grounded;
    }

    /// <summary>World pose of the wheel: down the suspension to the ground, steered and spun.</summary>
    public void GetWorldPose(out Vector3 pos, out Quaternion quat)
    {
        var up = transform.up;
        var origin = transform.TransformPoint(centerValue);
        float travel = suspensionDistance - compression;
        pos = origin - up * Math.Clamp(travel, 0f, suspensionDistance);
        quat = transform.rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerAngle * Mathf.Deg2Rad)
               * Quaternion.CreateFromAxisAngle(Vector3.UnitX, spinAngle * Mathf.Deg2Rad);
    }

    /// <summary>Casts the suspension ray; the forces follow once every wheel of the body has probed.</summary>
    internal void Probe(float dt)
    {
        var rb = owner;
        bool wasGrounded = grounded;
        grounded = false;
        if (rb?.body == null || !live) return;
        var up = transform.up;
        var origin = transform.TransformPoint(centerValue);
        float len = suspensionDistance + radius;
        var w = World;
        int mask = w.GetLayerCollisionMask(gameObjectValue.layer);
        if (!w.SphereCastOrRay(origin, -up, len, mask, rb, out probe)) { compression = 0f; return; }
        grounded = true;
        lastCompression = compression;
        compression = Math.Clamp(len - probe.distance, 0f, suspensionDistance + radius);
        // A wheel that touches down (or is made standing) compresses as fast as its mount closes on the
        // ground, not by the whole compression in one step: no kick on the first step of a placed vehicle.
        if (!wasGrounded) lastCompression = compression + Vector3.Dot(rb.GetPointVelocity(origin), up) * dt;
    }

    internal void Apply(float dt, int groundedOnBody)
    {
        var rb = owner;
        if (rb?.body == null) return;
        var jb = rb.body;
        float inertia = MathF.Max(1e-3f, 0.5f * mass * radius * radius);
        if (!grounded)
        {
            omega += (motorTorque / inertia) * dt;
            float brake = (brakeTorque / inertia + wheelDampingRate) * dt;
            omega = MathF.Abs(omega) <= brake ? 0f : omega - MathF.Sign(omega) * brake;
            spinAngle = Mathf.Repeat(spinAngle + omega * Mathf.Rad2Deg * dt, 360f);
            groundHit = default;
            sprung = 0f;
            return;
        }
        if (jb.MotionType != MotionType.Dynamic) return;
        if (!jb.IsActive)
        {
            // A parked car sleeps on its springs; the throttle wakes it.
            if (motorTorque == 0f) { omega = 0f; return; }
            rb.WakeUp();
        }
        var up = transform.up;
        var n = probe.normal;
        var point = probe.point;
        int count = Math.Max(1, groundedOnBody);
        sprung = rb.mass / count;

        // suspension: carry the weight at the target compression, spring and damp about it
        float g = MathF.Max(0f, -Vector3.Dot(World.gravity, up));
        float target = suspensionDistance * Math.Clamp(suspensionSpring.targetPosition, 0f, 1f);
        float cdot = (compression - lastCompression) / dt;
        float fs = sprung * g + suspensionSpring.spring * (compression - target) + suspensionSpring.damper * cdot;
        if (compression > suspensionDistance) fs += suspensionSpring.spring * 10f * (compression - suspensionDistance);
        fs = MathF.Max(0f, fs);

        // tyre frame on the ground
        var fwd = Vector3.Transform(transform.forward, Quaternion.CreateFromAxisAngle(up, steerAngle * Mathf.Deg2Rad));
        fwd -= n * Vector3.Dot(fwd, n);
        if (fwd.LengthSquared() < 1e-8f) fwd = transform.forward;
        fwd = Vector3.Normalize(fwd);
        var side = Vector3.Normalize(Vector3.Cross(n, fwd));
        var v = rb.GetPointVelocity(point);
        float vf = Vector3.Dot(v, fwd), vs = Vector3.Dot(v, side);

        // the mass the contact point feels along a direction, shared among the grounded wheels
        var r = point - jb.Position.V();
        float MassAlong(Vector3 dir)
        {
            var rc = Vector3.Cross(r, dir);
            float k = 1f / rb.mass + Vector3.Dot(rc, rb.InverseInertiaWorld(rc));
            return 1f / (k * count);
        }
        float mf = MassAlong(fwd), ms = MassAlong(side);

        float muS = (MathF.Abs(vs) <= sidewaysFriction.asymptoteSlip ? sidewaysFriction.extremumValue : sidewaysFriction.asymptoteValue) * sidewaysFriction.stiffness;
        float muF = (MathF.Abs(vf) <= forwardFriction.asymptoteSlip * 20f ? forwardFriction.extremumValue : forwardFriction.asymptoteValue) * forwardFriction.stiffness;
        float maxS = muS * fs * dt, maxF = muF * fs * dt;

        // grip also holds against the pull of gravity during the coming step (no creep on slopes)
        // Gravity pulls the whole body, so each grounded wheel holds its share of the mass against it; the
        // effective mass at the contact (smaller, for the lever arm) only takes out the wheel's own slip.
        var gdt = World.gravity * dt;
        float share = rb.mass / count;
        float js = Math.Clamp(-vs * 0.9f * ms - Vector3.Dot(gdt, side) * share, -maxS, maxS);
        float jf = motorTorque / radius * dt;
        if (brakeTorque > 0f)
        {
            float jb2 = brakeTorque / radius * dt;
            float stop = -vf * 0.9f * mf - Vector3.Dot(gdt, fwd) * share;
            jf += Math.Clamp(stop, -jb2, jb2);
        }
        else if (motorTorque == 0f)
        {
            // rolling resistance so a coasting car comes to rest
            jf += Math.Clamp(-vf * mf * 0.9f, -0.015f * fs * dt, 0.015f * fs * dt);
        }
        jf = Math.Clamp(jf, -maxF, maxF);

        var at = point + up * forceAppPointDistance;
        // applied after every wheel has looked at the same body state
        pendingSpring = up * (fs * dt); pendingSpringAt = point;
        pendingGrip = fwd * jf + side * js; pendingGripAt = at;
        hasPending = true;

        omega = vf / MathF.Max(radius, 1e-3f);
        spinAngle = Mathf.Repeat(spinAngle + omega * Mathf.Rad2Deg * dt, 360f);
        groundHit = new WheelHit
        {
            point = point, normal = n, forwardDir = fwd, sidewaysDir = side, force = fs,
            forwardSlip = MathF.Abs(jf) >= maxF * 0.999f && maxF > 0f ? 1f : 0f,
            sidewaysSlip = vs, colliderValue = probe.colliderValue,
        };
    }
}
