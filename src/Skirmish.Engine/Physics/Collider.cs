using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Skirmish.Engine;

/// <summary>
/// A collision shape on an object. It belongs to the nearest live <see cref="Rigidbody"/> among its
/// parents (several colliders make one compound body); without one it is a static collider that follows
/// its transform. Its layer is the object's layer.
/// </summary>
public abstract class Collider : Component
{
    bool enabledValue = true;
    bool triggerValue;
    internal Rigidbody? owner;          // resolved body, null for static colliders
    internal JBody? staticBody;         // own static body when there is no owner
    internal QueryEntry? queryEntry;    // kept out of the simulation, found by queries only
    internal readonly List<RigidBodyShape> shapes = new(1);
    internal int syncedVersion = -1;
    internal bool bindDirty;
    internal readonly int colliderId = System.Threading.Interlocked.Increment(ref nextId);
    static int nextId;
    /// <summary>Friction used against other colliders (a simple material).</summary>
    public float friction = 0.6f;
    public float bounciness;

    internal PhysicsWorld World => Runtime.Current.physics;

    public bool enabled
    {
        get => enabledValue;
        set
        {
            if (enabledValue == value) return;
            enabledValue = value;
            if (gameObjectValue != null && gameObjectValue.inScene) Refresh();
        }
    }

    internal override bool EnabledFlag => enabledValue;

    /// <summary>
    /// True when the collider is only found by queries and takes no part in the simulation (see
    /// <see cref="PhysicsWorld.queryOnlyLayers"/>).
    /// </summary>
    public bool queryOnly { get { if (live) World.ResolveBindings(); return queryEntry != null; } }

    public bool isTrigger
    {
        get => triggerValue;
        set { if (triggerValue == value) return; triggerValue = value; ShapeChanged(); }
    }

    /// <summary>The rigid body this collider is part of, or none for a static collider.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            if (live) World.ResolveBindings();
            return owner;
        }
    }

    public int layer => gameObjectValue.layer;

    /// <summary>World-space box around the collider.</summary>
    public Bounds bounds
    {
        get
        {
            if (!live) return new Bounds(transform.position, Vector3.Zero);
            World.EnsureSynced();
            if (queryEntry != null)
            {
                World.EnsureQueryTree();
                var qb = new Bounds(); qb.SetMinMax(queryEntry.min, queryEntry.max);
                return qb;
            }
            if (shapes.Count == 0) return LocalBounds();
            var b = new Bounds();
            bool first = true;
            foreach (var s in shapes)
            {
                var wb = s.WorldBoundingBox;
                var bb = new Bounds(); bb.SetMinMax(wb.Min.V(), wb.Max.V());
                if (first) { b = bb; first = false; } else b.Encapsulate(bb);
            }
            return b;
        }
    }

    internal virtual Bounds LocalBounds() => new(transform.position, Vector3.Zero);

    /// <summary>The point on the collider nearest to a world position (the position itself when inside).</summary>
    public virtual Vector3 ClosestPoint(Vector3 position)
    {
        if (!live) return position;
        World.EnsureSynced();
        return World.ClosestPointOn(this, position);
    }

    /// <summary>A ray against this collider alone.</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        hitInfo = default;
        if (!live) return false;
        World.EnsureSynced();
        return World.RaycastOne(this, ray.origin, ray.direction, maxDistance, out hitInfo);
    }

    internal void ShapeChanged()
    {
        if (gameObjectValue != null && live) World.MarkColliderDirty(this);
    }

    internal override void OnLayerChanged() { if (live) World.LayerChanged(this); }

    internal override void EngineEnable() => World.MarkColliderDirty(this);
    internal override void EngineDisable() => World.MarkColliderDirty(this);
    internal override void EngineDestroy() => World.MarkColliderDirty(this);

    /// <summary>True when this collider takes part in the body's mass and in contacts.</summary>
    internal virtual bool IsSolid => !triggerValue;

    /// <summary>Whether the collider has shapes for Jitter2 (wheels and the character mover do their own tests).</summary>
    internal virtual bool UsesJitterShapes => true;

    /// <summary>
    /// Makes the shapes of this collider in the frame of a body whose origin is at bodyPos/bodyRot
    /// (world space); comOffset is subtracted (the body's frame starts at its centre of mass).
    /// </summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Vector3 bodyPos, Quaternion bodyRot, Vector3 comOffset);

    /// <summary>Pose of a point of this collider's local space (with scale) relative to a body frame.</summary>
    internal void LocalPose(Vector3 localCenter, Vector3 bodyPos, Quaternion bodyRot, Vector3 comOffset, out Vector3 pos, out Quaternion rot)
    {
        var inv = Quaternion.Conjugate(bodyRot);
        var world = transform.TransformPoint(localCenter);
        pos = Vector3.Transform(world - bodyPos, inv) - comOffset;
        rot = Quaternion.Normalize(inv * transform.rotation);
    }

    internal Vector3 AbsScale { get { var s = transform.lossyScale; return new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z)); } }
}

