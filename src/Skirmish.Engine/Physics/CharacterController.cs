using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Skirmish.Engine;

/// <summary>
/// An upright capsule moved by displacements. A move sweeps the capsule through the world (level
/// geometry, static colliders and bodies; triggers are ignored), slides along what it meets, climbs steps
/// up to <see cref="stepOffset"/> and walkable slopes up to <see cref="slopeLimit"/>, and never sinks into
/// the ground. It does not use the contact solver; bodies can hit it as a static capsule.
/// </summary>
public sealed class CharacterController : Collider
{
    float radiusValue = 0.5f, heightValue = 2f;
    Vector3 centerValue;
    public float slopeLimit = 45f;
    public float stepOffset = 0.3f;
    public float skinWidth = 0.08f;
    public float minMoveDistance = 0.001f;
    public bool enableOverlapRecovery = true;
    public bool detectCollisions = true;

    public float radius { get => radiusValue; set { radiusValue = MathF.Max(0.001f, value); ShapeChanged(); } }
    public float height { get => heightValue; set { heightValue = MathF.Max(0f, value); ShapeChanged(); } }
    public Vector3 center { get => centerValue; set { centerValue = value; ShapeChanged(); } }

    public CollisionFlags collisionFlags { get; private set; }
    public bool isGrounded => (collisionFlags & CollisionFlags.Below) != 0;
    /// <summary>Velocity of the last move (its displacement over the frame time).</summary>
    public Vector3 velocity { get; private set; }

