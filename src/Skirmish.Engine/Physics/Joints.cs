using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JHinge = Jitter2.Dynamics.Constraints.HingeJoint;

namespace Skirmish.Engine;

/// <summary>
/// A joint between this object's rigid body and a connected one (or the world when none). It is built
/// in Jitter2 from the current poses when both bodies are in the world; destroying or disabling it frees
/// the bodies. Drives and springs are applied by us as implicit (always stable) spring-dampers.
/// </summary>
public abstract class Joint : Component
{
    Rigidbody? connectedValue;
    Vector3 anchorValue, connectedAnchorValue, axisValue = Vector3.UnitX;
    internal readonly List<Constraint> constraints = new();
    internal bool built;
    bool dirty = true;
    internal JBody? b1, b2;            // b1 = connected (or the world), b2 = own body
    internal Rigidbody? ownBody;
    internal Quaternion restRelative = Quaternion.Identity; // own orientation relative to the connected one at build time
    (ulong, ulong)? pairKey;

    public float breakForce = float.PositiveInfinity;
    public float breakTorque = float.PositiveInfinity;
    public bool enableCollision;
    public bool autoConfigureConnectedAnchor = true;
    public bool enablePreprocessing = true;

    internal PhysicsWorld World => Runtime.Current.physics;

    public Rigidbody? connectedBody { get => connectedValue; set { connectedValue = value; MarkDirty(); } }
    /// <summary>Anchor point in this object's local space.</summary>
    public Vector3 anchor { get => anchorValue; set { anchorValue = value; MarkDirty(); } }
    /// <summary>Anchor in the connected body's local space (computed from the anchor when auto-configured).</summary>
    public Vector3 connectedAnchor { get => connectedAnchorValue; set { connectedAnchorValue = value; autoConfigureConnectedAnchor = false; MarkDirty(); } }
    /// <summary>Main axis in this object's local space.</summary>
    public Vector3 axis { get => axisValue; set { axisValue = value; MarkDirty(); } }

    internal void MarkDirty() { dirty = true; }

    /// <summary>A body of the joint was rebuilt (its shapes or centre of mass changed): build again, keeping the rest pose.</summary>
    internal void BodyRebuilt()
    {
        dirty = true;
        keepRest = true;
    }

    bool keepRest;

    internal bool Uses(Rigidbody rb) => ownBody == rb || connectedValue == rb;

    /// <summary>Whether a body that joins the world may change this joint: it waits for its bodies, or the body is one of them.</summary>
    internal bool Awaits(Rigidbody rb) => !built || Uses(rb) || gameObjectValue == rb.gameObjectValue;

    internal override void EngineEnable() { World.joints.Add(this); dirty = true; }
    internal override void EngineDisable() { Release(); World.joints.Remove(this); }
    internal override void EngineDestroy() { Release(); World.joints.Remove(this); }

    /// <summary>Removes the constraints from the world; the joint is rebuilt when its bodies are back.</summary>
    internal void Release()
    {
        foreach (var c in constraints) if (c.IsValid) World.world.Remove(c);
        constraints.Clear();
        if (pairKey is { } k && World.jointedPairs.TryGetValue(k, out int n))
        {
            if (n <= 1) World.jointedPairs.Remove(k); else World.jointedPairs[k] = n - 1;
        }
        pairKey = null;
        built = false;
        dirty = true;
        b1 = b2 = null;
    }

    internal void PreStep(float dt)
    {
        // a passive body follows its transform lazily; a joint reads its pose every step
        var own = ownBody ?? GetComponent<Rigidbody>();
        if (own != null) World.SyncBody(own);
        if (connectedValue != null) World.SyncBody(connectedValue);
        if (dirty || (built && (!ValidBody(b1) || !ValidBody(b2)))) TryBuild();
        if (built) Drive(dt);
    }

    bool ValidBody(JBody? b) => b != null && (b == World.world.NullBody || b.IsValid);

