/*
 * Defines the small value types and notice objects through which the physics code hands out
 * results and takes settings. Casts fill a RaycastHit, while contacts and character moves are told
 * through Collision and ControllerColliderHit, whose body, object and transform properties are
 * looked up from the stored collider at every read. The joint and wheel structs hold plain
 * settings in public fields; of these only the friction curve computes anything. Being structs
 * they are copied on assignment, so a changed copy has no effect until it is assigned back.
 */
namespace Skirmish.Engine;

public enum ForceMode { Force, Acceleration, Impulse, VelocityChange }

/// <summary>
/// UseGlobal is the zero value, so an unset argument defers to PhysicsWorld.queriesHitTriggers,
/// which BeginQuery reads when the query starts.
/// </summary>
public enum QueryTriggerInteraction { UseGlobal, Ignore, Collide }

/// <summary>
/// Each side has its own bit, so one value can report several at once: Sides | Below is 5.
/// </summary>
[Flags]
public enum CollisionFlags { None = 0, Sides = 1, Above = 2, Below = 4 }

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2, FreezePositionY = 4, FreezePositionZ = 8,
    FreezeRotationX = 16, FreezeRotationY = 32, FreezeRotationZ = 64,
    /// <summary>
    /// Sums of the single-axis bits: 2+4+8 = 14, 16+32+64 = 112, and 14+112 = 126. Keep them in
    /// step if a bit changes.
    /// </summary>
    FreezePosition = 14, FreezeRotation = 112, FreezeAll = 126,
}

public enum RigidbodyInterpolation { None, Interpolate, Extrapolate }

public enum CollisionDetectionMode { Discrete, Continuous, ContinuousDynamic, ContinuousSpeculative }

/// <summary>The result of a ray or shape cast.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    /// <summary>
    /// Null in a default hit, and also when a cast cannot name the owner of what it struck.
    /// </summary>
    internal Collider? colliderValue;

    /// <summary>A hit made by hand, for a query that finds a collider some other way (an overlap).</summary>
    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        colliderValue = collider;
        this.point = point;
        this.normal = normal;
        this.distance = distance;
    }

    /// <summary>
    /// The ! only quiets the compiler: reading this on a hit with no collider gives null, so test
    /// the query's result first.
    /// </summary>
    public Collider collider => colliderValue!;
    public Rigidbody? rigidbody => colliderValue?.attachedRigidbody;
    public Transform transform => colliderValue?.transform!;
    public GameObject gameObject => colliderValue?.gameObject!;
}

public struct ContactPoint
{
    public Vector3 point;
    public Vector3 normal;
    public float separation;
    internal Collider? thisColliderValue, otherColliderValue;
    public Collider thisCollider => thisColliderValue!;
    public Collider otherCollider => otherColliderValue!;
}

/// <summary>What a collision notice tells one side about the other.</summary>
public sealed class Collision
{
    internal Collider? colliderValue;
    internal ContactPoint[] contactArray = Array.Empty<ContactPoint>();

    /// <summary>Velocity of the other body relative to this one at first contact.</summary>
    public Vector3 relativeVelocity { get; internal set; }
    public Vector3 impulse { get; internal set; }
    public Collider collider => colliderValue!;
    public Rigidbody? rigidbody => colliderValue?.attachedRigidbody;
    public GameObject gameObject => colliderValue?.gameObject!;
    public Transform transform => colliderValue?.transform!;
    /// <summary>
    /// Hands out the array itself, not a copy. One Collision goes to all behaviours on its side, so
    /// a handler that writes here changes what the next one reads.
    /// </summary>
    public ContactPoint[] contacts => contactArray;
    public int contactCount => contactArray.Length;
    public ContactPoint GetContact(int i) => contactArray[i];
    /// <summary>
    /// Copies as many contacts as fit and returns that count. With 4 contacts and a buffer of 2 it
    /// returns 2; slots past the count keep their old contents.
    /// </summary>
    public int GetContacts(ContactPoint[] buffer)
    {
        int n = Math.Min(buffer.Length, contactArray.Length);
        Array.Copy(contactArray, buffer, n);
        return n;
    }
}

