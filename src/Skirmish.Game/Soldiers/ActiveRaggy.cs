using System.Collections;

namespace Skirmish.Game.Soldiers;

/// <summary>
/// The soldier's two bodies: the animated skeleton and a physics ragdoll of rigid bodies on configurable
/// joints, twin bone for twin bone. Standing, only the animated body shows. Knocked over or dead, the ragdoll
/// takes the animated pose and velocity and its joints are driven towards the live animated pose; getting up
/// blends the ragdoll back into the animation.
/// </summary>
public sealed class ActiveRaggy : Behaviour
{
    public const float MAXIMUM_DRIVE_FORCE = 1e13f;
    public const float MAX_PROJECTION_DISTANCE = 2.0f;
    public const float HALFPOINT = 0.7071068f;

    public enum State { Animate = 0, Ragdoll = 1, PreInterpolate = 2, Interpolate = 3 }

    public enum SignedAxis { X = 0, XNegative = 1, Y = 2, YNegative = 3, Z = 4, ZNegative = 5 }

    /// <summary>Which local axis of a bone is its forward, along (towards its child) and right direction.</summary>
    public sealed class Configuration
    {
        public float limbScale = 1f;
        public SignedAxis alongAxis = SignedAxis.XNegative;
        public SignedAxis forwardAxis = SignedAxis.Z;
        public SignedAxis rightAxis = SignedAxis.Y;
    }

    public GameObject? animatedObject;
    public GameObject? ragdollObject;
    public float interpolateDuration = 0.5f;
    public bool autoDisableColliders;
    public Configuration configuration = new();

    // Prepared once on the template (Prepare / the Setup... steps), in hierarchy order.
    public Animator? animator;
    public Renderer[] animatedRenderers = [];
    public ConfigurableJoint[] joints = [];
    public Rigidbody[] rigidbodies = [];
    public List<Transform> ragdollTransforms = new();
    public List<Transform> animatedTransforms = new();
    public Collider[] animatedColliders = [];

    readonly Dictionary<ConfigurableJoint, Transform> jointTargets = new();
    readonly Dictionary<Transform, Transform> r2aTransforms = new();
    readonly Dictionary<Transform, Transform> a2rTransforms = new();
    readonly Dictionary<ConfigurableJoint, Quaternion> initialRotations = new();
    readonly Dictionary<Transform, Vector3> interpolateSourcePosition = new();
    readonly Dictionary<Transform, Quaternion> interpolateSourceRotation = new();

    public State state = State.Animate;
    JointDrive jointDrive;
    float interpolateStartTime;
    Coroutine? getUpRoutine;

    public float InterpolateStartTime => interpolateStartTime;

    // ---------------------------------------------------------------- preparation of the template

    /// <summary>
    /// Puts an <see cref="ActiveRaggy"/> on <paramref name="soldier"/> (or takes the one there) and prepares
    /// its lists, as the soldier template's build step. Contract:
    /// <list type="bullet">
    /// <item><paramref name="animatedRoot"/> and <paramref name="ragdollRoot"/> are children of the soldier with
    /// the same tree of bones below them: the same number of nodes in the same hierarchy order (depth first,
    /// children in order), so that equal positions are twins. Nodes that are not bones (meshes) must be twinned
    /// too, or be the last children so they fall outside the shorter list.</item>
    /// <item><paramref name="animatedRoot"/> carries the <see cref="Animator"/>, whose humanoid bone lookup
    /// (<c>GetBoneTransform</c>) answers at least Hips, Spine and Head with nodes under
    /// <paramref name="animatedRoot"/>.</item>
    /// <item>The ragdoll's bones carry a <see cref="Rigidbody"/> each, the hips first in hierarchy order
    /// (the main body); every other body has a <see cref="ConfigurableJoint"/> to its parent bone's body,
    /// on the same node as the body. Ragdoll colliders lie on layer 10.</item>
    /// <item>The bone axes match <see cref="configuration"/> (default: bones point along local -x, z to the
    /// front, y to the right); set <see cref="configuration"/> before calling when the rig differs.</item>
    /// </list>
    /// Returns the component; on a broken rig it logs why and leaves the lists it could not fill empty.
    /// Call it inside the template's build function, before the soldier comes to life.
    /// </summary>
    public static ActiveRaggy Prepare(GameObject soldier, GameObject animatedRoot, GameObject ragdollRoot)
    {
        var raggy = soldier.GetComponent<ActiveRaggy>() ?? soldier.AddComponent<ActiveRaggy>();
        raggy.animatedObject = animatedRoot;
        raggy.ragdollObject = ragdollRoot;
        raggy.ClearSerializedLists();
        if (raggy.SetupSerializedTransformLists())
        {
            raggy.SetupSerializedRagdollLists();
            raggy.SetupSerializedColliderLists();
        }
        return raggy;
    }