    void TryBuild()
    {
        var oldRest = restRelative;
        bool keep = keepRest && built;
        keepRest = false;
        if (built) Release();
        ownBody = GetComponent<Rigidbody>();
        if (ownBody == null || ownBody.body == null) return;
        if (connectedValue != null && (!Object.IsAlive(connectedValue) || connectedValue.body == null)) return;
        World.ResolveBindings();
        b2 = ownBody.body;
        b1 = connectedValue?.body ?? World.world.NullBody;
        if (b1 == b2) return;
        dirty = false;
        keepRest = false;
        var q1 = b1.Orientation.Q();
        restRelative = keep ? oldRest : Quaternion.Normalize(Quaternion.Conjugate(q1) * b2.Orientation.Q());
        var worldAnchor = transform.TransformPoint(anchorValue);
        if (connectedValue != null && autoConfigureConnectedAnchor) connectedAnchorValue = connectedValue.transform.InverseTransformPoint(worldAnchor);
        // A body with no finite pose cannot anchor a joint: try again at the next step.
        if (!float.IsFinite(worldAnchor.X) || !float.IsFinite(worldAnchor.Y) || !float.IsFinite(worldAnchor.Z))
        {
            dirty = true;
            return;
        }
        Build(worldAnchor);
        if (!enableCollision && connectedValue != null)
        {
            var k = PhysicsWorld.BodyPair(b1, b2);
            World.jointedPairs[k] = World.jointedPairs.TryGetValue(k, out int n) ? n + 1 : 1;
            pairKey = k;
        }
        built = true;
    }

    internal abstract void Build(Vector3 worldAnchor);
    internal virtual void Drive(float dt) { }

    internal Vector3 WorldAxis => Vector3.Normalize(transform.TransformDirection(axisValue.LengthSquared() > 1e-12f ? axisValue : Vector3.UnitX));

    internal Vector3 InvInertia(JBody b, Vector3 v)
    {
        if (b == World.world.NullBody || b.MotionType != Jitter2.Dynamics.MotionType.Dynamic) return Vector3.Zero;
        var q = b.Orientation.Q();
        var local = Vector3.Transform(v, Quaternion.Conjugate(q));
        return Vector3.Transform(JX.MulSym(b.InverseInertia, local), q);
    }

    // The drive's target when its bodies were last seen asleep.
    Quaternion restTarget;
    bool restSeen;

    /// <summary>
    /// True while both bodies sleep and the drive's target is still where it was when they fell asleep: the
    /// drive then leaves them be. A target that moves on wakes them (a knocked-over soldier's ragdoll
    /// follows its animation again).
    /// </summary>
    internal bool Resting(Quaternion target)
    {
        bool asleep = b2 != null && !b2.IsActive && (b1 == null || !b1.IsActive);
        if (!asleep) { restSeen = false; return false; }
        if (!restSeen) { restTarget = target; restSeen = true; return true; }
        // within about a degree
        if (MathF.Abs(Quaternion.Dot(restTarget, target)) > 0.99995f) return true;
        b2!.SetActivationState(true);
        restSeen = false;
        return true;
    }

    /// <summary>A drive's impulse: it holds a pose without keeping the bodies awake once they rest.</summary>
    internal void ApplyAngularImpulse(Vector3 j)
    {
        if (b2 != null && b2.MotionType == Jitter2.Dynamics.MotionType.Dynamic) b2.SetVelocitiesQuietly(b2.Velocity.V(), b2.AngularVelocity.V() + InvInertia(b2, j));
        if (b1 != null && b1 != World.world.NullBody && b1.MotionType == Jitter2.Dynamics.MotionType.Dynamic) b1.SetVelocitiesQuietly(b1.Velocity.V(), b1.AngularVelocity.V() - InvInertia(b1, j));
    }

    internal Vector3 RelativeAngularVelocity => b2!.AngularVelocity.V() - (b1 == World.world.NullBody ? Vector3.Zero : b1!.AngularVelocity.V());

    internal void Register(Constraint c) => constraints.Add(c);

