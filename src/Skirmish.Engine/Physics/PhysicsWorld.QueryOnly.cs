using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Skirmish.Engine;

public sealed partial class PhysicsWorld
{
    internal readonly QueryTree queryTree = new();
    bool queryTreeStale = true;
    int queryOnlyLayersValue;

    /// <summary>
    /// Layers whose static colliders and colliders on kinematic bodies are only found by queries: they
    /// stay out of the simulation (no contacts, no trigger notices) and following their transforms costs
    /// next to nothing (hit zones on animated bones, for example); colliders of dynamic bodies are always
    /// simulated, whatever their layer. None by default; the game's <see cref="PhysicsLayerRules"/> name them.
    /// </summary>
    public int queryOnlyLayers
    {
        get => queryOnlyLayersValue;
        set
        {
            if (queryOnlyLayersValue == value) return;
            int changed = queryOnlyLayersValue ^ value;
            queryOnlyLayersValue = value;
            foreach (var c in AllBoundColliders())
                if ((changed & (1 << (c.gameObjectValue.layer & 31))) != 0) MarkColliderDirty(c);
        }
    }

    List<Collider> AllBoundColliders()
    {
        var all = new List<Collider>(staticColliders);
        foreach (var rb in bodies) all.AddRange(rb.colliders);
        foreach (var rb in passiveBodies) all.AddRange(rb.colliders);
        foreach (var e in queryTree.entries) all.Add(e.collider);
        return all;
    }

    /// <summary>Whether a collider bound to this owner (null: static) is kept out of the simulation.</summary>
    internal bool WantsQueryOnly(Collider c, Rigidbody? owner)
        => c is BoxCollider or SphereCollider or CapsuleCollider
           && (queryOnlyLayersValue & (1 << (c.gameObjectValue.layer & 31))) != 0
           && (owner == null || owner.isKinematic);

    /// <summary>A collider's layer changed: rebind it when that moves it into or out of the query-only set.</summary>
    internal void LayerChanged(Collider c)
    {
        bool bound = c.queryEntry != null || c.staticBody != null || c.owner != null;
        if (!bound) return;
        if ((c.queryEntry != null) != WantsQueryOnly(c, c.owner)) MarkColliderDirty(c);
    }

    /// <summary>A body turned kinematic or dynamic: its colliders may join or leave the query-only set.</summary>
    internal void KinematicChanged(Rigidbody rb)
    {
        MarkBodyDirty(rb);
        foreach (var c in rb.gameObject.GetComponentsInChildren<Collider>(true))
            if (c.live && (c.owner == rb || c.queryEntry != null)) MarkColliderDirty(c);
    }

    void AddQueryOnly(Collider c, Rigidbody? owner)
    {
        c.owner = owner;
        var shapes = new List<Jitter2.Collision.Shapes.RigidBodyShape>(1);
        c.BuildShapes(shapes, c.transform.position, c.transform.rotation, Vector3.Zero);
        if (shapes.Count == 0 || shapes[0] is not ColliderShape cs) return;
        var e = new QueryEntry(c, cs);
        c.queryEntry = e;
        queryTree.Add(e);
        queryTreeStale = true;
    }

    void RemoveQueryOnly(Collider c)
    {
        if (c.queryEntry == null) return;
        queryTree.Remove(c.queryEntry);
        c.queryEntry = null;
        c.owner = null;
        queryTreeStale = true;
    }

    /// <summary>Brings the query-only colliders to their transforms (once per sync, when a query needs them).</summary>
    internal void EnsureQueryTree()
    {
        if (!queryTreeStale) return;
        queryTreeStale = false;
        queryTree.Update();
    }

    // ---- queries against the tree (the filters of the running query apply) ----

    /// <summary>The nearest accepted hit nearer than best; best shrinks to it.</summary>
    bool QueryOnlyRay(Vector3 origin, Vector3 dir, ref float best, out RaycastHit hit)
    {
        hit = default;
        var tree = queryTree;
        if (tree.nodeCount == 0) return false;
        var inv = new Vector3(1f / NonZero(dir.X), 1f / NonZero(dir.Y), 1f / NonZero(dir.Z));
        Span<int> stack = stackalloc int[64];
        int sp = 0;
        stack[sp++] = 0;
        bool found = false;
        var nodes = tree.nodes;
        while (sp > 0)
        {
            ref var node = ref nodes[stack[--sp]];
            if (!RayBox(origin, inv, node.min, node.max, best)) continue;
            if (node.count == 0)
            {
                if (sp + 2 > stack.Length) continue;
                stack[sp++] = node.right;
                stack[sp++] = node.first;
                continue;
            }
            for (int k = 0; k < node.count; k++)
            {
                var e = tree.entries[tree.items[node.first + k]];
                if (!AcceptCollider(e.collider) || !RayEntry(e, origin, dir, best, out float d, out var n)) continue;
                best = d; found = true;
                hit = new RaycastHit { point = origin + dir * d, normal = n, distance = d, colliderValue = e.collider };
            }
        }
        return found;
    }