public sealed class BoxCollider : Collider
{
    Vector3 centerValue;
    Vector3 sizeValue = Vector3.One;
    public Vector3 center { get => centerValue; set { centerValue = value; ShapeChanged(); } }
    public Vector3 size { get => sizeValue; set { sizeValue = value; ShapeChanged(); } }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 bodyPos, Quaternion bodyRot, Vector3 comOffset)
    {
        LocalPose(centerValue, bodyPos, bodyRot, comOffset, out var p, out var r);
        var s = new ColliderShape(this) { kind = ShapeKind.Box, half = Vector3.Max(sizeValue * AbsScale * 0.5f, new Vector3(1e-3f)) };
        s.SetPose(p, r);
        into.Add(s);
    }

    internal override Bounds LocalBounds() => new(transform.TransformPoint(centerValue), sizeValue * AbsScale);
}

public sealed class SphereCollider : Collider
{
    Vector3 centerValue;
    float radiusValue = 0.5f;
    public Vector3 center { get => centerValue; set { centerValue = value; ShapeChanged(); } }
    public float radius { get => radiusValue; set { radiusValue = value; ShapeChanged(); } }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 bodyPos, Quaternion bodyRot, Vector3 comOffset)
    {
        LocalPose(centerValue, bodyPos, bodyRot, comOffset, out var p, out var r);
        var sc = AbsScale;
        var s = new ColliderShape(this) { kind = ShapeKind.Sphere, radius = MathF.Max(1e-3f, radiusValue * MathF.Max(sc.X, MathF.Max(sc.Y, sc.Z))) };
        s.SetPose(p, r);
        into.Add(s);
    }
}

public sealed class CapsuleCollider : Collider
{
    Vector3 centerValue;
    float radiusValue = 0.5f, heightValue = 2f;
    int directionValue = 1;
    public Vector3 center { get => centerValue; set { centerValue = value; ShapeChanged(); } }
    public float radius { get => radiusValue; set { radiusValue = value; ShapeChanged(); } }
    /// <summary>Total height including both caps.</summary>
    public float height { get => heightValue; set { heightValue = value; ShapeChanged(); } }
    /// <summary>Axis of the capsule: 0 = x, 1 = y, 2 = z.</summary>
    public int direction { get => directionValue; set { directionValue = Math.Clamp(value, 0, 2); ShapeChanged(); } }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 bodyPos, Quaternion bodyRot, Vector3 comOffset)
    {
        LocalPose(centerValue, bodyPos, bodyRot, comOffset, out var p, out var r);
        var sc = AbsScale;
        float axisScale = directionValue == 0 ? sc.X : directionValue == 1 ? sc.Y : sc.Z;
        float radScale = directionValue == 0 ? MathF.Max(sc.Y, sc.Z) : directionValue == 1 ? MathF.Max(sc.X, sc.Z) : MathF.Max(sc.X, sc.Y);
        float rad = MathF.Max(1e-3f, radiusValue * radScale);
        float half = MathF.Max(0f, heightValue * axisScale * 0.5f - rad);
        // shapes keep their axis along local y: turn x or z onto it
        var axisRot = directionValue == 0 ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f)
            : directionValue == 2 ? Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f) : Quaternion.Identity;
        var s = new ColliderShape(this) { kind = ShapeKind.Capsule, radius = rad, halfLength = half };
        s.SetPose(p, r * axisRot);
        into.Add(s);
    }
}