    /// <summary>Fills the animator, the animated renderers and the two twin lists; false (with a logged reason) on a broken rig.</summary>
    public bool SetupSerializedTransformLists()
    {
        if (!animatedObject || !ragdollObject)
        {
            Log.Write($"ActiveRaggy on {name}: the animated and the ragdoll object must both be set");
            return false;
        }
        animator = animatedObject!.GetComponent<Animator>();
        if (!animator)
        {
            Log.Write($"ActiveRaggy on {name}: the animated object {animatedObject.name} has no Animator");
            return false;
        }
        if (!IsHumanoid(animator!))
        {
            Log.Write($"ActiveRaggy on {name}: the Animator of {animatedObject.name} has no humanoid skeleton (hips, spine and head)");
            return false;
        }
        animatedRenderers = animatedObject.GetComponentsInChildren<Renderer>(true);
        animatedTransforms = Descendants(animatedObject.transform);
        ragdollTransforms = Descendants(ragdollObject!.transform);
        if (animatedTransforms.Count != ragdollTransforms.Count)
            Log.Write($"ActiveRaggy on {name}: the animated body has {animatedTransforms.Count} nodes and the ragdoll {ragdollTransforms.Count}; only the first {Math.Min(animatedTransforms.Count, ragdollTransforms.Count)} are twinned");
        return true;
    }

    public void SetupSerializedRagdollLists()
    {
        if (!ragdollObject) return;
        rigidbodies = ragdollObject!.GetComponentsInChildren<Rigidbody>(true);
        joints = ragdollObject.GetComponentsInChildren<ConfigurableJoint>(true);
    }

    public void SetupSerializedColliderLists()
    {
        if (!animatedObject) return;
        animatedColliders = animatedObject!.GetComponentsInChildren<Collider>(true);
    }

    public void ClearSerializedLists()
    {
        animator = null;
        animatedRenderers = [];
        joints = [];
        rigidbodies = [];
        ragdollTransforms = new List<Transform>();
        animatedTransforms = new List<Transform>();
        animatedColliders = [];
        jointTargets.Clear();
        r2aTransforms.Clear();
        a2rTransforms.Clear();
        initialRotations.Clear();
        interpolateSourcePosition.Clear();
        interpolateSourceRotation.Clear();
    }

    static bool IsHumanoid(Animator a) =>
        a.isHuman && a.GetBoneTransform(HumanBodyBones.Spine) != null && a.GetBoneTransform(HumanBodyBones.Head) != null;

    /// <summary>Every node under the root, the root excluded, depth first in child order.</summary>
    static List<Transform> Descendants(Transform root)
    {
        var list = new List<Transform>();
        void Walk(Transform t)
        {
            for (int i = 0; i < t.childCount; i++)
            {
                var c = t.GetChild(i);
                list.Add(c);
                Walk(c);
            }
        }
        Walk(root);
        return list;
    }

    // ---------------------------------------------------------------- life

    public override void Awake()
    {
        int n = Math.Min(ragdollTransforms.Count, animatedTransforms.Count);
        for (int i = 0; i < n; i++)
        {
            r2aTransforms[ragdollTransforms[i]] = animatedTransforms[i];
            a2rTransforms[animatedTransforms[i]] = ragdollTransforms[i];
        }
        foreach (var j in joints)
            if (r2aTransforms.TryGetValue(j.transform, out var twin)) jointTargets[j] = twin;

        jointDrive = new JointDrive(0f, 0f, MAXIMUM_DRIVE_FORCE) { mode = JointDriveMode.Position };
        SetDrive(1000f, 3f);
        if (animator) animator!.cullingMode = AnimatorCullingMode.AlwaysAnimate;
        if (ragdollObject) ragdollObject!.SetActive(false);
    }

