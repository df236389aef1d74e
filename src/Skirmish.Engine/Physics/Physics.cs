/*
 * Forwards collision queries, layer rules and world settings to the PhysicsWorld of the current
 * Runtime, so callers need no reference to a world. Single-hit casts are handed to the world
 * directly. Multi-hit casts and overlaps build a support shape and a bounding size, let the world
 * fill a list, then return it as a new array or copy it into the caller's buffer. The
 * buffer-filling and Check queries collect into per-thread scratch lists instead of a new list per
 * call. Layer rules are held here rather than in a world, so they can be set before an engine is
 * running.
 */
using Jitter2.Collision;

namespace Skirmish.Engine;

/// <summary>
/// Queries and settings of the current engine's physics world. Layer masks are ints with bit n for
/// layer n (1 = layer 0, 256 = layer 8, -2049 = every layer but 11).
/// </summary>
public static class Physics
{
    /// <summary>Every layer but 2 (the conventional "ignore ray casts" layer).</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);
    /// <summary>
    /// A layer index, not a mask. The default mask shifts it first: 1 &lt;&lt; 2 is 4, and its
    /// complement is -5, which has every bit set but bit 2.
    /// </summary>
    public const int IgnoreRaycastLayer = 2;
    /// <summary>
    /// -1 has all 32 bits set, so unlike DefaultRaycastLayers it includes layer 2. The Overlap
    /// queries default to this mask, while casts and Check queries default to the other.
    /// </summary>
    public const int AllLayers = -1;

    /// <summary>
    /// Looked up on every use rather than cached, so calls follow the current engine when it
    /// changes.
    /// </summary>
    static PhysicsWorld W => Runtime.Current.physics;

    /// <summary>The layer rules new physics worlds start from (none until the game sets its own).</summary>
    public static PhysicsLayerRules layerRules { get; private set; } = PhysicsLayerRules.None;

    /// <summary>Sets the layer rules of every world made from now on, and of the current engine's world if there is one.</summary>
    public static void UseLayerRules(PhysicsLayerRules rules)
    {
        // Stored before the check for an engine, so a call made with none running still leaves the
        // rules for worlds made later.
        layerRules = rules;
        // Uses CurrentOrNone rather than W, because having no engine is a normal case here and the
        // rules are then only stored.
        if (Runtime.CurrentOrNone is { } runtime) rules.ApplyTo(runtime.physics);
    }

