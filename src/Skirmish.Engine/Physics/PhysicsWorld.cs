using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Skirmish.Engine;

/// <summary>
/// The rigid-body world of one engine, on Jitter2. Steps only inside the engine's fixed steps: before a
/// step it brings moved transforms, forces, wheels, joint drives and ground contacts into Jitter2; after
/// it writes body poses back to transforms and sends collision and trigger notices.
/// </summary>
public sealed partial class PhysicsWorld : IBroadPhaseFilter, INarrowPhaseFilter
{
    readonly Runtime runtime;
    internal readonly World world;
    Vector3 gravityValue = new(0f, -9.81f, 0f);

    /// <summary>
    /// Use Jitter2's worker threads for the step. With the deterministic solver a threaded step gave the
    /// same matches as the single-thread one; it is off by default because a match's few bodies step
    /// faster on one thread.
    /// </summary>
    public bool multithreaded;

    /// <summary>The bodies the step works on; passive ones (kinematic, no shapes) wait in their own list.</summary>
    internal readonly List<Rigidbody> bodies = new();
    internal readonly List<Rigidbody> passiveBodies = new();
    readonly List<Collider> staticColliders = new();
    internal readonly List<TerrainCollider> terrains = new();
    internal readonly List<WheelCollider> wheels = new();
    internal readonly List<Joint> joints = new();
    readonly HashSet<Collider> dirtyColliders = new();
    readonly HashSet<Rigidbody> dirtyBodies = new();
    bool bindingsDirty, orderDirty;
    int syncedFrame = -1;
    readonly TriangleEdgeCollisionFilter edgeFilter = new();

    // shape id -> collider, for arbiters (which name shapes by id) and triangle shapes
    internal readonly Dictionary<ulong, Collider> shapeOwners = new();
    readonly uint[] layerCollides = new uint[32];
    readonly HashSet<long> ignoredPairs = new();
    internal readonly Dictionary<(ulong, ulong), int> jointedPairs = new();

    internal PhysicsWorld(Runtime runtime)
    {
        this.runtime = runtime;
        world = new World();
        // Contacts and constraints in a repeatable order: the regular solver's order follows hash codes
        // that differ from process to process, so the same seed would not replay the same match.
        world.SolveMode = SolveMode.Deterministic;
        world.Gravity = gravityValue.J();
        world.BroadPhaseFilter = this;
        world.NarrowPhaseFilter = this;
        world.SolverIterations = (8, 4);
        world.SubstepCount = 1;
        // A body that falls asleep stops: the velocity left from its last step would read as drift.
        world.IslandDeactivated += island =>
        {
            foreach (var b in island.Bodies)
            {
                ref var d = ref b.Data;
                d.Velocity = JVector.Zero;
                d.AngularVelocity = JVector.Zero;
            }
        };
        InitQueries();
        Physics.layerRules.ApplyTo(this);
    }

    public Vector3 gravity
    {
        get => gravityValue;
        set { gravityValue = value; world.Gravity = value.J(); }
    }

    public int bodyCount => bodies.Count + passiveBodies.Count;

    /// <summary>Speed (m/s) below which a body counts as resting (Jitter2's default), and the most turning (rad/s) that can.</summary>
    const float SLEEP_LINEAR = 0.316f, SLEEP_ANGULAR_MAX = 1f;

    /// <summary>Bodies that moved in the last step (the others sleep until something wakes them).</summary>
    public int awakeBodyCount
    {
        get { int n = 0; foreach (var rb in bodies) if (rb.body is { IsActive: true, MotionType: not MotionType.Static }) n++; return n; }
    }

    // ---- layers ----

