using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Skirmish.Engine;

/// <summary>
/// A simulated body. The colliders on its object and below it (up to the next rigid body) make its
/// shape; its transform follows the body after each physics step, and setting the transform teleports it.
/// </summary>
public sealed class Rigidbody : Component
{
    internal JBody? body;
    internal readonly List<Collider> colliders = new();
    internal int syncedVersion = -1;
    internal bool shapesDirty = true;
    internal int depth;
    /// <summary>Kinematic without shapes of its own: out of the step loops, teleported only when read.</summary>
    internal bool passive;
    internal readonly int bodyIdOrder = System.Threading.Interlocked.Increment(ref nextOrder);
    static int nextOrder;

    float massValue = 1f;
    float dragValue, angularDragValue = 0.05f;
    bool gravityValue = true, kinematicValue, detectValue = true;
    float maxAngularValue = 7f;
    Vector3 comValue;           // local centre of mass (in the transform's frame, unscaled)
    bool customCom;
    RigidbodyConstraints constraintsValue;
    Vector3 storedVelocity, storedAngular;
    internal Vector3 invInertiaLocal = Vector3.One; // diagonal of the body-frame inverse inertia (principal axes approx.)

    // accumulated per step
    internal Vector3 force, torque, accel, angAccel;
    internal bool hasMoveTarget, hasRotTarget;
    internal Vector3 moveTarget;
    internal Quaternion rotTarget;
    internal Vector3 preStepVelocity;

    public RigidbodyInterpolation interpolation { get; set; }
    public CollisionDetectionMode collisionDetectionMode
    {
        get => ccd ? CollisionDetectionMode.Continuous : CollisionDetectionMode.Discrete;
        set { ccd = value != CollisionDetectionMode.Discrete; if (body != null) body.EnableCcd = ccd; }
    }
    bool ccd;
    public float sleepThreshold = 0.005f;

    internal PhysicsWorld World => Runtime.Current.physics;

    public float mass
    {
        get => massValue;
        set { massValue = MathF.Max(1e-7f, value); if (body != null) World.UpdateMass(this); }
    }

    public float drag { get => dragValue; set => dragValue = MathF.Max(0f, value); }
    public float angularDrag { get => angularDragValue; set => angularDragValue = MathF.Max(0f, value); }

    public bool useGravity
    {
        get => gravityValue;
        set { gravityValue = value; if (body != null) body.AffectedByGravity = value; }
    }

    public bool isKinematic
    {
        get => kinematicValue;
        set
        {
            if (kinematicValue == value) return;
            kinematicValue = value;
            if (body != null)
            {
                World.EnsureSynced();
                body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                if (value) { body.Velocity = JVector.Zero; body.AngularVelocity = JVector.Zero; }
                else { World.UpdateMass(this); body.SetActivationState(true); }
                World.KinematicChanged(this);
            }
        }
    }

    public bool detectCollisions { get => detectValue; set => detectValue = value; }

    public float maxAngularVelocity { get => maxAngularValue; set => maxAngularValue = MathF.Max(0f, value); }

    public RigidbodyConstraints constraints
    {
        get => constraintsValue;
        set { constraintsValue = value; if (body != null) ApplyConstraints(); }
    }