    /// <summary>
    /// Jitter2's default softness is a fixed compliance: between heavy bodies (a turret and its gun, a tonne
    /// or more) it lets a hinge give way almost entirely. Scaled by how easily the pair moves (up to the
    /// default for light bodies), a hinge is as stiff for a tank's gun as for a door.
    /// </summary>
    internal void StiffenForMass(HingeAngle hinge, BallSocket? socket)
    {
        const float MIN_SCALE = 1e-6f;
        // Inverse inertia (1/(kg m²)) and inverse mass (1/kg) at and above which the defaults hold.
        const float REFERENCE = 100f;
        float angular = 0f;
        foreach (var e in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
            angular += (InvInertia(b1!, e) + InvInertia(b2!, e)).Length() / 3f;
        float a = Math.Clamp(angular / REFERENCE, MIN_SCALE, 1f);
        hinge.Softness *= a;
        if (socket == null) return;
        float linear = InvMass(ownBody) + InvMass(connectedValue);
        socket.Softness *= Math.Clamp(linear / REFERENCE, MIN_SCALE, 1f);
    }

    static float InvMass(Rigidbody? rb) => rb == null || rb.isKinematic ? 0f : 1f / rb.mass;
}

/// <summary>A joint locked or limited per axis with an optional rotation (slerp) drive toward a target.</summary>
public sealed class ConfigurableJoint : Joint
{
    Vector3 secondaryValue = Vector3.UnitY;
    public Vector3 secondaryAxis { get => secondaryValue; set { secondaryValue = value; MarkDirty(); } }
    public bool configuredInWorldSpace;
    public bool swapBodies;
    public ConfigurableJointMotion xMotion = ConfigurableJointMotion.Free, yMotion = ConfigurableJointMotion.Free, zMotion = ConfigurableJointMotion.Free;
    public ConfigurableJointMotion angularXMotion = ConfigurableJointMotion.Free, angularYMotion = ConfigurableJointMotion.Free, angularZMotion = ConfigurableJointMotion.Free;
    public SoftJointLimit lowAngularXLimit, highAngularXLimit, angularYLimit, angularZLimit, linearLimit;
    public RotationDriveMode rotationDriveMode = RotationDriveMode.XYAndZ;
    public JointDrive slerpDrive, angularXDrive, angularYZDrive;
    /// <summary>Target of the rotation drive, in the joint's frame (axis, secondary axis), relative to the start pose.</summary>
    public Quaternion targetRotation = Quaternion.Identity;
    public Vector3 targetAngularVelocity;

    internal override void Build(Vector3 worldAnchor)
    {
        var w = World.world;
        bool linLocked = xMotion == ConfigurableJointMotion.Locked && yMotion == ConfigurableJointMotion.Locked && zMotion == ConfigurableJointMotion.Locked;
        BallSocket? socket = null;
        if (linLocked || xMotion != ConfigurableJointMotion.Free || yMotion != ConfigurableJointMotion.Free || zMotion != ConfigurableJointMotion.Free)
        {
            socket = w.CreateConstraint<BallSocket>(b1!, b2!);
            socket.Initialize(worldAnchor.J());
            Register(socket);
        }
        var ax = WorldAxis;
        if (angularXMotion == ConfigurableJointMotion.Locked && angularYMotion == ConfigurableJointMotion.Locked && angularZMotion == ConfigurableJointMotion.Locked)
        {
            var fa = w.CreateConstraint<FixedAngle>(b1!, b2!);
            fa.Initialize();
            Register(fa);
            return;
        }
        if (HingeAxis(out var hingeAxis, out var hingeLimit))
        {
            var ha = w.CreateConstraint<HingeAngle>(b1!, b2!);
            ha.Initialize(hingeAxis.J(), hingeLimit);
            Register(ha);
            StiffenForMass(ha, socket);
            return;
        }
        if (angularYMotion != ConfigurableJointMotion.Free || angularZMotion != ConfigurableJointMotion.Free)
        {
            float swing = MathF.Max(angularYMotion == ConfigurableJointMotion.Locked ? 0f : angularYLimit.limit,
                                    angularZMotion == ConfigurableJointMotion.Locked ? 0f : angularZLimit.limit);
            swing = Math.Clamp(swing, 0.5f, 179f);
            var cl = w.CreateConstraint<ConeLimit>(b1!, b2!);
            cl.Initialize(ax.J(), AngularLimit.FromDegree(0f, swing));
            Register(cl);
        }
        if (angularXMotion != ConfigurableJointMotion.Free)
        {
            float lo = angularXMotion == ConfigurableJointMotion.Locked ? 0f : lowAngularXLimit.limit;
            float hi = angularXMotion == ConfigurableJointMotion.Locked ? 0f : highAngularXLimit.limit;
            if (lo > hi) (lo, hi) = (hi, lo);
            var ta = w.CreateConstraint<TwistAngle>(b1!, b2!);
            ta.Initialize(ax.J(), ax.J(), AngularLimit.FromDegree(lo, hi));
            Register(ta);
        }
    }

