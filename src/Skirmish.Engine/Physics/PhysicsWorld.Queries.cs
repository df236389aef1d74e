/*
 * Answers rays, shape casts, overlaps and nearest-point questions about the world's colliders.
 * Colliders are held in three places, so a world query asks each in turn: the terrain height
 * fields, the query-only colliders and Jitter2's dynamic tree. Casts for a single hit carry the
 * shortest distance so far in a local that narrows the later searches, while the All forms keep
 * the nearest hit per collider in perCollider and sort at the end. World queries first call
 * BeginQuery, which stores the settings that the filters read; these fields and the scratch lists
 * are shared, so one query must not start inside another.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Skirmish.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>Whether queries see trigger colliders when they do not say (they do by default).</summary>
    public bool queriesHitTriggers = true;

    // query state read by the filters (queries run on the main thread only)
    int qMask;
    bool qTriggers, qAllowOverlap;
    Rigidbody? qExcludeBody;
    Collider? qExcludeCollider;
    /// <summary>
    /// Made once by InitQueries and used by all casts, which saves a new delegate per query.
    /// InitQueries must run before the first cast.
    /// </summary>
    DynamicTree.RayCastFilterPre rayPre = null!;
    DynamicTree.SweepCastFilterPre sweepPre = null!;
    DynamicTree.SweepCastFilterPost sweepPost = null!;
    readonly List<IDynamicTreeProxy> candidates = new();
    readonly Dictionary<Collider, RaycastHit> perCollider = new();

    void InitQueries()
    {
        rayPre = p => Accept(p);
        sweepPre = p => Accept(p);
        // A shape already overlapping at the start comes with Lambda 0. Refusing it here makes the
        // sweep ignore that shape unless the caller allows overlaps.
        sweepPost = r => qAllowOverlap || r.Lambda > 0f;
    }

    void BeginQuery(int mask, QueryTriggerInteraction q, bool allowOverlap = false, Rigidbody? excludeBody = null, Collider? excludeCollider = null)
    {
        // Both must come before any lookup, so that the query sees colliders where they are now.
        // The filter fields are all set again each time, so nothing carries over from the query
        // before.
        EnsureSynced();
        EnsureQueryTree();
        qMask = mask;
        // Collide wins outright, UseGlobal follows the world's setting, and Ignore leaves this
        // false.
        qTriggers = q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);
        qAllowOverlap = allowOverlap;
        qExcludeBody = excludeBody;
        qExcludeCollider = excludeCollider;
    }

    bool Accept(IDynamicTreeProxy p)
    {
        // A proxy without an owner is refused here, which is why callers may use OwnerOf(p)! after
        // Accept.
        var c = OwnerOf(p);
        return c != null && AcceptCollider(c);
    }

    bool AcceptCollider(Collider c)
    {
        // The mask has one bit per layer: mask 9 accepts layers 0 and 3. The & 31 keeps the shift
        // within the 32 bits.
        if ((qMask & (1 << (c.gameObjectValue.layer & 31))) == 0) return false;
        if (c.isTrigger && !qTriggers) return false;
        if (qExcludeCollider == c) return false;
        // The null test matters: without it a query with no excluded body would refuse every
        // collider that has no owner, as null equals null.
        if (qExcludeBody != null && c.owner == qExcludeBody) return false;
        return true;
    }

    static bool Normalize(ref Vector3 d)
    {
        float l = d.Length();
        // Written as a negated comparison so that NaN fails too. On failure the vector is left as
        // it was and the query finds nothing; on success distances along it are in world units.
        if (!(l > 1e-12f) || !float.IsFinite(l)) return false;
        d /= l;
        return true;
    }

    /// <summary>
    /// Infinity and NaN become 1e7, because infinity times a zero component of the direction would
    /// give NaN. Finite distances pass unchanged, even larger ones.
    /// </summary>
    static float ClampDistance(float maxDistance) => float.IsFinite(maxDistance) ? maxDistance : 1e7f;

    // ---- rays ----

    internal bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, int mask, QueryTriggerInteraction q, out RaycastHit hit)
    {
        hit = default;
        // A ray of zero length finds nothing, unlike the shape casts below, which accept a
        // distance of 0.
        if (!Normalize(ref dir) || !(maxDistance > 0f)) return false;
        BeginQuery(mask, q);
        float best = ClampDistance(maxDistance);
        bool found = false;
        for (int i = 0; i < terrains.Count; i++)
        {
            var t = terrains[i];
            var hf = t.heightfield;
            if (hf == null || !AcceptCollider(t)) continue;
            var o = t.transform.position;
            // Height fields work in the terrain's own space. Only its position is taken off, so a
            // direction, a normal and a distance need no conversion.
            if (hf.Raycast(origin - o, dir, best, out float d, out var n))
            {
                // From here on a hit must be nearer than this one, so the last hit written is the
                // nearest.
                best = d; found = true;
                hit = new RaycastHit { point = origin + dir * d, normal = n, distance = d, colliderValue = t };
            }
        }
        // Takes best by reference and shortens it, which also shortens the tree search that
        // follows.
        if (QueryOnlyRay(origin, dir, ref best, out var qh)) { found = true; hit = qh; }
        // The strict comparison lets an earlier terrain or query-only hit stand when the distances
        // are equal.
        if (world.DynamicTree.RayCast(origin.J(), dir.J(), best, rayPre, null, out var proxy, out var normal, out float lambda) && lambda < best)
        {
            found = true;
            hit = new RaycastHit { point = origin + dir * lambda, normal = normal.V(), distance = lambda, colliderValue = proxy == null ? null : OwnerOf(proxy) };
        }
        return found;
    }

    /// <summary>Every collider on the ray (one hit each, the nearest on it), sorted by distance.</summary>
    internal void RaycastAll(Vector3 origin, Vector3 dir, float maxDistance, int mask, QueryTriggerInteraction q, List<RaycastHit> into)
    {
        into.Clear();
        if (!Normalize(ref dir) || !(maxDistance > 0f)) return;
        BeginQuery(mask, q);
        float maxD = ClampDistance(maxDistance);
        // Must be empty before the terrain and query-only passes, which put their hits straight
        // into it.
        perCollider.Clear();
        foreach (var t in terrains)
        {
            var hf = t.heightfield;
            if (hf == null || !AcceptCollider(t)) continue;
            var o = t.transform.position;
            if (hf.Raycast(origin - o, dir, maxD, out float d, out var n))
                perCollider[t] = new RaycastHit { point = origin + dir * d, normal = n, distance = d, colliderValue = t };
        }
        QueryOnlyRayAll(origin, dir, maxD);
        candidates.Clear();
        var jo = origin.J(); var jd = dir.J();
        // Gives the shapes whose bounds the ray's line crosses, with no distance limit, so the
        // loop still needs the exact ray test and the range check.
        world.DynamicTree.Query(candidates, jo, jd);
        foreach (var p in candidates)
        {
            if (p is not Shape s || !Accept(p)) continue;
            if (!s.RayCast(jo, jd, out var n, out float lam) || lam > maxD || lam < 0f) continue;
            var c = OwnerOf(p)!;
            // A collider made of several shapes keeps its nearest hit: after one at 4, a hit at
            // 2.5 replaces it and one at 6 is dropped.
            if (perCollider.TryGetValue(c, out var prev) && prev.distance <= lam) continue;
            perCollider[c] = new RaycastHit { point = origin + dir * lam, normal = n.V(), distance = lam, colliderValue = c };
        }
        into.AddRange(perCollider.Values);
        // The sort is not stable, so hits at equal distance come in no promised order.
        into.Sort(static (a, b) => a.distance.CompareTo(b.distance));
        perCollider.Clear();
    }

    /// <summary>
    /// Tests just the given collider and skips BeginQuery, so mask, trigger and exclusion settings
    /// play no part. The collider's kind decides the path: height field, query-only entry or its
    /// own shapes.
    /// </summary>
    internal bool RaycastOne(Collider c, Vector3 origin, Vector3 dir, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!Normalize(ref dir) || !(maxDistance > 0f)) return false;
        float best = ClampDistance(maxDistance);
        bool found = false;
        if (c is TerrainCollider t && t.heightfield != null)
        {
            if (t.heightfield.Raycast(origin - t.transform.position, dir, best, out float d, out var n))
            {
                hit = new RaycastHit { point = origin + dir * d, normal = n, distance = d, colliderValue = c };
                return true;
            }
            return false;
        }
        if (c.queryEntry != null)
        {
            EnsureQueryTree();
            // The limit is the next float above best, so a hit exactly at the maximum distance
            // lies below it.
            if (!RayEntry(c.queryEntry, origin, dir, MathF.BitIncrement(best), out float d, out var n)) return false;
            hit = new RaycastHit { point = origin + dir * d, normal = n, distance = d, colliderValue = c };
            return true;
        }
        var jo = origin.J(); var jd = dir.J();
        foreach (var s in c.shapes)
        {
            if (!s.RayCast(jo, jd, out var n, out float lam) || lam > best || lam < 0f) continue;
            // Later shapes of the collider must now be at least this near, so the loop ends with
            // the nearest hit.
            best = lam; found = true;
            hit = new RaycastHit { point = origin + dir * lam, normal = n.V(), distance = lam, colliderValue = c };
        }
        return found;
    }

    // ---- shape casts ----

    internal bool SphereCast(Vector3 origin, float radius, Vector3 dir, float maxDistance, int mask, QueryTriggerInteraction q, out RaycastHit hit,
        bool allowOverlap = false, Rigidbody? excludeBody = null, Collider? excludeCollider = null)
    {
        hit = default;
        // A distance of 0 is allowed, so that a cast with allowOverlap can report what the sphere
        // touches where it stands.
        if (!Normalize(ref dir) || maxDistance < 0f) return false;
        BeginQuery(mask, q, allowOverlap, excludeBody, excludeCollider);
        float best = ClampDistance(maxDistance);
        bool found = false;
        foreach (var t in terrains)
        {
            var hf = t.heightfield;
            if (hf == null || !AcceptCollider(t)) continue;
            var o = t.transform.position;
            // The overlap test is tried only if the sweep finds no hit. It gives distance 0 with
            // the ground's normal.
            if (hf.SphereCast(origin - o, radius, dir, best, out float d, out var n, out var p))
            {
                best = d; found = true;
                hit = new RaycastHit { point = p + o, normal = n, distance = d, colliderValue = t };
            }
            else if (allowOverlap && TerrainOverlapsSphere(t, origin, radius, out var on, out var op))
            {
                best = 0f; found = true;
                hit = new RaycastHit { point = op, normal = on, distance = 0f, colliderValue = t };
            }
        }
        // Once something is found at distance 0 nothing can be nearer, so the remaining searches
        // are skipped. A cast of length 0 starts with best at 0 but found false, and so still runs
        // them.
        if ((best > 0f || !found) && QueryOnlySweep(new SupportPrimitives.Sphere(radius), radius, Quaternion.Identity, origin, dir, ref best, allowOverlap, out var qh))
        {
            found = true; hit = qh;
        }
        if (best > 0f || !found)
        {
            var jo = origin.J(); var jd = dir.J();
            // With no earlier hit, one exactly at the maximum distance still counts; otherwise the
            // tree's hit must be strictly nearer.
            if (world.DynamicTree.SweepCastSphere(radius, in jo, in jd, best, sweepPre, sweepPost, out var proxy, out var pA, out _, out var normal, out float lambda)
                && (lambda < best || !found))
            {
                found = true;
                hit = SweepHit(proxy, pA.V(), normal.V(), dir, lambda, origin, radius);
            }
        }
        return found;
    }

    RaycastHit SweepHit(IDynamicTreeProxy? proxy, Vector3 pointA, Vector3 normal, Vector3 dir, float lambda, Vector3 origin, float radius)
    {
        var n = normal;
        // A near-zero normal cannot be normalized, so the direction back along the cast stands in
        // for it.
        if (n.LengthSquared() < 1e-12f) n = -dir;
        else if (Vector3.Dot(n, dir) > 0f) n = -n;
        n = Vector3.Normalize(n);
        // Moves the point on the cast shape forward by the distance travelled, to where the shapes
        // meet.
        var point = pointA + dir * lambda;
        return new RaycastHit { point = point, normal = n, distance = lambda, colliderValue = proxy == null ? null : OwnerOf(proxy) };
    }

    internal bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 dir, Quaternion orientation, float maxDistance, int mask, QueryTriggerInteraction q, out RaycastHit hit)
    {
        hit = default;
        if (!Normalize(ref dir) || maxDistance < 0f) return false;
        BeginQuery(mask, q);
        float best = ClampDistance(maxDistance);
        bool found = false;
        var box = new SupportPrimitives.Box(halfExtents.J());
        foreach (var t in terrains)
        {
            var hf = t.heightfield;
            if (hf == null || !AcceptCollider(t)) continue;
            var o = t.transform.position;
            // The half diagonal bounds the box in any orientation: half extents (1, 2, 2) give a
            // radius of 3.
            if (hf.ConvexCast(box, halfExtents.Length(), orientation, center - o, dir, best, false, out float d, out var n, out var p))
            {
                best = d; found = true;
                hit = new RaycastHit { point = p + o, normal = n, distance = d, colliderValue = t };
            }
        }
        if (QueryOnlySweep(box, halfExtents.Length(), orientation, center, dir, ref best, false, out var qh)) { found = true; hit = qh; }
        var jh = halfExtents.J(); var jq = orientation.J(); var jp = center.J(); var jd = dir.J();
        if (world.DynamicTree.SweepCastBox(in jh, in jq, in jp, in jd, best, sweepPre, sweepPost, out var proxy, out var pA, out _, out var normal, out float lambda)
            && (lambda < best || !found))
        {
            found = true;
            hit = SweepHit(proxy, pA.V(), normal.V(), dir, lambda, center, 0f);
        }
        return found;
    }

    internal bool CapsuleCast(Vector3 p1, Vector3 p2, float radius, Vector3 dir, float maxDistance, int mask, QueryTriggerInteraction q, out RaycastHit hit,
        bool allowOverlap = false, Rigidbody? excludeBody = null, Collider? excludeCollider = null)
    {
        hit = default;
        if (!Normalize(ref dir) || maxDistance < 0f) return false;
        // overlaps count only against the ground (whose normal is known); other shapes need a real sweep
        BeginQuery(mask, q, false, excludeBody, excludeCollider);
        var center = (p1 + p2) * 0.5f;
        var axis = p2 - p1;
        // The given points are the centres of the end spheres, so points 2 apart with radius 0.5
        // give half 1 and a bounding radius of 1.5.
        float half = axis.Length() * 0.5f;
        // The capsule's own axis is Y and is turned onto the line between the points. If they
        // coincide there is no axis to turn to, and the capsule acts as a sphere.
        var rot = half > 1e-6f ? Quat.FromToRotation(Vector3.UnitY, axis) : Quaternion.Identity;
        float best = ClampDistance(maxDistance);
        bool found = false;
        var cap = new SupportPrimitives.Capsule(radius, half);
        foreach (var t in terrains)
        {
            var hf = t.heightfield;
            if (hf == null || !AcceptCollider(t)) continue;
            var o = t.transform.position;
            if (hf.ConvexCast(cap, half + radius, rot, center - o, dir, best, allowOverlap, out float d, out var n, out var p))
            {
                best = d; found = true;
                hit = new RaycastHit { point = p + o, normal = n, distance = d, colliderValue = t };
            }
        }
        if (QueryOnlySweep(cap, half + radius, rot, center, dir, ref best, false, out var qh)) { found = true; hit = qh; }
        var jq = rot.J(); var jp = center.J(); var jd = dir.J();
        if (world.DynamicTree.SweepCastCapsule(radius, half, in jq, in jp, in jd, best, sweepPre, sweepPost, out var proxy, out var pA, out _, out var normal, out float lambda)
            && (lambda < best || !found))
        {
            found = true;
            hit = SweepHit(proxy, pA.V(), normal.V(), dir, lambda, center, radius);
        }
        return found;
    }

    /// <summary>All colliders a convex shape meets along a sweep (one hit each), sorted by distance.</summary>
    internal void ConvexCastAll<T>(in T support, float boundRadius, Quaternion rot, Vector3 origin, Vector3 dir, float maxDistance, int mask,
        QueryTriggerInteraction q, List<RaycastHit> into) where T : struct, ISupportMappable
    {
        into.Clear();
        if (!Normalize(ref dir) || maxDistance < 0f) return;
        BeginQuery(mask, q);
        float maxD = ClampDistance(maxDistance);
        perCollider.Clear();
        foreach (var t in terrains)
        {
            var hf = t.heightfield;
            if (hf == null || !AcceptCollider(t)) continue;
            var o = t.transform.position;
            if (hf.ConvexCast(support, boundRadius, rot, origin - o, dir, maxD, false, out float d, out var n, out var p))
                perCollider[t] = new RaycastHit { point = p + o, normal = n, distance = d, colliderValue = t };
        }
        QueryOnlySweepAll(support, boundRadius, rot, origin, dir, maxD);
        // Keeps the search box to 1e5 units at most, as an endless cast would otherwise make a box
        // 1e7 long.
        var end = origin + dir * MathF.Min(maxD, 1e5f);
        var r = new Vector3(boundRadius);
        // Encloses the whole sweep, widened by the bounding radius. From the origin along X for 10
        // with radius 1, it spans X from -1 to 11 and Y and Z from -1 to 1.
        var box = new JBoundingBox((Vector3.Min(origin, end) - r).J(), (Vector3.Max(origin, end) + r).J());
        candidates.Clear();
        world.DynamicTree.Query(candidates, in box);
        var jq = rot.J(); var jp = origin.J(); var jd = dir.J();
        foreach (var p in candidates)
        {
            if (p is not Shape s || !Accept(p)) continue;
            if (!s.Sweep(in support, in jq, in jp, in jd, out var pA, out _, out var n, out float lam)) continue;
            // Drops shapes the sweep already overlaps at its start, for which there is no distance
            // to report.
            if (lam <= 0f || lam > maxD) continue;
            var c = OwnerOf(p)!;
            if (perCollider.TryGetValue(c, out var prev) && prev.distance <= lam) continue;
            perCollider[c] = SweepHit(p, pA.V(), n.V(), dir, lam, origin, 0f);
        }
        into.AddRange(perCollider.Values);
        into.Sort(static (a, b) => a.distance.CompareTo(b.distance));
        perCollider.Clear();
    }

    // ---- overlaps ----

    internal void Overlap<T>(in T support, Quaternion rot, Vector3 center, Vector3 boxHalf, int mask, QueryTriggerInteraction q, List<Collider> into,
        Rigidbody? excludeBody = null, Collider? excludeCollider = null) where T : struct, ISupportMappable
    {
        into.Clear();
        BeginQuery(mask, q, false, excludeBody, excludeCollider);
        foreach (var t in terrains)
        {
            if (t.heightfield == null || !AcceptCollider(t)) continue;
            if (TerrainOverlapsBox(t, support, rot, center, boxHalf)) into.Add(t);
        }
        // Serves as the first, coarse test, so boxHalf must enclose the shape after its rotation;
        // anything outside this box is never looked at.
        var box = new JBoundingBox((center - boxHalf).J(), (center + boxHalf).J());
        candidates.Clear();
        world.DynamicTree.Query(candidates, in box);
        var jq = rot.J(); var jp = center.J();
        foreach (var p in candidates)
        {
            if (p is not RigidBodyShape s || !Accept(p)) continue;
            var c = OwnerOf(p)!;
            // A collider with several shapes is listed once, and its other shapes skip the costly
            // exact test.
            if (into.Contains(c)) continue;
            var body = s.RigidBody;
            // The exact test needs a body's position and orientation, so a shape without a body
            // cannot be tested.
            if (body == null) continue;
            var bq = body.Orientation; var bp = body.Position;
            if (NarrowPhase.Overlap(in s, in support, in bq, in jq, in bp, in jp)) into.Add(c);
        }
        QueryOnlyOverlap(support, rot, center, boxHalf, into);
    }

    bool TerrainOverlapsBox<T>(TerrainCollider t, in T support, Quaternion rot, Vector3 center, Vector3 boxHalf) where T : struct, ISupportMappable
    {
        var hf = t.heightfield!;
        var o = t.transform.position;
        var local = center - o;
        // Cheap ways out first: wholly above the highest ground, or wholly outside the area from 0
        // to sizeX and sizeZ.
        if (local.Y - boxHalf.Y > hf.maximumHeight) return false;
        if (local.X + boxHalf.X < 0 || local.Z + boxHalf.Z < 0 || local.X - boxHalf.X > hf.sizeX || local.Z - boxHalf.Z > hf.sizeZ) return false;
        // the lowest point of the shape against the ground below it
        var down = Quaternion.Conjugate(rot).Rotate(-Vector3.UnitY).J();
        support.SupportMap(in down, out var lowLocal);
        var low = rot.Rotate(lowLocal.V()) + local;
        // The ground counts as solid all the way down, so a shape entirely below the surface
        // overlaps too.
        if (low.Y <= hf.SampleHeight(low.X, low.Z)) return true;
        if (local.Y <= hf.SampleHeight(local.X, local.Z)) return true;
        // a shape beside a slope: test the triangles around it
        if (!hf.CellRange(local, local, MathF.Max(boxHalf.X, boxHalf.Z), out int cx0, out int cz0, out int cx1, out int cz1)) return false;
        var jq = rot.J(); var jp = local.J();
        for (int cz = cz0; cz <= cz1; cz++)
            for (int cx = cx0; cx <= cx1; cx++)
                for (int tri = 0; tri < 2; tri++)
                {
                    hf.GetTriangle(cx, cz, tri, out var a, out var b, out var c);
                    var ts = new TriangleSupport(a, b, c);
                    var qi = JQuaternion.Identity; var z = JVector.Zero;
                    // The triangle's corners are already in terrain space, hence the identity
                    // rotation and zero position; the shape is given by its local centre.
                    if (NarrowPhase.Overlap(in ts, in support, in qi, in jq, in z, in jp)) return true;
                }
        return false;
    }

    /// <summary>
    /// Measures from the sphere's centre to the ground's slope directly below it. If it returns
    /// false, the outputs may be just the up vector and the centre.
    /// </summary>
    internal bool TerrainOverlapsSphere(TerrainCollider t, Vector3 center, float radius, out Vector3 normal, out Vector3 point)
    {
        var hf = t.heightfield!;
        var o = t.transform.position;
        var l = center - o;
        normal = Vector3.UnitY; point = center;
        if (l.X < -radius || l.Z < -radius || l.X > hf.sizeX + radius || l.Z > hf.sizeZ + radius) return false;
        float h = hf.SampleHeight(l.X, l.Z);
        var n = hf.SampleNormal(l.X, l.Z);
        // Height above the ground times the normal's Y gives the distance to the slope's plane: 1
        // unit above a 45 degree slope is about 0.71 away.
        float dist = (l.Y - h) * n.Y;
        if (dist > radius) return false;
        // A centre below the ground has a negative distance, which is held at 0, so the point
        // reported is the centre itself.
        normal = n; point = center - n * MathF.Max(dist, 0f);
        return true;
    }

    /// <summary>The point of a collider nearest to a position.</summary>
    internal Vector3 ClosestPointOn(Collider c, Vector3 p)
    {
        if (c is TerrainCollider t && t.heightfield != null)
        {
            float h = t.SampleHeight(p);
            // Goes straight down to the surface instead of seeking the nearest point on a slope. A
            // position at or under the ground is its own answer.
            return p.Y <= h ? p : new Vector3(p.X, h, p.Z);
        }
        if (c.queryEntry != null) { EnsureQueryTree(); return ClosestPointOnEntry(c.queryEntry, p); }
        // Starting from p means a collider without usable shapes returns the position unchanged.
        var best = p; float bestD = float.PositiveInfinity;
        foreach (var s in c.shapes)
        {
            var body = s.RigidBody;
            if (body == null) continue;
            var bq = body.Orientation.Q(); var bp = body.Position.V();
            Vector3 q;
            if (s is ColliderShape cs)
            {
                // Joins the body's pose with the shape's offset inside it, giving the shape's pose
                // in the world.
                var sq = bq * cs.localRot; var sp = bp + Vector3.Transform(cs.localPos, bq);
                // Brings the position into the shape's own space, where box, sphere and capsule
                // are centred and unrotated; the answer is turned back after the switch.
                var l = Vector3.Transform(p - sp, Quaternion.Conjugate(sq));
                Vector3 lc;
                switch (cs.kind)
                {
                    // With half extents of 1, the point (3, 0.5, 0) gives (1, 0.5, 0). A point
                    // inside is left alone.
                    case ShapeKind.Box: lc = Vector3.Clamp(l, -cs.half, cs.half); break;
                    // A point inside is its own nearest point. This test also keeps a point at the
                    // exact centre from being normalized, which would give NaN.
                    case ShapeKind.Sphere: lc = l.LengthSquared() <= cs.radius * cs.radius ? l : Vector3.Normalize(l) * cs.radius; break;
                    default:
                    {
                        // Any other kind is treated as a capsule: find the nearest point on its
                        // middle line, then go out from there by the radius. With halfLength 1 and
                        // radius 0.5, the point (2, 1, 0) gives axisP (0, 1, 0) and the answer
                        // (0.5, 1, 0).
                        var axisP = new Vector3(0, Math.Clamp(l.Y, -cs.halfLength, cs.halfLength), 0);
                        var off = l - axisP;
                        lc = off.LengthSquared() <= cs.radius * cs.radius ? l : axisP + Vector3.Normalize(off) * cs.radius;
                        break;
                    }
                }
                q = sp + Vector3.Transform(lc, sq);
            }
            else if (s is TriangleShape ts)
            {
                ts.GetWorldVertices(out var a, out var b, out var cc);
                // A triangle has no inside, so the answer lies on its surface, even for a position
                // enclosed by a mesh.
                q = new JTriangle(a, b, cc).ClosestPoint(p.J()).V();
            }
            else continue;
            float d = Vector3.DistanceSquared(p, q);
            // Squared distances rank the same as real ones and save the root. A position inside a
            // solid shape scores 0, so no later shape can replace it.
            if (d < bestD) { bestD = d; best = q; }
        }
        return best;
    }
}