    /// <summary>Every accepted hit up to maxD, the nearest per collider (into perCollider).</summary>
    void QueryOnlyRayAll(Vector3 origin, Vector3 dir, float maxD)
    {
        var tree = queryTree;
        if (tree.nodeCount == 0) return;
        var inv = new Vector3(1f / NonZero(dir.X), 1f / NonZero(dir.Y), 1f / NonZero(dir.Z));
        Span<int> stack = stackalloc int[64];
        int sp = 0;
        stack[sp++] = 0;
        var nodes = tree.nodes;
        while (sp > 0)
        {
            ref var node = ref nodes[stack[--sp]];
            if (!RayBox(origin, inv, node.min, node.max, maxD)) continue;
            if (node.count == 0)
            {
                if (sp + 2 > stack.Length) continue;
                stack[sp++] = node.right;
                stack[sp++] = node.first;
                continue;
            }
            for (int k = 0; k < node.count; k++)
            {
                var e = tree.entries[tree.items[node.first + k]];
                if (!AcceptCollider(e.collider) || !RayEntry(e, origin, dir, maxD, out float d, out var n)) continue;
                perCollider[e.collider] = new RaycastHit { point = origin + dir * d, normal = n, distance = d, colliderValue = e.collider };
            }
        }
    }

    static float NonZero(float v) => MathF.Abs(v) < 1e-20f ? (v < 0f ? -1e-20f : 1e-20f) : v;

    static bool RayBox(Vector3 o, Vector3 inv, Vector3 min, Vector3 max, float maxT)
    {
        var t1 = (min - o) * inv;
        var t2 = (max - o) * inv;
        var lo = Vector3.Min(t1, t2);
        var hi = Vector3.Max(t1, t2);
        float tmin = MathF.Max(MathF.Max(lo.X, lo.Y), MathF.Max(lo.Z, 0f));
        float tmax = MathF.Min(MathF.Min(hi.X, hi.Y), MathF.Min(hi.Z, maxT));
        return tmin <= tmax;
    }

    static bool RayEntry(QueryEntry e, Vector3 origin, Vector3 dir, float maxD, out float d, out Vector3 normal)
    {
        var inv = Quaternion.Conjugate(e.rot);
        var lo = Vector3.Transform(origin - e.pos, inv).J();
        var ld = Vector3.Transform(dir, inv).J();
        normal = default;
        if (!e.shape.LocalRayCast(in lo, in ld, out var n, out d) || d < 0f || d >= maxD) return false;
        normal = Vector3.Transform(n.V(), e.rot);
        float l = normal.Length();
        if (l > 1e-12f) normal /= l;
        return true;
    }

    /// <summary>Gathers the accepted entries whose boxes meet the given box.</summary>
    void QueryOnlyInBox(Vector3 min, Vector3 max, List<QueryEntry> into)
    {
        into.Clear();
        var tree = queryTree;
        if (tree.nodeCount == 0) return;
        Span<int> stack = stackalloc int[64];
        int sp = 0;
        stack[sp++] = 0;
        var nodes = tree.nodes;
        while (sp > 0)
        {
            ref var node = ref nodes[stack[--sp]];
            if (node.min.X > max.X || node.min.Y > max.Y || node.min.Z > max.Z || node.max.X < min.X || node.max.Y < min.Y || node.max.Z < min.Z) continue;
            if (node.count == 0)
            {
                if (sp + 2 > stack.Length) continue;
                stack[sp++] = node.right;
                stack[sp++] = node.first;
                continue;
            }
            for (int k = 0; k < node.count; k++)
            {
                var e = tree.entries[tree.items[node.first + k]];
                if (e.min.X > max.X || e.min.Y > max.Y || e.min.Z > max.Z || e.max.X < min.X || e.max.Y < min.Y || e.max.Z < min.Z) continue;
                if (AcceptCollider(e.collider)) into.Add(e);
            }
        }
    }

    readonly List<QueryEntry> queryCandidates = new();

    /// <summary>Sweep of a convex shape against one entry: distance, point on the moving shape at impact, normal.</summary>
    static bool SweepEntry<T>(QueryEntry e, in T support, Quaternion rot, Vector3 origin, Vector3 dir, out float lambda, out Vector3 pointA, out Vector3 normal)
        where T : struct, ISupportMappable
    {
        var qa = rot.J(); var qb = e.rot.J();
        var pa = origin.J(); var pb = e.pos.J();
        var va = dir.J(); var vb = JVector.Zero;
        bool hit = NarrowPhase.Sweep(in support, in e.shape, in qa, in qb, in pa, in pb, in va, in vb, out var jA, out _, out var jn, out lambda);
        pointA = jA.V(); normal = jn.V();
        return hit && float.IsFinite(lambda);
    }

