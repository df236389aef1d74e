using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Skirmish.Engine;

/// <summary>The wheels' suspension rays and their step.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>A suspension ray that ignores triggers and the wheel's own body.</summary>
    internal bool SphereCastOrRay(Vector3 origin, Vector3 dir, float len, int mask, Rigidbody self, out RaycastHit hit)
    {
        BeginQuery(mask, QueryTriggerInteraction.Ignore, false, self, null);
        return RaycastExcluding(origin, dir, len, out hit);
    }

    bool RaycastExcluding(Vector3 origin, Vector3 dir, float len, out RaycastHit hit)
    {
        hit = default;
        float best = len;
        bool found = false;
        foreach (var t in terrains)
        {
            var hf = t.heightfield;
            if (hf == null || !AcceptCollider(t)) continue;
            var o = t.transform.position;
            if (hf.Raycast(origin - o, dir, best, out float d, out var n))
            {
                best = d; found = true;
                hit = new RaycastHit { point = origin + dir * d, normal = n, distance = d, colliderValue = t };
            }
        }
        if (QueryOnlyRay(origin, dir, ref best, out var qh)) { found = true; hit = qh; }
        if (world.DynamicTree.RayCast(origin.J(), dir.J(), best, rayPre, null, out var proxy, out var normal, out float lambda) && lambda < best)
        {
            found = true;
            hit = new RaycastHit { point = origin + dir * lambda, normal = normal.V(), distance = lambda, colliderValue = OwnerOf(proxy) };
        }
        return found;
    }

    readonly Dictionary<Rigidbody, int> groundedCount = new();

    void SimulateWheels(float dt)
    {
        if (wheels.Count == 0) return;
        groundedCount.Clear();
        foreach (var w in wheels)
        {
            w.Probe(dt);
            if (w.isGrounded && w.owner != null) groundedCount[w.owner] = groundedCount.TryGetValue(w.owner, out int n) ? n + 1 : 1;
        }
        foreach (var w in wheels)
            w.Apply(dt, w.owner != null && groundedCount.TryGetValue(w.owner, out int n) ? n : 0);
        foreach (var w in wheels) w.ApplyPending();
    }
}