    public bool freezeRotation
    {
        get => (constraintsValue & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? constraintsValue | RigidbodyConstraints.FreezeRotation : constraintsValue & ~RigidbodyConstraints.FreezeRotation;
    }

    internal void ApplyConstraints()
    {
        if (body == null) return;
        var m = MotionAxes.All;
        var c = constraintsValue;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        body.AllowedMotion = m;
    }

    /// <summary>Centre of mass in the object's local space; computed from the colliders unless set.</summary>
    public Vector3 centerOfMass
    {
        get { if (body != null) World.ResolveBindings(); return comValue; }
        set { comValue = value; customCom = true; shapesDirty = true; if (body != null) World.MarkBodyDirty(this); }
    }

    public void ResetCenterOfMass() { customCom = false; shapesDirty = true; if (body != null) World.MarkBodyDirty(this); }

    internal bool HasCustomCom => customCom;
    internal void SetAutoCom(Vector3 c) { comValue = c; }

    public Vector3 worldCenterOfMass
    {
        get
        {
            if (body != null) { World.EnsureSynced(this); return body.Position.V(); }
            return transform.TransformPoint(comValue);
        }
    }

    public Vector3 velocity
    {
        get => body != null ? body.Velocity.V() : storedVelocity;
        set
        {
            storedVelocity = value;
            if (body != null && body.MotionType == MotionType.Dynamic) { body.Velocity = value.J(); if (value != Vector3.Zero) body.SetActivationState(true); }
        }
    }

    /// <summary>Angular velocity in radians per second (world space).</summary>
    public Vector3 angularVelocity
    {
        get => body != null ? body.AngularVelocity.V() : storedAngular;
        set
        {
            storedAngular = value;
            if (body != null && body.MotionType == MotionType.Dynamic) { body.AngularVelocity = value.J(); if (value != Vector3.Zero) body.SetActivationState(true); }
        }
    }

    /// <summary>Position of the object (not of the centre of mass).</summary>
    public Vector3 position
    {
        get
        {
            if (body == null) return transform.position;
            World.EnsureSynced(this);
            return body.Position.V() - Vector3.Transform(ScaledCom, body.Orientation.Q());
        }
        set
        {
            transform.position = value;
            if (body != null) World.TeleportBody(this);
        }
    }

    public Quaternion rotation
    {
        get
        {
            if (body == null) return transform.rotation;
            World.EnsureSynced(this);
            return body.Orientation.Q();
        }
        set
        {
            transform.rotation = value;
            if (body != null) World.TeleportBody(this);
        }
    }

    /// <summary>The centre of mass offset with the object's scale applied (in unrotated world units).</summary>
    internal Vector3 ScaledCom => comValue * transform.lossyScale;

    // ---- forces ----

    public void AddForce(Vector3 f, ForceMode mode = ForceMode.Force)
    {
        if (body == null || kinematicValue || !IsFinite(f)) return;
        switch (mode)
        {
            case ForceMode.Force: force += f; break;
            case ForceMode.Acceleration: accel += f; break;
            case ForceMode.Impulse: body.Velocity = (body.Velocity.V() + f / massValue).J(); break;
            case ForceMode.VelocityChange: body.Velocity = (body.Velocity.V() + f).J(); break;
        }
        body.SetActivationState(true);
        sleepPending = false;
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    public void AddRelativeForce(Vector3 f, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(f, rotation), mode);

    public void AddTorque(Vector3 t, ForceMode mode = ForceMode.Force)
    {
        if (body == null || kinematicValue || !IsFinite(t)) return;
        switch (mode)
        {
            case ForceMode.Force: torque += t; break;
            case ForceMode.Acceleration: angAccel += t; break;
            case ForceMode.Impulse: body.AngularVelocity = (body.AngularVelocity.V() + InverseInertiaWorld(t)).J(); break;
            case ForceMode.VelocityChange: body.AngularVelocity = (body.AngularVelocity.V() + t).J(); break;
        }
        body.SetActivationState(true);
    }

    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);

    public void AddRelativeTorque(Vector3 t, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(t, rotation), mode);

    /// <summary>A force at a world point: the force on the centre plus the torque of its lever arm.</summary>
    public void AddForceAtPosition(Vector3 f, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (body == null || kinematicValue || !IsFinite(f) || !IsFinite(worldPoint)) return;
        World.EnsureSynced();
        var r = worldPoint - body.Position.V();
        AddForce(f, mode);
        AddTorque(Vector3.Cross(r, f), mode);
    }

    /// <summary>A push away from an explosion, falling off linearly to zero at the radius.</summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (body == null || kinematicValue) return;
        World.EnsureSynced();
        var c = body.Position.V();
        var from = explosionPosition - new Vector3(0, upwardsModifier, 0);
        var d = c - from;
        float dist = d.Length();
        if (explosionRadius > 0f && (c - explosionPosition).Length() > explosionRadius) return;
        float falloff = explosionRadius > 0f ? 1f - Math.Clamp((c - explosionPosition).Length() / explosionRadius, 0f, 1f) : 1f;
        var dir = dist > 1e-6f ? d / dist : Vector3.UnitY;
        AddForce(dir * explosionForce * falloff, mode);
    }

    /// <summary>An impulse at a world point that does not wake a sleeping body (wheels, drives).</summary>
    internal void ApplyImpulseAt(Vector3 j, Vector3 worldPoint)
    {
        if (body == null) return;
        var r = worldPoint - body.Position.V();
        body.SetVelocitiesQuietly(body.Velocity.V() + j / massValue, body.AngularVelocity.V() + InverseInertiaWorld(Vector3.Cross(r, j)));
    }

    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (body == null) return storedVelocity;
        World.EnsureSynced(this);
        return body.Velocity.V() + Vector3.Cross(body.AngularVelocity.V(), worldPoint - body.Position.V());
    }

    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(transform.TransformPoint(localPoint));

    /// <summary>Moves a kinematic body to a position during the next step (pushing what is in the way).</summary>
    public void MovePosition(Vector3 p)
    {
        if (body == null) { transform.position = p; return; }
        if (!kinematicValue) { position = p; return; }
        moveTarget = p; hasMoveTarget = true;
    }

    public void MoveRotation(Quaternion q)
    {
        if (body == null) { transform.rotation = q; return; }
        if (!kinematicValue) { rotation = q; return; }
        rotTarget = Quaternion.Normalize(q); hasRotTarget = true;
    }

    internal bool sleepPending;
    // Rest tracking (see PhysicsWorld.Rest): averaged kinetic energy per mass, seconds it has stayed low,
    // and the largest moment of inertia per mass that turns spin into energy.
    internal float restEnergy, restTime, restInertia = 0.1f;

    public void WakeUp() { sleepPending = false; body?.SetActivationState(true); }
    /// <summary>Puts the body to sleep (Jitter2 applies it at the next step; it reads as sleeping at once).</summary>
    public void Sleep()
    {
        if (body == null) return;
        body.Velocity = JVector.Zero; body.AngularVelocity = JVector.Zero;
        body.SetActivationState(false);
        sleepPending = true;
    }
    public bool IsSleeping() => body != null && (sleepPending || !body.IsActive);

    /// <summary>World inverse inertia applied to a vector (angular impulse to angular velocity change).</summary>
    internal Vector3 InverseInertiaWorld(Vector3 v)
    {
        if (body == null) return v;
        var q = body.Orientation.Q();
        var local = Vector3.Transform(v, Quaternion.Conjugate(q));
        return Vector3.Transform(JX.MulSym(body.InverseInertia, local), q);
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal void StoreState()
    {
        if (body == null) return;
        storedVelocity = body.Velocity.V();
        storedAngular = body.AngularVelocity.V();
    }

    internal Vector3 StoredVelocity => storedVelocity;
    internal Vector3 StoredAngular => storedAngular;

    internal override void EngineEnable() => World.AddBody(this);
    internal override void EngineDisable() => World.RemoveBody(this);
}