/// <summary>A collider touched by a character mover during a move.</summary>
public sealed class ControllerColliderHit
{
    public CharacterController controller { get; internal set; } = null!;
    public Collider collider { get; internal set; } = null!;
    public Vector3 point { get; internal set; }
    public Vector3 normal { get; internal set; }
    public Vector3 moveDirection { get; internal set; }
    public float moveLength { get; internal set; }
    /// <summary>
    /// No null test here, so the collider must be set before the hit is handed out.
    /// </summary>
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
}

public struct JointSpring
{
    public float spring;
    public float damper;
    /// <summary>Hinge: target angle in degrees. Wheel suspension: rest point along the travel, 0 extended .. 1 compressed.</summary>
    public float targetPosition;
    public JointSpring(float spring, float damper, float targetPosition) { this.spring = spring; this.damper = damper; this.targetPosition = targetPosition; }
}

public struct JointLimits
{
    public float min;
    public float max;
    public float bounciness;
    public JointLimits(float min, float max) { this.min = min; this.max = max; bounciness = 0f; }
}

public struct SoftJointLimit
{
    public float limit;
    public float bounciness;
    public float contactDistance;
    public SoftJointLimit(float limit) { this.limit = limit; bounciness = 0f; contactDistance = 0f; }
}

public enum JointDriveMode { None = 0, Position = 1, Velocity = 2, PositionAndVelocity = 3 }

public struct JointDrive
{
    public float positionSpring;
    public float positionDamper;
    public float maximumForce;
    public JointDriveMode mode;
    /// <summary>
    /// Sets mode to Position, whereas a default JointDrive has mode None.
    /// </summary>
    public JointDrive(float spring, float damper, float maximumForce) { positionSpring = spring; positionDamper = damper; this.maximumForce = maximumForce; mode = JointDriveMode.Position; }
}

public enum ConfigurableJointMotion { Locked, Limited, Free }

public enum RotationDriveMode { XYAndZ, Slerp }

public struct WheelFrictionCurve
{
    public float extremumSlip;
    public float extremumValue;
    public float asymptoteSlip;
    public float asymptoteValue;
    public float stiffness;

    /// <summary>Grip coefficient at a slip (metres per second of slip speed for sideways, slip ratio for forward).</summary>
    public readonly float Evaluate(float slip)
    {
        slip = MathF.Abs(slip);
        // Avoids dividing by zero below; such a curve is flat at the asymptote value, even at zero
        // slip.
        if (extremumSlip <= 0f) return asymptoteValue * stiffness;
        // Straight rise from zero to the peak: with extremumSlip 0.4, extremumValue 1 and
        // stiffness 1, a slip of 0.2 gives 0.5.
        if (slip <= extremumSlip) return slip / extremumSlip * extremumValue * stiffness;
        // The second test catches curves whose asymptote is not beyond the peak, so the divisor
        // below is always positive.
        if (slip >= asymptoteSlip || asymptoteSlip <= extremumSlip) return asymptoteValue * stiffness;
        // Straight fall from peak to asymptote: going on with asymptoteSlip 0.8 and asymptoteValue
        // 0.5, a slip of 0.6 gives t = 0.5 and a grip of 0.75.
        float t = (slip - extremumSlip) / (asymptoteSlip - extremumSlip);
        return (extremumValue + (asymptoteValue - extremumValue) * t) * stiffness;
    }
}

public struct WheelHit
{
    public Vector3 point;
    public Vector3 normal;
    public Vector3 forwardDir;
    public Vector3 sidewaysDir;
    public float force;
    public float forwardSlip;
    public float sidewaysSlip;
    internal Collider? colliderValue;
    public Collider collider => colliderValue!;
}