    const int MAX_SLIDES = 5;
    float ContactOffset => Math.Clamp(skinWidth * 0.25f, 0.002f, 0.02f);
    readonly List<ControllerColliderHit> hits = new();

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 bodyPos, Quaternion bodyRot, Vector3 comOffset)
    {
        // always upright, whatever the object's rotation
        var inv = Quaternion.Conjugate(bodyRot);
        var p = Vector3.Transform(transform.TransformPoint(centerValue) - bodyPos, inv) - comOffset;
        Dims(out float r, out float half);
        var s = new ColliderShape(this) { kind = ShapeKind.Capsule, radius = r, halfLength = half };
        s.SetPose(p, inv);
        into.Add(s);
    }

    void Dims(out float r, out float half)
    {
        var sc = transform.lossyScale;
        r = radiusValue * MathF.Max(MathF.Abs(sc.X), MathF.Abs(sc.Z));
        float h = MathF.Max(heightValue * MathF.Abs(sc.Y), 2f * r);
        half = h * 0.5f - r;
    }

    /// <summary>Moves by a displacement (world space) and returns which sides were touched.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!live || !float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z)) return CollisionFlags.None;
        var w = World;
        w.EnsureSynced();
        Dims(out float r, out float half);
        var start = transform.TransformPoint(centerValue);
        var pos = start;
        var flags = CollisionFlags.None;
        hits.Clear();
        int mask = w.GetLayerCollisionMask(gameObjectValue.layer);
        float cosLimit = MathF.Cos(slopeLimit * Mathf.Deg2Rad);
        bool wasGrounded = isGrounded;

        if (enableOverlapRecovery) pos = Depenetrate(pos, r, half, mask);

        var side = new Vector3(motion.X, 0f, motion.Z);
        float up = MathF.Max(0f, motion.Y), down = MathF.Max(0f, -motion.Y);
        float lift = side.LengthSquared() > 1e-12f && (wasGrounded || down > 0f) ? stepOffset : 0f;

        // up: the upward motion, then the step lift (which only reports nothing)
        if (up > 0f) pos = Slide(pos, new Vector3(0, up, 0), r, half, mask, cosLimit, Pass.Up, ref flags);
        float lifted = 0f;
        if (lift > 0f)
        {
            var before = pos;
            var dummy = CollisionFlags.None;
            pos = Slide(pos, new Vector3(0, lift, 0), r, half, mask, cosLimit, Pass.Lift, ref dummy);
            lifted = pos.Y - before.Y;
        }
        // sideways
        if (side.LengthSquared() > 1e-12f) pos = Slide(pos, side, r, half, mask, cosLimit, Pass.Side, ref flags);
        // down: the downward motion plus what the lift added
        float fall = down + lifted;
        if (fall > 0f) pos = Slide(pos, new Vector3(0, -fall, 0), r, half, mask, cosLimit, Pass.Down, ref flags);

        collisionFlags = flags;
        var delta = pos - start;
        transform.position += delta;
        float dt = Runtime.Current.deltaTimeForInvoke;
        velocity = dt > 0f ? delta / dt : Vector3.Zero;
        if (hits.Count > 0)
        {
            var list = hits.ToArray();
            hits.Clear();
            foreach (var h in list) PhysicsWorld.SendControllerHit(gameObjectValue, h);
        }
        return flags;
    }

    /// <summary>Moves at a speed with gravity (per frame), ignoring any upward part.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        float dt = Runtime.Current.deltaTimeForInvoke;
        fallSpeed = isGrounded ? 0f : fallSpeed + World.gravity.Y * dt;
        Move(new Vector3(speed.X, fallSpeed, speed.Z) * dt);
        return isGrounded;
    }
    float fallSpeed;

    enum Pass { Up, Lift, Side, Down }

    Vector3 Slide(Vector3 pos, Vector3 move, float r, float half, int mask, float cosLimit, Pass pass, ref CollisionFlags flags)
    {
        var w = World;
        float off = ContactOffset;
        var remaining = move;
        var firstDir = Vector3.Normalize(move);
        for (int it = 0; it < MAX_SLIDES; it++)
        {
            float dist = remaining.Length();
            if (dist < 1e-6f) break;
            var dir = remaining / dist;
            var seg = new Vector3(0, half, 0);
            if (!w.CapsuleCast(pos - seg, pos + seg, r, dir, dist + off, mask, QueryTriggerInteraction.Ignore, out var hit, true, null, this))
            {
                pos += remaining;
                break;
            }
            float travel = MathF.Max(0f, hit.distance - off);
            if (travel > dist) travel = dist;
            pos += dir * travel;
            var n = hit.normal;
            bool walkable = n.Y >= cosLimit - 1e-4f;
            // which side of the capsule was touched
            if (pass != Pass.Lift)
            {
                float bottom = pos.Y - half, top = pos.Y + half;
                if (hit.point.Y <= bottom + 1e-3f && n.Y > 0.05f) flags |= CollisionFlags.Below;
                else if (hit.point.Y >= top - 1e-3f && n.Y < -0.05f) flags |= CollisionFlags.Above;
                else flags |= CollisionFlags.Sides;
                if (hit.colliderValue != null)
                    hits.Add(new ControllerColliderHit { controller = this, collider = hit.colliderValue, point = hit.point, normal = n, moveDirection = firstDir, moveLength = travel });
            }
            var rest = dir * (dist - travel);
            switch (pass)
            {
                case Pass.Up:
                case Pass.Lift:
                    // a ceiling ends the rise
                    return pos;
                case Pass.Side:
                    if (walkable)
                    {
                        // slide along a walkable slope: up it when walking into it
                        rest -= n * Vector3.Dot(rest, n);
                    }
                    else
                    {
                        // a wall or a too-steep slope: slide along it horizontally only
                        var nh = new Vector3(n.X, 0f, n.Z);
                        if (nh.LengthSquared() < 1e-8f) { rest = Vector3.Zero; break; }
                        nh = Vector3.Normalize(nh);
                        rest -= nh * Vector3.Dot(rest, nh);
                        rest.Y = 0f;
                    }
                    break;
                case Pass.Down:
                    if (walkable) return pos; // standing on it
                    // too steep: slide down along it
                    rest -= n * Vector3.Dot(rest, n);
                    if (rest.Y > 0f) rest.Y = 0f;
                    break;
            }
            if (Vector3.Dot(rest, move) <= 0f) break;
            remaining = rest;
        }
        return pos;
    }

    /// <summary>Pushes the capsule out of anything it overlaps (the ground from below, shapes along their normal).</summary>
    Vector3 Depenetrate(Vector3 pos, float r, float half, int mask)
    {
        var w = World;
        // the ground: keep the lower cap above the surface
        foreach (var t in w.terrains)
        {
            if (t.heightfield == null || (mask & (1 << (t.gameObjectValue.layer & 31))) == 0 || t.isTrigger) continue;
            var c = pos - new Vector3(0, half, 0);
            float h = t.SampleHeight(c);
            var n = t.SampleNormal(c);
            float dist = (c.Y - h) * n.Y - r;
            if (dist < 0f && c.Y > h - r - half) pos.Y += -dist / MathF.Max(n.Y, 0.2f);
        }
        // other shapes
        var list = new List<Collider>();
        var cap = new SupportPrimitives.Capsule(r, half);
        for (int iter = 0; iter < 3; iter++)
        {
            w.Overlap(cap, Quaternion.Identity, pos, new Vector3(r, r + half, r), mask, QueryTriggerInteraction.Ignore, list, null, this);
            bool moved = false;
            foreach (var c in list)
            {
                if (c is TerrainCollider) continue;
                if (c.queryEntry != null)
                {
                    if (!PhysicsWorld.QueryOnlyPenetration(c.queryEntry, cap, Quaternion.Identity, pos, out var qA, out var qn, out float qpen) || qpen <= 1e-4f) continue;
                    if (Vector3.Dot(qn, pos - qA) < 0f) qn = -qn;
                    pos += qn * (qpen + 1e-3f);
                    moved = true;
                    continue;
                }
                foreach (var s in c.shapes)
                {
                    var body = s.RigidBody;
                    if (body == null) continue;
                    var bq = body.Orientation; var bp = body.Position;
                    var jq = JQuaternion.Identity; var jp = pos.J();
                    if (!NarrowPhase.MprEpa(in s, in cap, in bq, in jq, in bp, in jp, out var pA, out var pB, out var nrm, out float pen)) continue;
                    if (pen <= 1e-4f) continue;
                    var n = nrm.V();
                    if (Vector3.Dot(n, pos - pA.V()) < 0f) n = -n;
                    pos += n * (pen + 1e-3f);
                    moved = true;
                }
            }
            if (!moved) break;
        }
        return pos;
    }
}
