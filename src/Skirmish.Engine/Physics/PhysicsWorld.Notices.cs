/*
 * Turns the pairs left touching by a physics step into enter and exit calls on behaviours.
 * DispatchNotices gathers one PairState for each touching pair of bodies, compares the set with
 * the one from the step before and sends only the differences, in key order; trigger pairs then go
 * through the same comparison. SendCollision and SendTrigger drop a pair if either collider is
 * dead, then tell both sides. Each side reaches the collider's own object first and then its
 * rigidbody's object, if that is another one.
 */
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Skirmish.Engine;

/// <summary>Collision and trigger notices: which pairs touch, and the calls on each side's behaviours.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The colliders that speak for one touching body pair. Instances go back to pairPool and are
    /// reused, so do not keep one after the dispatch.
    /// </summary>
    sealed class PairState
    {
        public Collider a = null!, b = null!;
        public Arbiter? arbiter;
        public int seen;
        public (ulong, ulong) shapes;
    }

    /// <summary>
    /// Puts the smaller id first, so (7, 3) and (3, 7) compare as the same pair whichever body
    /// comes first.
    /// </summary>
    static (ulong, ulong) ShapePair(ulong a, ulong b) => a < b ? (a, b) : (b, a);

    /// <summary>
    /// The two swap roles at the end of each dispatch; contactNow must be empty when the next one
    /// begins.
    /// </summary>
    Dictionary<(ulong, ulong), PairState> contactNow = new(), contactBefore = new();
    readonly Stack<PairState> pairPool = new();
    readonly List<long> triggerKeys = new();
    int stepCounter;

    void DispatchNotices()
    {
        stepCounter++;
        // the body pairs touching after this step
        for (int i = 0; i < bodies.Count; i++)
        {
            var jb = bodies[i].body;
            if (jb == null) continue;
            // A body's contact set is in the order the physics world made its arbiters, which is not
            // repeatable: of several shape pairs between two bodies the lowest shape ids speak for them.
            foreach (var arb in jb.Contacts)
            {
                // If both bodies are in the list, the same arbiter turns up twice. The second time
                // its shape pair equals the held one and is skipped below.
                var key = BodyPair(arb.Body1, arb.Body2);
                ref var cd = ref arb.Handle.Data;
                var shapes = ShapePair(cd.Key.Key1, cd.Key.Key2);
                // With (3, 9) held, an arbiter for (4, 5) is skipped, while one for (2, 11) takes
                // the pair over.
                if (contactNow.TryGetValue(key, out var held) && held.shapes.CompareTo(shapes) <= 0) continue;
                if (!shapeOwners.TryGetValue(cd.Key.Key1, out var ca) && !TryShape(arb.Body1, cd.Key.Key1, out ca)) continue;
                if (!shapeOwners.TryGetValue(cd.Key.Key2, out var cb) && !TryShape(arb.Body2, cd.Key.Key2, out cb)) continue;
                // Overwriting the held state keeps to one PairState per body pair, so a replaced
                // one is not lost to the pool.
                var ps = held ?? (pairPool.Count > 0 ? pairPool.Pop() : new PairState());
                ps.a = ca!; ps.b = cb!; ps.arbiter = arb; ps.seen = stepCounter; ps.shapes = shapes;
                contactNow[key] = ps;
            }
        }
        // Notices go out in body-pair order, so handlers run in the same order in every process.
        if (contactNow.Count > 0)
        {
            List<KeyValuePair<(ulong, ulong), PairState>>? begun = null;
            // Collected first and sent later, so handlers never run while the dictionary is being
            // enumerated. The list is made only when something began.
            foreach (var kv in contactNow)
                if (!contactBefore.ContainsKey(kv.Key)) (begun ??= new()).Add(kv);
            if (begun != null)
            {
                begun.Sort(static (x, y) => x.Key.CompareTo(y.Key));
                foreach (var kv in begun) SendCollision(kv.Value, enter: true);
            }
        }
        if (contactBefore.Count > 0)
        {
            List<KeyValuePair<(ulong, ulong), PairState>>? ended = null;
            foreach (var kv in contactBefore)
                if (!contactNow.ContainsKey(kv.Key)) (ended ??= new()).Add(kv);
            if (ended != null)
            {
                ended.Sort(static (x, y) => x.Key.CompareTo(y.Key));
                // The pair no longer touches, so its arbiter must not be read; without it
                // SendCollision sends an empty contact array.
                foreach (var kv in ended) { kv.Value.arbiter = null; SendCollision(kv.Value, enter: false); }
            }
        }
        // Pairs still touching have a separate state in contactNow, so recycling these cannot
        // disturb them.
        foreach (var ps in contactBefore.Values) { ps.arbiter = null; pairPool.Push(ps); }
        contactBefore.Clear();
        (contactBefore, contactNow) = (contactNow, contactBefore);

        // triggers
        // (the narrow phase finds pairs in no repeatable order, on worker threads when the step is threaded)
        HashSet<long> now;
        // Swapping the sets under the lock leaves the narrow phase an empty set to fill, and the
        // comparison below can run outside the lock.
        lock (triggerLock) { now = triggerNow; triggerNow = triggerSpare; }
        triggerKeys.Clear();
        foreach (var k in now) if (!triggerBefore.Contains(k)) triggerKeys.Add(k);
        triggerKeys.Sort();
        foreach (var k in triggerKeys)
            if (triggerColliders.TryGetValue(k, out var p)) SendTrigger(p.Item1, p.Item2, true);
        triggerKeys.Clear();
        foreach (var k in triggerBefore) if (!now.Contains(k)) triggerKeys.Add(k);
        triggerKeys.Sort();
        // Remove both finds and forgets the colliders, so an entry lasts until its exit is sent.
        foreach (var k in triggerKeys)
            if (triggerColliders.Remove(k, out var p)) SendTrigger(p.Item1, p.Item2, false);
        // Must be cleared before it becomes the spare, since the next dispatch hands the spare to
        // the narrow phase as its new set.
        triggerBefore.Clear();
        triggerSpare = triggerBefore;
        triggerBefore = now;
    }

    bool TryShape(JBody body, ulong id, out Collider? c)
    {
        foreach (var s in body.Shapes)
            if (s.ShapeId == id && s is ColliderShape cs) { c = cs.owner; return true; }
        c = null;
        return false;
    }

    void SendCollision(PairState ps, bool enter)
    {
        var a = ps.a; var b = ps.b;
        // A handler run earlier in this dispatch may have destroyed either collider. Neither side
        // is told then, not even of an exit.
        if (!Object.IsAlive(a) || !Object.IsAlive(b)) return;
        // Uses the velocity saved before the step, because the solver has already changed the
        // current one. A collider without a body counts as still: 5 into a wall gives 5 for the
        // mover and -5 for the wall.
        var va = a.owner?.preStepVelocity ?? Vector3.Zero;
        var vb = b.owner?.preStepVelocity ?? Vector3.Zero;
        ContactPoint[] pts = Array.Empty<ContactPoint>();
        if (ps.arbiter != null) pts = ReadContacts(ps.arbiter, a, b);
        var forA = new Collision { colliderValue = b, relativeVelocity = va - vb, contactArray = pts };
        // The other side gets its own array with normals flipped and colliders swapped, so each
        // side reads the contact from its own view.
        var ptsB = new ContactPoint[pts.Length];
        for (int i = 0; i < pts.Length; i++)
            ptsB[i] = new ContactPoint { point = pts[i].point, normal = -pts[i].normal, separation = pts[i].separation, thisColliderValue = b, otherColliderValue = a };
        var forB = new Collision { colliderValue = a, relativeVelocity = vb - va, contactArray = ptsB };
        Deliver(a, forA, enter);
        Deliver(b, forB, enter);
    }

    /// <summary>Contact points with normals pointing from b toward a (out of the other object, into this one's side).</summary>
    static ContactPoint[] ReadContacts(Arbiter arb, Collider a, Collider b)
    {
        ref var cd = ref arb.Handle.Data;
        var p1 = arb.Body1.Position.V();
        // A collider may belong to a moving body, a static body or a terrain body, so all three
        // are tried.
        bool aIsBody1 = a.owner?.body == arb.Body1 || a.staticBody == arb.Body1 || (a is TerrainCollider ta && ta.terrainBody == arb.Body1);
        var list = new List<ContactPoint>(4);
        for (int i = 0; i < 4; i++)
        {
            // Bit i says whether slot i holds a contact: a mask of 5 reads slots 0 and 2.
            if ((cd.UsageMask & (1u << i)) == 0) continue;
            var c = i == 0 ? cd.Contact0 : i == 1 ? cd.Contact1 : i == 2 ? cd.Contact2 : cd.Contact3;
            var n = c.Normal.V();
            // Jitter2's normal points from body 1 toward body 2; ours point from the other object into this one
            if (aIsBody1) n = -n;
            list.Add(new ContactPoint { point = p1 + c.RelativePosition1.V(), normal = n, thisColliderValue = a, otherColliderValue = b });
        }
        return list.ToArray();
    }

    void Deliver(Collider self, Collision c, bool enter)
    {
        var go = self.gameObjectValue;
        DeliverTo(go, c, enter);
        var rbGo = self.owner?.gameObjectValue;
        // The test against go keeps a collider on the body's own object from being told twice.
        if (rbGo != null && rbGo != go) DeliverTo(rbGo, c, enter);
    }

    void DeliverTo(GameObject go, Collision c, bool enter)
    {
        if (!go.activeInHierarchy) return;
        var comps = go.components;
        // Count is read anew each pass, so a handler may add components without breaking an
        // enumerator.
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour bh || bh.destroyed || !bh.awoken) continue;
            if (enter) runtime.Guard(bh, () => bh.OnCollisionEnter(c));
            else runtime.Guard(bh, () => bh.OnCollisionExit(c));
        }
    }

    void SendTrigger(Collider a, Collider b, bool enter)
    {
        if (!Object.IsAlive(a) || !Object.IsAlive(b)) return;
        TriggerTo(a, b, enter);
        TriggerTo(b, a, enter);
    }

    void TriggerTo(Collider self, Collider other, bool enter)
    {
        var go = self.gameObjectValue;
        TriggerGo(go, other, enter);
        var rbGo = self.owner?.gameObjectValue;
        if (rbGo != null && rbGo != go) TriggerGo(rbGo, other, enter);
    }

    void TriggerGo(GameObject go, Collider other, bool enter)
    {
        if (!go.activeInHierarchy) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour bh || bh.destroyed || !bh.awoken) continue;
            if (enter) runtime.Guard(bh, () => bh.OnTriggerEnter(other));
            else runtime.Guard(bh, () => bh.OnTriggerExit(other));
        }
    }

    /// <summary>
    /// Goes to this one object only, with no passing on to a rigidbody's object, and asks for live
    /// behaviours where the other notices ask for awoken ones.
    /// </summary>
    internal static void SendControllerHit(GameObject go, ControllerColliderHit hit)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour bh || bh.destroyed || !bh.live) continue;
            Runtime.Current.Guard(bh, () => bh.OnControllerColliderHit(hit));
        }
    }
}