/// <summary>A static triangle mesh (buildings, walls). On a rigid body it is ignored: meshes are level geometry.</summary>
public sealed class MeshCollider : Collider
{
    Vector3[] verts = Array.Empty<Vector3>();
    int[] tris = Array.Empty<int>();
    internal TriangleMesh? mesh;
    public bool convex;

    public Vector3[] vertices => verts;
    public int[] triangles => tris;

    /// <summary>Sets the triangles in the object's local space (three indices per triangle).</summary>
    public void SetTriangles(Vector3[] vertices, int[] triangles)
    {
        if (triangles.Length % 3 != 0) throw new ArgumentException("triangle indices must come in threes");
        foreach (var i in triangles) if ((uint)i >= (uint)vertices.Length) throw new ArgumentException("triangle index out of range");
        verts = (Vector3[])vertices.Clone();
        tris = (int[])triangles.Clone();
        ShapeChanged();
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 bodyPos, Quaternion bodyRot, Vector3 comOffset)
    {
        mesh = null;
        if (tris.Length == 0) return;
        var m = Matrix4x4.CreateScale(transform.lossyScale);
        LocalPose(Vector3.Zero, bodyPos, bodyRot, comOffset, out var p, out var r);
        var place = m * Matrix4x4.CreateFromQuaternion(r) * Matrix4x4.CreateTranslation(p);
        var tv = new Jitter2.LinearMath.JTriangle[tris.Length / 3];
        int n = 0;
        for (int i = 0; i < tris.Length; i += 3)
        {
            var a = Vector3.Transform(verts[tris[i]], place);
            var b = Vector3.Transform(verts[tris[i + 1]], place);
            var c = Vector3.Transform(verts[tris[i + 2]], place);
            if (Vector3.Cross(b - a, c - a).LengthSquared() < 1e-14f) continue;
            tv[n++] = new Jitter2.LinearMath.JTriangle(a.J(), b.J(), c.J());
        }
        if (n == 0) return;
        mesh = new TriangleMesh(tv.AsSpan(0, n), true);
        foreach (var s in TriangleShape.CreateAllShapes(mesh)) into.Add(s);
    }

    internal override Bounds LocalBounds()
    {
        if (verts.Length == 0) return new Bounds(transform.position, Vector3.Zero);
        var b = new Bounds(transform.TransformPoint(verts[0]), Vector3.Zero);
        foreach (var v in verts) b.Encapsulate(transform.TransformPoint(v));
        return b;
    }
}

/// <summary>
/// Level ground from a <see cref="Heightfield"/>, placed at the object's position (rotation and scale
/// are not applied). Queries and contacts with bodies use the grid directly.
/// </summary>
public sealed class TerrainCollider : Collider
{
    Heightfield? fieldValue;
    internal JBody? terrainBody;
    internal ulong terrainId;

    public Heightfield? heightfield { get => fieldValue; set { fieldValue = value; ShapeChanged(); } }

    /// <summary>Ground height at a world position (the object's height when there is no field).</summary>
    public float SampleHeight(Vector3 worldPosition)
    {
        var o = transform.position;
        return fieldValue == null ? o.Y : o.Y + fieldValue.SampleHeight(worldPosition.X - o.X, worldPosition.Z - o.Z);
    }

    public Vector3 SampleNormal(Vector3 worldPosition)
    {
        var o = transform.position;
        return fieldValue == null ? Vector3.UnitY : fieldValue.SampleNormal(worldPosition.X - o.X, worldPosition.Z - o.Z);
    }

    internal override bool UsesJitterShapes => false;
    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 bodyPos, Quaternion bodyRot, Vector3 comOffset) { }

    internal override Bounds LocalBounds()
    {
        var o = transform.position;
        if (fieldValue == null) return new Bounds(o, Vector3.Zero);
        var b = new Bounds();
        b.SetMinMax(o + new Vector3(0, fieldValue.minimumHeight, 0), o + new Vector3(fieldValue.sizeX, fieldValue.maximumHeight, fieldValue.sizeZ));
        return b;
    }
}