    /// <summary>
    /// The value lives in the world, not in this class, so setting it affects only the engine that
    /// is current at that moment.
    /// </summary>
    public static Vector3 gravity { get => W.gravity; set => W.gravity = value; }
    public static bool queriesHitTriggers { get => W.queriesHitTriggers; set => W.queriesHitTriggers = value; }
    /// <summary>Layers whose static and kinematic colliders are found by queries only (see <see cref="PhysicsWorld.queryOnlyLayers"/>).</summary>
    public static int queryOnlyLayers { get => W.queryOnlyLayers; set => W.queryOnlyLayers = value; }

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => W.IgnoreLayerCollision(layer1, layer2, ignore);
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => W.GetIgnoreLayerCollision(layer1, layer2);
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) => W.IgnoreCollision(a, b, ignore);
    public static bool GetIgnoreCollision(Collider a, Collider b) => W.GetIgnoreCollision(a, b);
    /// <summary>Brings moved transforms into the world now (queries otherwise see them once per frame).</summary>
    public static void SyncTransforms() => W.SyncTransforms();

    // ---- ray casts ----

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.Raycast(origin, direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    /// <summary>
    /// The third argument is the distance, not the mask. An int converts silently to float, so
    /// Raycast(origin, direction, 256) casts 256 units with the default mask; to select layer 8,
    /// name the argument: layerMask: 256.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.Raycast(origin, direction, maxDistance, layerMask, queryTriggerInteraction, out _);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.Raycast(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    /// <summary>
    /// As with the origin and direction form, a bare int after the ray is taken as maxDistance, so
    /// a mask must come after a distance or be named.
    /// </summary>
    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.Raycast(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction, out _);

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // A new list and array per call: the caller owns the result, and no hits give an empty
        // array, not null. RaycastNonAlloc avoids both allocations.
        var l = new List<RaycastHit>();
        W.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction, l);
        return l.ToArray();
    }

    /// <summary>Fills the buffer with the nearest hits (sorted by distance) and returns how many.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // The list is shared by the buffer-filling casts on this thread, so its hits must be
        // copied out before another such query runs. Fill does that before this method returns.
        var l = Scratch;
        W.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction, l);
        return Fill(l, results);
    }

    /// <summary>
    /// Here a bare int in third place is the mask, unlike in Raycast, because the two points
    /// already fix the distance.
    /// </summary>
    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Linecast(start, end, out _, layerMask, queryTriggerInteraction);

    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // The direction is passed on without being normalised, and its length goes along as the
        // maximum distance. From (0,0,0) to (0,0,5) that is direction (0,0,5) with distance 5, so
        // the world has to read the distance in world units and not as a multiple of the
        // direction.
        var d = end - start;
        float len = d.Length();
        // Points that coincide give no direction to cast along, so the answer is no hit, even when
        // the point lies inside a collider.
        if (len < 1e-9f) { hitInfo = default; return false; }
        return W.Raycast(start, d, len, layerMask, queryTriggerInteraction, out hitInfo);
    }

    // ---- sphere casts ----

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.SphereCast(origin, radius, direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var l = new List<RaycastHit>();
        // The second argument is a radius that encloses the shape about its centre, which for a
        // sphere is its own radius. A sphere looks the same from every side, so identity serves as
        // its rotation.
        W.ConvexCastAll(new SupportPrimitives.Sphere(radius), radius, Quaternion.Identity, origin, direction, maxDistance, layerMask, queryTriggerInteraction, l);
        return l.ToArray();
    }

    public static int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var l = Scratch;
        W.ConvexCastAll(new SupportPrimitives.Sphere(radius), radius, Quaternion.Identity, origin, direction, maxDistance, layerMask, queryTriggerInteraction, l);
        return Fill(l, results);
    }

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.SphereCast(ray.origin, radius, ray.direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    // ---- box casts ----

    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hitInfo, Quaternion orientation,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.BoxCast(center, halfExtents, direction, orientation, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    /// <summary>
    /// A separate overload is needed because Quaternion.Identity is not a compile-time constant and
    /// so cannot be a parameter's default value; default(Quaternion) would be all zeros, which is
    /// not a rotation.
    /// </summary>
    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hitInfo)
        => W.BoxCast(center, halfExtents, direction, Quaternion.Identity, float.PositiveInfinity, DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, out hitInfo);

    public static RaycastHit[] BoxCastAll(Vector3 center, Vector3 halfExtents, Vector3 direction, Quaternion orientation,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var l = new List<RaycastHit>();
        // The enclosing radius of a box is its half diagonal, which holds in every orientation.
        // Half extents (1,2,2) give 3. Using the largest half extent, 2, would leave the corners
        // outside.
        W.ConvexCastAll(new SupportPrimitives.Box(halfExtents.J()), halfExtents.Length(), orientation, center, direction, maxDistance, layerMask, queryTriggerInteraction, l);
        return l.ToArray();
    }

    public static int BoxCastNonAlloc(Vector3 center, Vector3 halfExtents, Vector3 direction, RaycastHit[] results, Quaternion orientation,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var l = Scratch;
        W.ConvexCastAll(new SupportPrimitives.Box(halfExtents.J()), halfExtents.Length(), orientation, center, direction, maxDistance, layerMask, queryTriggerInteraction, l);
        return Fill(l, results);
    }

    // ---- capsule casts ----

    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hitInfo,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.CapsuleCast(point1, point2, radius, direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.CapsuleCast(point1, point2, radius, direction, maxDistance, layerMask, queryTriggerInteraction, out _);

    // ---- overlaps ----

    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var l = new List<Collider>();
        // The vector is the half size of a world-aligned box around the shape. For a sphere it is
        // the radius on all three axes.
        W.Overlap(new SupportPrimitives.Sphere(radius), Quaternion.Identity, position, new Vector3(radius), layerMask, queryTriggerInteraction, l);
        return l.ToArray();
    }

    /// <summary>Fills the buffer with overlapping colliders (as many as fit) and returns how many it wrote.</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var l = ScratchColliders;
        W.Overlap(new SupportPrimitives.Sphere(radius), Quaternion.Identity, position, new Vector3(radius), layerMask, queryTriggerInteraction, l);
        return Fill(l, results);
    }

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var l = new List<Collider>();
        // Unlike the box casts, which pass one enclosing radius, an overlap passes a half size per
        // world axis, so the box's rotation has to be worked into it by BoxBound.
        W.Overlap(new SupportPrimitives.Box(halfExtents.J()), orientation, center, BoxBound(halfExtents, orientation), layerMask, queryTriggerInteraction, l);
        return l.ToArray();
    }

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.Identity);

    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var l = ScratchColliders;
        W.Overlap(new SupportPrimitives.Box(halfExtents.J()), orientation, center, BoxBound(halfExtents, orientation), layerMask, queryTriggerInteraction, l);
        return Fill(l, results);
    }

    public static Collider[] OverlapCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var l = new List<Collider>();
        CapsuleOverlap(point0, point1, radius, layerMask, queryTriggerInteraction, l);
        return l.ToArray();
    }

    /// <summary>
    /// Gathers the overlapping colliders and tests only whether there are some. With default masks
    /// a collider on layer 2 is skipped here but not by OverlapSphere.
    /// </summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var l = ScratchColliders;
        W.Overlap(new SupportPrimitives.Sphere(radius), Quaternion.Identity, position, new Vector3(radius), layerMask, queryTriggerInteraction, l);
        return l.Count > 0;
    }

    public static bool CheckCapsule(Vector3 start, Vector3 end, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var l = ScratchColliders;
        CapsuleOverlap(start, end, radius, layerMask, queryTriggerInteraction, l);
        return l.Count > 0;
    }

    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var l = ScratchColliders;
        W.Overlap(new SupportPrimitives.Box(halfExtents.J()), orientation, center, BoxBound(halfExtents, orientation), layerMask, queryTriggerInteraction, l);
        return l.Count > 0;
    }

    /// <summary>
    /// a and b are the centres of the two end caps, so the capsule reaches a radius beyond each.
    /// For (0,0,0), (0,4,0) and radius 0.5, the half length is 2, the centre (0,2,0) and the bound
    /// (0.5,2.5,0.5).
    /// </summary>
    static void CapsuleOverlap(Vector3 a, Vector3 b, float radius, int mask, QueryTriggerInteraction q, List<Collider> into)
    {
        var axis = b - a;
        float half = axis.Length() * 0.5f;
        // The capsule shape lies along its local Y axis and is turned onto the segment. When the
        // points nearly coincide there is no direction to turn to; identity will do, since the
        // shape is then practically a sphere.
        var rot = half > 1e-6f ? Quat.FromToRotation(Vector3.UnitY, axis) : Quaternion.Identity;
        var c = (a + b) * 0.5f;
        // Half the segment's extent on each world axis plus the radius is the exact world-aligned
        // half size, so no rotation matrix is needed as in BoxBound.
        var bound = Vector3.Abs(axis) * 0.5f + new Vector3(radius);
        W.Overlap(new SupportPrimitives.Capsule(radius, half), rot, c, bound, mask, q, into);
    }

    /// <summary>
    /// Gives the half size of the world-aligned box around a rotated box; h is taken as
    /// non-negative. Half extents (2,1,1) turned 90 degrees about Z give (1,2,1).
    /// </summary>
    static Vector3 BoxBound(Vector3 h, Quaternion q)
    {
        // System.Numerics uses row vectors, so row i of the matrix is where the box's local axis i
        // points. Each world extent therefore sums down a column, and the absolute values pick the
        // corner that reaches farthest.
        var m = Matrix4x4.CreateFromQuaternion(q);
        return new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
    }

    /// <summary>
    /// One list per thread, so queries on different threads do not share results. An initialiser on
    /// a ThreadStatic field runs for one thread only, hence the nullable fields, created on first
    /// use by the properties below.
    /// </summary>
    [ThreadStatic] static List<RaycastHit>? scratch;
    [ThreadStatic] static List<Collider>? scratchColliders;
    static List<RaycastHit> Scratch => scratch ??= new List<RaycastHit>();
    static List<Collider> ScratchColliders => scratchColliders ??= new List<Collider>();

    /// <summary>
    /// Copies from the front of the list, so when the buffer is too small the later entries are
    /// dropped and the count does not reveal it: 5 found with room for 3 returns 3.
    /// </summary>
    static int Fill<T>(List<T> from, T[] into)
    {
        // A null buffer counts as one with no room; the query itself has already run by then.
        if (into == null) return 0;
        int n = Math.Min(from.Count, into.Length);
        // Slots from n onward keep what they held before, so callers must read only the first n
        // entries.
        for (int i = 0; i < n; i++) into[i] = from[i];
        return n;
    }
}