    /// <summary>
    /// With x locked and one of y and z locked, the joint turns only about the other one, the joint frame's
    /// secondary (y) or third (z) axis (a turret on its ring): its world direction and range (±limit when limited).
    /// </summary>
    bool HingeAxis(out Vector3 worldAxis, out AngularLimit limit)
    {
        worldAxis = default;
        limit = AngularLimit.Full;
        if (angularXMotion != ConfigurableJointMotion.Locked) return false;
        var right = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitX;
        var third = Vector3.Cross(right, secondaryAxis);
        if (third.LengthSquared() < 1e-12f) return false;
        third = Vector3.Normalize(third);
        Vector3 local;
        ConfigurableJointMotion motion;
        SoftJointLimit range;
        if (angularYMotion == ConfigurableJointMotion.Locked && angularZMotion != ConfigurableJointMotion.Locked)
        {
            local = third;
            motion = angularZMotion;
            range = angularZLimit;
        }
        else if (angularZMotion == ConfigurableJointMotion.Locked && angularYMotion != ConfigurableJointMotion.Locked)
        {
            local = Vector3.Normalize(Vector3.Cross(third, right));
            motion = angularYMotion;
            range = angularYLimit;
        }
        else return false;
        worldAxis = Vector3.Normalize(transform.TransformDirection(local));
        if (motion == ConfigurableJointMotion.Limited)
        {
            float l = Math.Clamp(MathF.Abs(range.limit), 0f, 180f);
            limit = AngularLimit.FromDegree(-l, l);
        }
        return true;
    }

    /// <summary>The own body's wished orientation relative to the connected body, from the target rotation.</summary>
    internal Quaternion DesiredRelative()
    {
        var right = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitX;
        var fwd = Vector3.Cross(right, secondaryAxis);
        if (fwd.LengthSquared() < 1e-12f) fwd = Vector3.Cross(right, Vector3.UnitY.Equals(right) ? Vector3.UnitZ : Vector3.UnitY);
        fwd = Vector3.Normalize(fwd);
        var up = Vector3.Normalize(Vector3.Cross(fwd, right));
        var W = Quat.LookRotation(fwd, up);
        var inJoint = W * targetRotation * Quaternion.Conjugate(W);
        return Quaternion.Normalize(restRelative * Quaternion.Conjugate(inJoint));
    }

    internal override void Drive(float dt)
    {
        var d = rotationDriveMode == RotationDriveMode.Slerp ? slerpDrive : angularXDrive;
        float k = d.positionSpring, c = d.positionDamper;
        if (k <= 0f && c <= 0f) return;
        if (Resting(targetRotation)) return;
        var q1 = b1 == World.world.NullBody ? Quaternion.Identity : b1!.Orientation.Q();
        var q2 = b2!.Orientation.Q();
        var goal = q1 * DesiredRelative();
        var err = Quaternion.Normalize(goal * Quaternion.Conjugate(q2));
        if (err.W < 0f) err = -err;
        float s = MathF.Sqrt(MathF.Max(0f, 1f - err.W * err.W));
        float ang = 2f * MathF.Atan2(s, err.W);
        var theta = s > 1e-7f ? new Vector3(err.X, err.Y, err.Z) / s * ang : Vector3.Zero;
        var wrel = RelativeAngularVelocity;
        // M = (I1⁻¹ + I2⁻¹)⁻¹ as a 3x3 matrix built column by column
        var m = new Matrix4x4();
        var ex = InvInertia(b2, Vector3.UnitX) + InvInertia(b1!, Vector3.UnitX);
        var ey = InvInertia(b2, Vector3.UnitY) + InvInertia(b1!, Vector3.UnitY);
        var ez = InvInertia(b2, Vector3.UnitZ) + InvInertia(b1!, Vector3.UnitZ);
        var kinv = new Matrix4x4(ex.X, ex.Y, ex.Z, 0, ey.X, ey.Y, ey.Z, 0, ez.X, ez.Y, ez.Z, 0, 0, 0, 0, 1);
        if (!Matrix4x4.Invert(kinv, out m)) return;
        m.M44 = 1f;
        float alpha = c * dt + k * dt * dt;
        var a = m; a.M11 += alpha; a.M22 += alpha; a.M33 += alpha;
        if (!Matrix4x4.Invert(a, out var ainv)) return;
        var rhs = Vector3.TransformNormal(wrel, m) + theta * (dt * k);
        var wNew = Vector3.TransformNormal(rhs, ainv);
        var j = Vector3.TransformNormal(wNew - wrel, m);
        float maxJ = d.maximumForce > 0f ? d.maximumForce * dt : 0f;
        float jl = j.Length();
        if (jl > maxJ) { if (maxJ <= 0f) return; j *= maxJ / jl; }
        ApplyAngularImpulse(j);
    }
}

/// <summary>A hinge about an axis, with optional limits (degrees) and a spring toward a target angle.</summary>
public sealed class HingeJoint : Joint
{
    public bool useSpring;
    public JointSpring spring;
    bool limitsOn;
    JointLimits limitsValue;
    public bool useLimits { get => limitsOn; set { limitsOn = value; MarkDirty(); } }
    public JointLimits limits { get => limitsValue; set { limitsValue = value; MarkDirty(); } }
    public bool useMotor;
    public JointMotor motor;