    public void SetDrive(float spring, float damping)
    {
        jointDrive.positionSpring = spring;
        jointDrive.positionDamper = damping;
        jointDrive.maximumForce = MAXIMUM_DRIVE_FORCE;
        jointDrive.mode = JointDriveMode.Position;
        foreach (var j in joints)
        {
            if (!j) continue;
            j.rotationDriveMode = RotationDriveMode.Slerp;
            j.slerpDrive = jointDrive;
        }
    }

    public JointDrive Drive => jointDrive;

    public void Ragdoll(Vector3 velocity)
    {
        if (state == State.Ragdoll) return;
        StopGetUp();
        if (autoDisableColliders) SetAnimatedColliders(false);
        SetAnimatedRenderers(false);
        bool wasActive = ragdollObject && ragdollObject!.activeSelf;
        ragdollObject?.SetActive(true);

        if (ragdollObject) ragdollObject!.transform.rotation = Quaternion.Identity;
        int n = Math.Min(ragdollTransforms.Count, animatedTransforms.Count);
        for (int i = 0; i < n; i++)
        {
            var r = ragdollTransforms[i];
            var a = animatedTransforms[i];
            r.SetPositionAndRotation(a.position, a.rotation);
            r.localScale = a.localScale;
        }
        // The drive targets are measured from the rotation each joint had when it was set up. The physics
        // engine sets a woken joint up at its next step, from the pose it finds then: the one just copied.
        // A ragdoll that was still awake (knocked over while getting up) keeps the joints it had.
        if (!wasActive)
        {
            initialRotations.Clear();
            foreach (var j in joints) if (j) initialRotations[j] = j.transform.localRotation;
        }
        foreach (var rb in rigidbodies) if (rb) rb.velocity = velocity;
        state = State.Ragdoll;
    }

    /// <summary>Starts getting up: after the next physics step the soldier stands where the hips lie and the ragdoll blends into the animation.</summary>
    public void Animate()
    {
        if (state != State.Ragdoll) return;
        state = State.PreInterpolate;
        interpolateSourcePosition.Clear();
        interpolateSourceRotation.Clear();
        foreach (var r in ragdollTransforms)
        {
            interpolateSourcePosition[r] = r.position;
            interpolateSourceRotation[r] = r.rotation;
        }
        getUpRoutine = StartCoroutine(GetUpAfterPhysicsStep());
    }

    IEnumerator GetUpAfterPhysicsStep()
    {
        yield return WaitForFixedUpdate.Instance;
        // A knock-down or StopRagdoll meanwhile has taken over.
        if (state != State.PreInterpolate) yield break;
        var hips = HumanBoneTransform(HumanBodyBones.Hips);
        Vector3 origin = hips != null && interpolateSourcePosition.TryGetValue(hips, out var p) ? p : transform.position;
        transform.position = GroundBelow(origin, out var ground) ? ground : origin;
        var facing = PlanarForward();
        if (facing.sqrMagnitude > 1e-6f) transform.rotation = Quat.LookRotation(facing, Vector3.up);
        interpolateStartTime = Time.time;
        state = State.Interpolate;
        getUpRoutine = null;
    }