    /// <summary>Every layer collides with every other again.</summary>
    internal void ResetLayerCollisions()
    {
        for (int i = 0; i < 32; i++) layerCollides[i] = uint.MaxValue;
    }

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a > 31 || (uint)b > 31) return;
        if (ignore) { layerCollides[a] &= ~(1u << b); layerCollides[b] &= ~(1u << a); }
        else { layerCollides[a] |= 1u << b; layerCollides[b] |= 1u << a; }
    }

    public bool GetIgnoreLayerCollision(int a, int b) => (uint)a <= 31 && (uint)b <= 31 && (layerCollides[a] & (1u << b)) == 0;

    /// <summary>Layer mask of the layers that layer collides with.</summary>
    public int GetLayerCollisionMask(int layer) => (uint)layer <= 31 ? (int)layerCollides[layer] : 0;

    internal bool LayersCollide(int a, int b) => (layerCollides[a & 31] & (1u << (b & 31))) != 0;

    static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a == null || b == null) return;
        if (ignore) ignoredPairs.Add(PairKey(a.colliderId, b.colliderId));
        else ignoredPairs.Remove(PairKey(a.colliderId, b.colliderId));
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => ignoredPairs.Contains(PairKey(a.colliderId, b.colliderId));

    internal bool PairIgnored(Collider a, Collider b) => ignoredPairs.Count > 0 && ignoredPairs.Contains(PairKey(a.colliderId, b.colliderId));

    // ---- Jitter2 filters (may run on worker threads: read-only except the trigger set) ----

    internal Collider? OwnerOf(IDynamicTreeProxy? p)
    {
        if (p is ColliderShape cs) return cs.owner;
        if (p is Shape s && shapeOwners.TryGetValue(s.ShapeId, out var c)) return c;
        return null;
    }

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        var a = OwnerOf(proxyA); var b = OwnerOf(proxyB);
        if (a == null || b == null) return true;
        if (!LayersCollide(a.gameObjectValue.layer, b.gameObjectValue.layer)) return false;
        // two triggers never meet (the narrow phase would drop them): spare it the pair
        if (a.isTrigger && b.isTrigger) return false;
        var ra = a.owner; var rb = b.owner;
        if ((ra != null && !ra.detectCollisions) || (rb != null && !rb.detectCollisions)) return false;
        if (PairIgnored(a, b)) return false;
        if (ra != null && rb != null && jointedPairs.Count > 0 && jointedPairs.ContainsKey(BodyPair(ra.body!, rb.body!))) return false;
        return true;
    }

    internal static (ulong, ulong) BodyPair(JBody a, JBody b) => a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

    readonly object triggerLock = new();
    HashSet<long> triggerNow = new(), triggerBefore = new(), triggerSpare = new();
    readonly Dictionary<long, (Collider, Collider)> triggerColliders = new();

    bool INarrowPhaseFilter.Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var a = OwnerOf(shapeA); var b = OwnerOf(shapeB);
        if (a != null && b != null && (a.isTrigger || b.isTrigger))
        {
            if (a.isTrigger && b.isTrigger) return false;
            long k = PairKey(a.colliderId, b.colliderId);
            lock (triggerLock)
            {
                triggerNow.Add(k);
                triggerColliders[k] = a.colliderId < b.colliderId ? (a, b) : (b, a);
            }
            return false;
        }
        return ((INarrowPhaseFilter)edgeFilter).Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }

    // ---- membership ----

    internal void MarkColliderDirty(Collider c)
    {
        dirtyColliders.Add(c);
        bindingsDirty = true;
    }

    internal void MarkBodyDirty(Rigidbody rb)
    {
        dirtyBodies.Add(rb);
        bindingsDirty = true;
    }

    internal void AddBody(Rigidbody rb)
    {
        if (rb.body != null) return;
        var jb = world.CreateRigidBody();
        jb.Tag = rb;
        jb.Damping = (0f, 0f);
        jb.Friction = 0.6f;
        jb.Restitution = 0f;
        jb.AffectedByGravity = rb.useGravity;
        jb.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        jb.EnableCcd = rb.collisionDetectionMode != CollisionDetectionMode.Discrete;
        jb.Position = rb.transform.position.J();
        jb.Orientation = rb.transform.rotation.J();
        rb.body = jb;
        rb.ApplyConstraints();
        bodies.Add(rb);
        orderDirty = true;
        if (!rb.isKinematic)
        {
            jb.Velocity = rb.StoredVelocity.J();
            jb.AngularVelocity = rb.StoredAngular.J();
        }
        // every collider at or below this object may now belong to it
        foreach (var c in rb.gameObject.GetComponentsInChildren<Collider>(true)) MarkColliderDirty(c);
        MarkBodyDirty(rb);
        // Only the joints this body may complete are built again: rebuilding every joint whenever a body
        // came (a ragdoll switched on) woke every sleeping ragdoll and cost as much as there were joints.
        foreach (var j in joints) if (j.Awaits(rb)) j.MarkDirty();
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.body == null) return;
        rb.StoreState();
        foreach (var c in rb.colliders)
        {
            foreach (var s in c.shapes) shapeOwners.Remove(s.ShapeId);
            c.shapes.Clear();
            c.owner = null;
            MarkColliderDirty(c);
        }
        rb.colliders.Clear();
        foreach (var j in joints) if (j.Uses(rb)) j.Release();
        world.Remove(rb.body);
        rb.body = null;
        if (rb.passive) passiveBodies.Remove(rb); else bodies.Remove(rb);
        rb.passive = false;
        dirtyBodies.Remove(rb);
        foreach (var c in rb.gameObject.GetComponentsInChildren<Collider>(true)) MarkColliderDirty(c);
        bindingsDirty = true;
    }

    static Rigidbody? FindOwner(Collider c)
    {
        for (var t = c.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.live && !rb.destroyed && rb.body != null) return rb;
        }
        return null;
    }

    /// <summary>Applies pending collider and body changes: which body owns which collider, shapes, mass.</summary>
    internal void ResolveBindings()
    {
        if (!bindingsDirty) return;
        bindingsDirty = false;
        if (dirtyColliders.Count > 0)
        {
            var list = dirtyColliders.ToArray();
            dirtyColliders.Clear();
            // stable order keeps shape ids, and so the simulation, reproducible
            Array.Sort(list, (a, b) => a.colliderId.CompareTo(b.colliderId));
            foreach (var c in list) Rebind(c);
        }
        if (dirtyBodies.Count > 0)
        {
            var list = dirtyBodies.ToArray();
            dirtyBodies.Clear();
            Array.Sort(list, (a, b) => a.bodyIdOrder.CompareTo(b.bodyIdOrder));
            foreach (var rb in list) if (rb.body != null) RebuildBody(rb);
        }
    }

    void Rebind(Collider c)
    {
        bool want = c.live && !c.destroyed && c.gameObjectValue != null && !c.gameObjectValue.destroyed;
        var newOwner = want ? FindOwner(c) : null;
        // leave the old place
        RemoveQueryOnly(c);
        if (c.owner != null)
        {
            var old = c.owner;
            old.colliders.Remove(c);
            foreach (var s in c.shapes) shapeOwners.Remove(s.ShapeId);
            c.shapes.Clear();
            c.owner = null;
            if (old.body != null) MarkBodyDirty(old);
        }
        if (c.staticBody != null)
        {
            foreach (var s in c.shapes) shapeOwners.Remove(s.ShapeId);
            c.shapes.Clear();
            world.Remove(c.staticBody);
            c.staticBody = null;
            staticColliders.Remove(c);
        }
        if (c is TerrainCollider tc) { terrains.Remove(tc); shapeOwners.Remove(tc.terrainId); tc.terrainBody = null; }
        if (c is WheelCollider wc) wheels.Remove(wc);
        if (!want) { bindingsDirty |= dirtyBodies.Count > 0; return; }

        if (c is WheelCollider w)
        {
            c.owner = newOwner;
            if (newOwner != null) { newOwner.colliders.Add(c); wheels.Add(w); }
            return;
        }
        if (WantsQueryOnly(c, newOwner))
        {
            AddQueryOnly(c, newOwner);
            return;
        }
        if (newOwner != null && c is not TerrainCollider && c is not CharacterController && !(c is MeshCollider mc0 && !mc0.convex))
        {
            c.owner = newOwner;
            newOwner.colliders.Add(c);
            MarkBodyDirty(newOwner);
            return;
        }
        // a static collider: its own static body that follows the transform
        var jb = world.CreateRigidBody();
        jb.MotionType = MotionType.Static;
        jb.Tag = c;
        jb.Friction = c.friction;
        var pos = c.transform.position; var rot = c.transform.rotation;
        jb.Position = pos.J();
        jb.Orientation = rot.J();
        c.staticBody = jb;
        c.syncedVersion = c.transform.version;
        if (c is TerrainCollider t)
        {
            t.terrainBody = jb;
            if (t.terrainId == 0) t.terrainId = World.RequestId();
            shapeOwners[t.terrainId] = t;
            terrains.Add(t);
            return;
        }
        c.BuildShapes(c.shapes, pos, rot, Vector3.Zero);
        if (c.shapes.Count > 0) jb.AddShapes(c.shapes, MassInertiaUpdateMode.Preserve);
        foreach (var s in c.shapes) if (s is not ColliderShape) shapeOwners[s.ShapeId] = c;
        staticColliders.Add(c);
        staticAdded += c.shapes.Count;
    }

    void RebuildBody(Rigidbody rb)
    {
        var jb = rb.body!;
        var pos = rb.transform.position; var rot = rb.transform.rotation;
        foreach (var c in rb.colliders)
        {
            foreach (var s in c.shapes) shapeOwners.Remove(s.ShapeId);
            c.shapes.Clear();
        }
        jb.ClearShapes(MassInertiaUpdateMode.Preserve);
        rb.colliders.Sort((a, b) => a.colliderId.CompareTo(b.colliderId));
        var all = new List<RigidBodyShape>();
        foreach (var c in rb.colliders)
        {
            if (!c.UsesJitterShapes) continue;
            c.BuildShapes(c.shapes, pos, rot, Vector3.Zero);
            all.AddRange(c.shapes);
        }
        // centre of mass in the body frame (rotation of the transform, world units)
        Vector3 com;
        if (rb.HasCustomCom) com = rb.ScaledCom;
        else
        {
            float vol = 0f; var acc = Vector3.Zero;
            foreach (var s in all) if (s is ColliderShape cs && cs.owner.IsSolid) { float v = cs.Volume; vol += v; acc += cs.localPos * v; }
            com = vol > 0f ? acc / vol : Vector3.Zero;
            var sc = rb.transform.lossyScale;
            rb.SetAutoCom(new Vector3(Div(com.X, sc.X), Div(com.Y, sc.Y), Div(com.Z, sc.Z)));
        }
        foreach (var s in all) if (s is ColliderShape cs) cs.SetPose(cs.localPos - com, cs.localRot);
        if (all.Count > 0) jb.AddShapes(all, MassInertiaUpdateMode.Preserve);
        jb.Position = (pos + Vector3.Transform(com, rot)).J();
        jb.Orientation = rot.J();
        rb.syncedVersion = rb.transform.version;
        UpdateMass(rb);
        UpdatePassive(rb);
        // Jitter2 keeps joint anchors relative to the centre of mass, which may just have moved.
        foreach (var j in joints) if (j.built && j.Uses(rb)) j.BodyRebuilt();
    }

    /// <summary>
    /// A kinematic body without shapes touches nothing: it leaves the step loops and follows its transform
    /// only when something reads it (its own getters, a joint). Hit-zone bodies on animated bones are such.
    /// </summary>
    void UpdatePassive(Rigidbody rb)
    {
        bool want = rb.body != null && rb.isKinematic && rb.colliders.Count == 0;
        if (want == rb.passive) return;
        rb.passive = want;
        if (want)
        {
            bodies.Remove(rb);
            passiveBodies.Add(rb);
            rb.body!.Velocity = JVector.Zero;
            rb.body.AngularVelocity = JVector.Zero;
        }
        else
        {
            passiveBodies.Remove(rb);
            bodies.Add(rb);
            orderDirty = true;
        }
    }

    /// <summary>Brings a passive body to its transform if that moved.</summary>
    internal void SyncBody(Rigidbody rb)
    {
        if (rb.passive && rb.transform.version != rb.syncedVersion) TeleportBody(rb);
    }

    internal void EnsureSynced(Rigidbody rb)
    {
        EnsureSynced();
        SyncBody(rb);
    }

    /// <summary>A move asked of a passive body happens at once after the step: there is nothing to push.</summary>
    void MovePassive(Rigidbody rb)
    {
        if (!rb.hasMoveTarget && !rb.hasRotTarget) return;
        var t = rb.transform;
        var rot = rb.hasRotTarget ? rb.rotTarget : t.rotation;
        var p = rb.hasMoveTarget ? rb.moveTarget : t.position;
        rb.hasMoveTarget = rb.hasRotTarget = false;
        t.SetPositionAndRotation(p, rot);
    }

    static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    /// <summary>Mass and inertia from the solid shapes, spread by volume, about the centre of mass.</summary>
    internal void UpdateMass(Rigidbody rb)
    {
        var jb = rb.body;
        if (jb == null) return;
        float m = rb.mass;
        float vol = 0f;
        foreach (var c in rb.colliders) foreach (var s in c.shapes) if (s is ColliderShape cs && c.IsSolid) vol += cs.Volume;
        double i11 = 0, i12 = 0, i13 = 0, i22 = 0, i23 = 0, i33 = 0;
        if (vol > 0f)
        {
            foreach (var c in rb.colliders)
                foreach (var s in c.shapes)
                {
                    if (s is not ColliderShape cs || !c.IsSolid) continue;
                    float mi = m * cs.Volume / vol;
                    var d = cs.InertiaDiagonal(mi);
                    var R = Matrix4x4.CreateFromQuaternion(cs.localRot);
                    // I = R diag Rᵀ (rows of the System.Numerics matrix are the rotated axes)
                    float[,] r = { { R.M11, R.M21, R.M31 }, { R.M12, R.M22, R.M32 }, { R.M13, R.M23, R.M33 } };
                    double I(int a, int b) => r[a, 0] * d.X * r[b, 0] + r[a, 1] * d.Y * r[b, 1] + r[a, 2] * d.Z * r[b, 2];
                    var p = cs.localPos;
                    float p2 = p.LengthSquared();
                    i11 += I(0, 0) + mi * (p2 - p.X * p.X);
                    i22 += I(1, 1) + mi * (p2 - p.Y * p.Y);
                    i33 += I(2, 2) + mi * (p2 - p.Z * p.Z);
                    i12 += I(0, 1) - mi * p.X * p.Y;
                    i13 += I(0, 2) - mi * p.X * p.Z;
                    i23 += I(1, 2) - mi * p.Y * p.Z;
                }
        }
        double minI = m * 1e-4;
        if (i11 < minI) i11 = minI;
        if (i22 < minI) i22 = minI;
        if (i33 < minI) i33 = minI;
        if (vol <= 0f) { i11 = i22 = i33 = m * 0.1; i12 = i13 = i23 = 0; }
        var inertia = new JSymmetricMatrix((float)i11, (float)i12, (float)i13, (float)i22, (float)i23, (float)i33);
        try { jb.SetMassInertia(inertia, m); }
        catch (ArgumentException) { jb.SetMassInertia(JSymmetricMatrix.Identity * (m * 0.1f), m); }
        // Sleep by kinetic energy per mass, as Jitter2's default linear threshold allows (0.316 m/s): a small
        // body (a ragdoll's forearm) may turn faster than a large one for the same energy. Limbs resting on
        // the ground and held by a weak drive keep a tremor of a few tenths of a radian per second that would
        // otherwise keep a corpse awake for as long as it lies; the cap keeps a visibly swinging limb awake.
        double perMass = Math.Max(i11, Math.Max(i22, i33)) / m;
        rb.restInertia = (float)perMass;
        float angular = (float)Math.Clamp(Math.Sqrt(SLEEP_LINEAR * SLEEP_LINEAR / perMass), SLEEP_LINEAR, SLEEP_ANGULAR_MAX);
        jb.DeactivationThreshold = (angular, SLEEP_LINEAR);
    }

    // ---- keeping Jitter2 in line with the transforms ----

    /// <summary>Brings moved transforms into the world (at most once per frame for queries; always for a step).</summary>
    internal void EnsureSynced()
    {
        if (syncedFrame == runtime.frameCount && !bindingsDirty) return;
        SyncTransforms();
    }

    int staticAdded;

    internal void SyncTransforms()
    {
        ResolveBindings();
        // many new static shapes (a level was built): rebuild the tree for fast queries
        if (staticAdded >= 64)
        {
            staticAdded = 0;
            world.DynamicTree.Optimize();
        }
        syncedFrame = runtime.frameCount;
        queryTreeStale = true;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.transform.version != rb.syncedVersion) TeleportBody(rb);
        }
        for (int i = 0; i < staticColliders.Count; i++)
        {
            var c = staticColliders[i];
            if (c.transform.version == c.syncedVersion) continue;
            c.syncedVersion = c.transform.version;
            var jb = c.staticBody!;
            jb.Position = c.transform.position.J();
            jb.Orientation = c.transform.rotation.J();
            foreach (var s in c.shapes) world.DynamicTree.Update(s);
        }
    }

    internal void TeleportBody(Rigidbody rb)
    {
        var jb = rb.body;
        if (jb == null) return;
        var rot = rb.transform.rotation;
        jb.Position = (rb.transform.position + Vector3.Transform(rb.ScaledCom, rot)).J();
        jb.Orientation = rot.J();
        rb.syncedVersion = rb.transform.version;
    }

    // ---- the step ----

    /// <summary>No rigid body moves faster than this (m/s): far above any vehicle, ragdoll or thrown part.</summary>
    public const float MAX_LINEAR_SPEED = 500f;
    /// <summary>Bodies put back after a step that left them with no finite pose or speed.</summary>
    public int blownUpBodies;

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>One physics step of dt seconds, then the collision notices it produced.</summary>
    internal void Simulate(float dt)
    {
        if (dt <= 0f) return;
        SyncTransforms();
        if (orderDirty) SortBodies();
        for (int i = 0; i < bodies.Count; i++) PreStep(bodies[i], dt);
        SimulateWheels(dt);
        for (int i = 0; i < joints.Count; i++) joints[i].PreStep(dt);
        for (int i = 0; i < terrains.Count; i++) TerrainContacts(terrains[i]);
        world.Step(dt, multithreaded);
        for (int i = 0; i < bodies.Count; i++) { PostStep(bodies[i]); TrackRest(bodies[i], dt); }
        SleepRestingIslands();
        for (int i = 0; i < passiveBodies.Count; i++) MovePassive(passiveBodies[i]);
        // writing a parent moves its children: record versions only after all poses are written
        for (int i = 0; i < bodies.Count; i++) bodies[i].syncedVersion = bodies[i].transform.version;
        syncedFrame = runtime.frameCount;
        DispatchNotices();
    }

    void SortBodies()
    {
        orderDirty = false;
        foreach (var rb in bodies) { int d = 0; for (var t = rb.transform.parent; t != null; t = t.parent) d++; rb.depth = d; }
        bodies.Sort((a, b) => a.depth != b.depth ? a.depth.CompareTo(b.depth) : a.bodyIdOrder.CompareTo(b.bodyIdOrder));
    }

    void PreStep(Rigidbody rb, float dt)
    {
        var jb = rb.body!;
        if (jb.MotionType == MotionType.Kinematic)
        {
            var rot = jb.Orientation.Q();
            if (rb.hasMoveTarget)
            {
                var target = rb.moveTarget + Vector3.Transform(rb.ScaledCom, rb.hasRotTarget ? rb.rotTarget : rot);
                jb.Velocity = ((target - jb.Position.V()) / dt).J();
            }
            else jb.Velocity = JVector.Zero;
            if (rb.hasRotTarget)
            {
                var dq = Quaternion.Normalize(rb.rotTarget * Quaternion.Conjugate(rot));
                if (dq.W < 0) dq = -dq;
                float ang = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
                float s = MathF.Sqrt(MathF.Max(0f, 1f - dq.W * dq.W));
                var axis = s > 1e-6f ? new Vector3(dq.X, dq.Y, dq.Z) / s : Vector3.Zero;
                jb.AngularVelocity = (axis * (ang / dt)).J();
            }
            else jb.AngularVelocity = JVector.Zero;
            if (rb.hasMoveTarget || rb.hasRotTarget) jb.SetActivationState(true);
            rb.preStepVelocity = jb.Velocity.V();
            return;
        }
        var v = jb.Velocity.V();
        var w = jb.AngularVelocity.V();
        bool pushed = rb.force != Vector3.Zero || rb.accel != Vector3.Zero || rb.torque != Vector3.Zero || rb.angAccel != Vector3.Zero;
        if (pushed)
        {
            v += (rb.force / rb.mass + rb.accel) * dt;
            w += rb.InverseInertiaWorld(rb.torque) * dt + rb.angAccel * dt;
            rb.force = rb.accel = rb.torque = rb.angAccel = Vector3.Zero;
        }
        if (jb.IsActive || pushed)
        {
            if (rb.drag > 0f) v *= 1f / (1f + rb.drag * dt);
            if (rb.angularDrag > 0f) w *= 1f / (1f + rb.angularDrag * dt);
            float wl = w.Length();
            if (wl > rb.maxAngularVelocity && wl > 0f) w *= rb.maxAngularVelocity / wl;
            // Forces wake the body; drag alone lets it fall asleep once it rests.
            if (pushed) { jb.Velocity = v.J(); jb.AngularVelocity = w.J(); rb.restTime = 0f; }
            else jb.SetVelocitiesQuietly(v, w);
        }
        rb.preStepVelocity = v;
    }

    void PostStep(Rigidbody rb)
    {
        var jb = rb.body!;
        rb.sleepPending = false;
        if (jb.MotionType == MotionType.Kinematic)
        {
            if (rb.hasMoveTarget || rb.hasRotTarget)
            {
                var rot = rb.hasRotTarget ? rb.rotTarget : jb.Orientation.Q();
                var p = rb.hasMoveTarget ? rb.moveTarget : jb.Position.V() - Vector3.Transform(rb.ScaledCom, rot);
                // Jitter2's pose setters refit the body's shapes in its tree: skip them when nothing moved
                var at = p + Vector3.Transform(rb.ScaledCom, rot);
                if (jb.Orientation.Q() != rot) jb.Orientation = rot.J();
                if (jb.Position.V() != at) jb.Position = at.J();
                jb.Velocity = JVector.Zero; jb.AngularVelocity = JVector.Zero;
                rb.hasMoveTarget = rb.hasRotTarget = false;
                // a body asked to stay where it is leaves its hierarchy untouched (and so not re-synced)
                var t = rb.transform;
                if (t.position != p || t.rotation != rot) t.SetPositionAndRotation(p, rot);
            }
            return;
        }
        if (!jb.IsActive) return;
        var w = jb.AngularVelocity.V();
        var v = jb.Velocity.V();
        if (!Finite(jb.Position.V()) || !Finite(v) || !Finite(w) || !float.IsFinite(jb.Orientation.Q().W))
        {
            // A step that blew up (bodies wedged into each other can fling themselves apart without bound):
            // the body goes back to the pose of its last good step, at rest, rather than poisoning the world.
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
            TeleportBody(rb);
            blownUpBodies++;
            return;
        }
        float vl = v.Length();
        if (vl > MAX_LINEAR_SPEED) jb.Velocity = (v * (MAX_LINEAR_SPEED / vl)).J();
        float wl = w.Length();
        if (wl > rb.maxAngularVelocity && wl > 0f) jb.AngularVelocity = (w * (rb.maxAngularVelocity / wl)).J();
        var q = Quaternion.Normalize(jb.Orientation.Q());
        rb.transform.SetPositionAndRotation(jb.Position.V() - Vector3.Transform(rb.ScaledCom, q), q);
    }

    // ---- ground contacts: body shapes against heightfields ----

    void TerrainContacts(TerrainCollider t)
    {
        var hf = t.heightfield;
        if (hf == null || t.terrainBody == null) return;
        var o = t.transform.position;
        int tl = t.gameObjectValue.layer;
        var tb = t.terrainBody;
        Span<Vector3> pts = stackalloc Vector3[8];
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var jb = rb.body!;
            if (jb.MotionType != MotionType.Dynamic || !jb.IsActive || !rb.detectCollisions) continue;
            var bp = jb.Position.V(); var bq = jb.Orientation.Q();
            foreach (var c in rb.colliders)
            {
                if (!c.IsSolid || !LayersCollide(c.gameObjectValue.layer, tl) || PairIgnored(c, t)) continue;
                foreach (var s in c.shapes)
                {
                    if (s is not ColliderShape cs) continue;
                    var wb = cs.WorldBoundingBox;
                    float lo = wb.Min.Y - o.Y;
                    if (lo > hf.maximumHeight + 0.05f) continue;
                    if (wb.Max.X < o.X || wb.Min.X > o.X + hf.sizeX || wb.Max.Z < o.Z || wb.Min.Z > o.Z + hf.sizeZ) continue;
                    var sp = bp + Vector3.Transform(cs.localPos, bq);
                    var sq = bq * cs.localRot;
                    int n = 0; float rad = 0f;
                    switch (cs.kind)
                    {
                        case ShapeKind.Box:
                            for (int k = 0; k < 8; k++)
                                pts[n++] = sp + Vector3.Transform(new Vector3((k & 1) != 0 ? cs.half.X : -cs.half.X, (k & 2) != 0 ? cs.half.Y : -cs.half.Y, (k & 4) != 0 ? cs.half.Z : -cs.half.Z), sq);
                            break;
                        case ShapeKind.Sphere: pts[n++] = sp; rad = cs.radius; break;
                        default:
                        {
                            var ax = Vector3.Transform(new Vector3(0, cs.halfLength, 0), sq);
                            pts[n++] = sp - ax; pts[n++] = sp + ax; rad = cs.radius;
                            if (cs.halfLength > cs.radius) pts[n++] = sp;
                            break;
                        }
                    }
                    for (int k = 0; k < n; k++)
                    {
                        var p = pts[k];
                        hf.Sample(p.X - o.X, p.Z - o.Z, out float h, out var nrm);
                        h += o.Y;
                        float dist = (p.Y - h) * nrm.Y - rad;
                        if (dist > 0.01f) continue;
                        var p1 = p - nrm * rad;          // deepest point of the body
                        var p2 = p1 - nrm * dist;        // on the ground surface
                        var j1 = p1.J(); var j2 = p2.J(); var jn = (-nrm).J();
                        world.RegisterContact(cs.ShapeId, t.terrainId, jb, tb, in j1, in j2, in jn);
                    }
                }
            }
        }
    }

    // ---- scene change ----

    internal void OnSceneUnloaded()
    {
        // destroyed components have already left the world; drop what stale state remains
        triggerBefore.Clear();
        lock (triggerLock) { triggerNow.Clear(); triggerColliders.Clear(); }
        contactBefore.Clear();
    }
}