    internal override void Build(Vector3 worldAnchor)
    {
        var ax = WorldAxis;
        var limit = AngularLimit.Full;
        if (limitsOn)
        {
            float lo = MathF.Min(limitsValue.min, limitsValue.max), hi = MathF.Max(limitsValue.min, limitsValue.max);
            limit = AngularLimit.FromDegree(lo, hi);
        }
        var w = World.world;
        var ha = w.CreateConstraint<HingeAngle>(b1!, b2!);
        ha.Initialize(ax.J(), limit);
        Register(ha);
        var bs = w.CreateConstraint<BallSocket>(b1!, b2!);
        bs.Initialize(worldAnchor.J());
        Register(bs);
        StiffenForMass(ha, bs);
    }

    /// <summary>Current hinge angle in degrees from the rest pose, positive about the axis.</summary>
    public float angle
    {
        get
        {
            if (!built) return 0f;
            var q1 = b1 == World.world.NullBody ? Quaternion.Identity : b1!.Orientation.Q();
            var delta = Quaternion.Normalize(b2!.Orientation.Q() * Quaternion.Conjugate(q1 * restRelative));
            var a = WorldAxis;
            float twist = 2f * MathF.Atan2(delta.X * a.X + delta.Y * a.Y + delta.Z * a.Z, delta.W);
            float deg = twist * Mathf.Rad2Deg;
            while (deg > 180f) deg -= 360f;
            while (deg <= -180f) deg += 360f;
            return deg;
        }
    }

    /// <summary>Angular speed about the axis in degrees per second.</summary>
    public float velocity => built ? Vector3.Dot(RelativeAngularVelocity, WorldAxis) * Mathf.Rad2Deg : 0f;

    internal override void Drive(float dt)
    {
        float goal = useSpring ? spring.targetPosition : useMotor ? motor.targetVelocity : 0f;
        if (Resting(Quaternion.CreateFromAxisAngle(Vector3.UnitX, goal * Mathf.Deg2Rad))) return;
        var a = WorldAxis;
        float kinv = Vector3.Dot(a, InvInertia(b2!, a) + InvInertia(b1!, a));
        if (kinv <= 0f) return;
        float m = 1f / kinv;
        float wa = Vector3.Dot(RelativeAngularVelocity, a);
        if (useSpring && (spring.spring > 0f || spring.damper > 0f))
        {
            float err = Mathf.DeltaAngle(angle, spring.targetPosition) * Mathf.Deg2Rad;
            float k = spring.spring, c = spring.damper;
            float wNew = (m * wa + dt * k * err) / (m + c * dt + k * dt * dt);
            ApplyAngularImpulse(a * (m * (wNew - wa)));
        }
        else if (useMotor && motor.force > 0f)
        {
            float target = motor.targetVelocity * Mathf.Deg2Rad;
            float j = Math.Clamp(m * (target - wa), -motor.force * dt, motor.force * dt);
            ApplyAngularImpulse(a * j);
        }
    }
}

public struct JointMotor
{
    public float targetVelocity;
    public float force;
    public bool freeSpin;
}