    /// <summary>
    /// The nearest surface straight below, within reach. The soldier's own colliders (its ragdoll lies around
    /// the ray's start) and trigger volumes (seat triggers) are not ground.
    /// </summary>
    bool GroundBelow(Vector3 origin, out Vector3 point)
    {
        point = origin;
        var hits = Physics.RaycastAll(origin, Vector3.down, MAX_PROJECTION_DISTANCE, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        float best = float.PositiveInfinity;
        foreach (var h in hits)
        {
            if (h.collider == null || h.collider.transform.IsChildOf(transform)) continue;
            if (h.distance < best) { best = h.distance; point = h.point; }
        }
        return best < float.PositiveInfinity;
    }

    public void StopRagdoll()
    {
        StopGetUp();
        if (autoDisableColliders) SetAnimatedColliders(true);
        SetAnimatedRenderers(true);
        ragdollObject?.SetActive(false);
        state = State.Animate;
    }

    public void InstantAnimate() => StopRagdoll();

    void StopGetUp()
    {
        if (getUpRoutine != null) StopCoroutine(getUpRoutine);
        getUpRoutine = null;
    }

    public override void Update()
    {
        if (state != State.Ragdoll) return;
        foreach (var j in joints)
        {
            if (!j || !jointTargets.TryGetValue(j, out var target)) continue;
            if (!initialRotations.TryGetValue(j, out var start)) start = Quaternion.Identity;
            j.SetTargetRotationLocal(target.localRotation, start);
        }
    }

    public override void LateUpdate()
    {
        if (state != State.Interpolate) return;
        float t = interpolateDuration > 0f ? Mathf.Clamp01((Time.time - interpolateStartTime) / interpolateDuration) : 1f;
        foreach (var r in ragdollTransforms)
        {
            if (!r2aTransforms.TryGetValue(r, out var a)) continue;
            if (!interpolateSourcePosition.TryGetValue(r, out var sp)) continue;
            var sr = interpolateSourceRotation[r];
            r.SetPositionAndRotation(Vector3.Lerp(sp, a.position, t), Quat.Slerp(sr, a.rotation, t));
        }
        if (t >= 1f) StopRagdoll();
    }

    void SetAnimatedColliders(bool on)
    {
        foreach (var c in animatedColliders) if (c) c.enabled = on;
    }

    void SetAnimatedRenderers(bool on)
    {
        foreach (var r in animatedRenderers) if (r) r.enabled = on;
    }

    // ---------------------------------------------------------------- queries

    public Vector3 Position()
    {
        Transform? hips = state is State.Ragdoll or State.PreInterpolate
            ? HumanBoneTransform(HumanBodyBones.Hips)
            : animator ? animator!.GetBoneTransform(HumanBodyBones.Hips) : null;
        return hips != null ? hips.position : transform.position;
    }

    public Vector3 Velocity()
    {
        var rb = MainRigidbody();
        return rb ? rb!.velocity : Vector3.Zero;
    }

    public Rigidbody? MainRigidbody() => rigidbodies.Length > 0 ? rigidbodies[0] : null;

    /// <summary>The ragdoll twin of the animated skeleton's bone of that kind, or none.</summary>
    public Transform? HumanBoneTransform(HumanBodyBones bone)
    {
        if (!animator) return null;
        var animated = animator!.GetBoneTransform(bone);
        return animated != null && a2rTransforms.TryGetValue(animated, out var r) ? r : null;
    }

    /// <summary>The animated twin of a ragdoll node, or none.</summary>
    public Transform? AnimatedTwin(Transform ragdollNode) => r2aTransforms.TryGetValue(ragdollNode, out var a) ? a : null;

    public Vector3 Forward(Transform node) => Axis(node, configuration.forwardAxis);
    public Vector3 Along(Transform node) => Axis(node, configuration.alongAxis);
    public Vector3 Right(Transform node) => Axis(node, configuration.rightAxis);

    static Vector3 Axis(Transform node, SignedAxis axis) => axis switch
    {
        SignedAxis.X => node.right,
        SignedAxis.XNegative => -node.right,
        SignedAxis.Y => node.up,
        SignedAxis.YNegative => -node.up,
        SignedAxis.Z => node.forward,
        _ => -node.forward,
    };

    /// <summary>True when the ragdoll's torso (spine to head) is within 45 degrees of vertical.</summary>
    public bool Upright()
    {
        var spine = HumanBoneTransform(HumanBodyBones.Spine);
        var head = HumanBoneTransform(HumanBodyBones.Head);
        if (spine == null || head == null) return true;
        return (head.position - spine.position).normalized.Y > HALFPOINT;
    }

    /// <summary>The level direction the body faces on the ground; the way it will face once it stands.</summary>
    public Vector3 PlanarForward()
    {
        var spine = HumanBoneTransform(HumanBodyBones.Spine);
        if (spine == null) return transform.forward;
        Vector3 d;
        if (Upright()) d = Forward(spine);
        else
        {
            d = Along(spine);
            if (Forward(spine).Y > 0f) d = -d;
        }
        d.Y = 0f;
        return d.normalized;
    }
}