    /// <summary>The nearest accepted sweep hit nearer than best (touching at the start counts when allowed).</summary>
    bool QueryOnlySweep<T>(in T support, float boundRadius, Quaternion rot, Vector3 origin, Vector3 dir, ref float best, bool allowOverlap, out RaycastHit hit)
        where T : struct, ISupportMappable
    {
        hit = default;
        if (queryTree.nodeCount == 0) return false;
        var end = origin + dir * MathF.Min(best, 1e5f);
        var r = new Vector3(boundRadius);
        QueryOnlyInBox(Vector3.Min(origin, end) - r, Vector3.Max(origin, end) + r, queryCandidates);
        bool found = false;
        foreach (var e in queryCandidates)
        {
            if (!SweepEntry(e, support, rot, origin, dir, out float lam, out var pA, out var n)) continue;
            if (lam > best || (lam <= 0f && !allowOverlap)) continue;
            if (found && lam >= hit.distance) continue;
            found = true;
            best = lam;
            hit = SweepHit(null, pA, n, dir, lam, origin, 0f);
            hit.colliderValue = e.collider;
        }
        queryCandidates.Clear();
        return found;
    }

    /// <summary>Every accepted sweep hit up to maxD (lambda above zero), the nearest per collider (into perCollider).</summary>
    void QueryOnlySweepAll<T>(in T support, float boundRadius, Quaternion rot, Vector3 origin, Vector3 dir, float maxD)
        where T : struct, ISupportMappable
    {
        if (queryTree.nodeCount == 0) return;
        var end = origin + dir * MathF.Min(maxD, 1e5f);
        var r = new Vector3(boundRadius);
        QueryOnlyInBox(Vector3.Min(origin, end) - r, Vector3.Max(origin, end) + r, queryCandidates);
        foreach (var e in queryCandidates)
        {
            if (!SweepEntry(e, support, rot, origin, dir, out float lam, out var pA, out var n)) continue;
            if (lam <= 0f || lam > maxD) continue;
            var h = SweepHit(null, pA, n, dir, lam, origin, 0f);
            h.colliderValue = e.collider;
            perCollider[e.collider] = h;
        }
        queryCandidates.Clear();
    }

    /// <summary>Adds the accepted entries a convex shape overlaps.</summary>
    void QueryOnlyOverlap<T>(in T support, Quaternion rot, Vector3 center, Vector3 boxHalf, List<Collider> into) where T : struct, ISupportMappable
    {
        if (queryTree.nodeCount == 0) return;
        QueryOnlyInBox(center - boxHalf, center + boxHalf, queryCandidates);
        var jq = rot.J(); var jp = center.J();
        foreach (var e in queryCandidates)
        {
            var eq = e.rot.J(); var ep = e.pos.J();
            if (NarrowPhase.Overlap(in e.shape, in support, in eq, in jq, in ep, in jp) && !into.Contains(e.collider)) into.Add(e.collider);
        }
        queryCandidates.Clear();
    }

    /// <summary>Penetration of a query-only collider by a convex shape (for pushing a character out).</summary>
    internal static bool QueryOnlyPenetration<T>(QueryEntry e, in T support, Quaternion rot, Vector3 pos, out Vector3 pointA, out Vector3 normal, out float depth)
        where T : struct, ISupportMappable
    {
        var eq = e.rot.J(); var ep = e.pos.J(); var jq = rot.J(); var jp = pos.J();
        bool hit = NarrowPhase.MprEpa(in e.shape, in support, in eq, in jq, in ep, in jp, out var pA, out _, out var n, out depth);
        pointA = pA.V(); normal = n.V();
        return hit;
    }

    internal static Vector3 ClosestPointOnEntry(QueryEntry e, Vector3 p)
    {
        var cs = e.shape;
        var sq = e.rot * cs.localRot; var sp = e.pos + Vector3.Transform(cs.localPos, e.rot);
        var l = Vector3.Transform(p - sp, Quaternion.Conjugate(sq));
        Vector3 lc;
        switch (cs.kind)
        {
            case ShapeKind.Box: lc = Vector3.Clamp(l, -cs.half, cs.half); break;
            case ShapeKind.Sphere: lc = l.LengthSquared() <= cs.radius * cs.radius ? l : Vector3.Normalize(l) * cs.radius; break;
            default:
            {
                var axisP = new Vector3(0, Math.Clamp(l.Y, -cs.halfLength, cs.halfLength), 0);
                var off = l - axisP;
                lc = off.LengthSquared() <= cs.radius * cs.radius ? l : axisP + Vector3.Normalize(off) * cs.radius;
                break;
            }
        }
        return sp + Vector3.Transform(lc, sq);
    }
}
