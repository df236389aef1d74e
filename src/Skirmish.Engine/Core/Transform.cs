/*
 * Keeps a tree of poses in which setters store local values and getters derive world ones on
 * demand. A change flags the node and its descendants through MarkWorldDirty, and the next world
 * read runs Recompute, which brings the ancestors up to date first. This rests on one rule:
 * everything below a stale node is stale too, so a walk down can stop at the first flagged node.
 * SetParent also brings scene membership and active state into line with the new parent.
 */
namespace Skirmish.Engine;

/// <summary>
/// Placement of an object: local position, rotation and scale under its parent. World values are
/// cached and recomputed lazily when this or any ancestor changes.
/// </summary>
public sealed class Transform : Component
{
    Vector3 localPos;
    Quaternion localRot = Quaternion.Identity;
    Vector3 localScl = Vector3.One;
    /// <summary>
    /// Must agree with the parent's children list: whoever changes one has to change the other.
    /// </summary>
    Transform? parentValue;
    internal readonly List<Transform> children = new(0);

    /// <summary>
    /// dirty covers the world values, localDirty only localMatrix. A node whose parent moved has
    /// dirty set alone, so its local matrix is reused.
    /// </summary>
    bool dirty = true, localDirty = true;
    Matrix4x4 localMatrix = Matrix4x4.Identity;
    Vector3 worldPos;
    Quaternion worldRot = Quaternion.Identity;
    Matrix4x4 worldMatrix = Matrix4x4.Identity;
    /// <summary>Bumped on every change of this transform's world pose (used by caches elsewhere).</summary>
    public int version { get; private set; }
    /// <summary>Set by the engine when the pose changed; systems that mirror poses may clear it.</summary>
    public bool hasChanged { get; set; } = true;

    public Transform? parent
    {
        get => parentValue;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get { var t = this; while (t.parentValue != null) t = t.parentValue; return t; }
    }

    public int childCount => children.Count;
    public Transform GetChild(int i) => children[i];
    public IReadOnlyList<Transform> Children => children;

    /// <summary>After a change of this transform's own pose (or parent): its local matrix and world pose are stale.</summary>
    void MarkDirty()
    {
        localDirty = true;
        MarkWorldDirty();
    }

    void MarkWorldDirty()
    {
        // Already stale means the descendants are stale as well, so the walk ends here and only
        // this node's version goes up.
        if (dirty) { version++; return; }
        dirty = true;
        hasChanged = true;
        version++;
        for (int i = 0; i < children.Count; i++) children[i].MarkWorldDirty();
    }

    void Recompute()
    {
        if (!dirty) return;
        // The children of a moving body keep their local pose: only their world one is made again.
        if (localDirty)
        {
            // With row vectors the leftmost factor acts first: scale, then rotation, then
            // translation.
            localMatrix = Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot) * Matrix4x4.CreateTranslation(localPos);
            localDirty = false;
        }
        var local = localMatrix;
        if (parentValue != null)
        {
            // The parent must be current before its matrix is used; the recursion climbs until it
            // meets a clean ancestor or the root.
            parentValue.Recompute();
            // Matrices compose child first, but the quaternions below compose parent first; both
            // mean the same order of turning. A child at local (1,0,0) under an unrotated parent
            // at (10,0,0) with scale 2 lands at (12,0,0).
            worldMatrix = local * parentValue.worldMatrix;
            worldRot = Quaternion.Normalize(parentValue.worldRot * localRot);
            worldPos = new Vector3(worldMatrix.M41, worldMatrix.M42, worldMatrix.M43);
        }
        else
        {
            worldMatrix = local;
            worldRot = localRot;
            worldPos = localPos;
        }
        dirty = false;
    }

    public Vector3 localPosition { get => localPos; set { localPos = value; MarkDirty(); } }
    public Quaternion localRotation { get => localRot; set { localRot = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 localScale { get => localScl; set { localScl = value; MarkDirty(); } }

    public Vector3 position
    {
        get { Recompute(); return worldPos; }
        set
        {
            // The value is a world point, so it is taken back through the parent's full matrix,
            // scale included, before it is stored.
            localPos = parentValue == null ? value : parentValue.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion rotation
    {
        get { Recompute(); return worldRot; }
        set
        {
            var q = Quaternion.Normalize(value);
            // Solves world = parent * local for the local rotation, hence the inverse on the left.
            localRot = parentValue == null ? q : Quaternion.Normalize(Quaternion.Inverse(parentValue.rotation) * q);
            MarkDirty();
        }
    }

    /// <summary>
    /// Each setter marks the node, so version rises by two here, against one in
    /// SetLocalPositionAndRotation. The children are walked at most once, since the second mark
    /// finds the node already stale.
    /// </summary>
    public void SetPositionAndRotation(Vector3 p, Quaternion r) { rotation = r; position = p; }

    public void SetLocalPositionAndRotation(Vector3 p, Quaternion r) { localPos = p; localRot = Quaternion.Normalize(r); MarkDirty(); }

    public Vector3 eulerAngles { get => rotation.ToEuler(); set => rotation = Quat.Euler(value); }
    public Vector3 localEulerAngles { get => localRot.ToEuler(); set => localRotation = Quat.Euler(value); }

    public Vector3 lossyScale
    {
        // Multiplies the local scales up the chain component by component, leaving out the
        // rotations between levels. Local (3,1,1) under a parent of (2,1,1) gives (6,1,1).
        get { Recompute(); return parentValue == null ? localScl : parentValue.lossyScale * localScl; }
    }

    public Matrix4x4 localToWorldMatrix { get { Recompute(); return worldMatrix; } }
    public Matrix4x4 worldToLocalMatrix
    {
        // The inverse is not cached, so each read inverts again; keep the result when converting
        // many points.
        get { Recompute(); Matrix4x4.Invert(worldMatrix, out var inv); return inv; }
    }

    public Vector3 forward { get => Vector3.Transform(Vector3.UnitZ, rotation); set => rotation = Quat.LookRotation(value, Vector3.UnitY); }
    /// <summary>
    /// The new rotation is built from the given direction alone, so any earlier turn about that
    /// axis is lost. The setter of right does likewise.
    /// </summary>
    public Vector3 up { get => Vector3.Transform(Vector3.UnitY, rotation); set => rotation = Quat.FromToRotation(Vector3.UnitY, value); }
    public Vector3 right { get => Vector3.Transform(Vector3.UnitX, rotation); set => rotation = Quat.FromToRotation(Vector3.UnitX, value); }

    public Vector3 TransformPoint(Vector3 p) { Recompute(); return Vector3.Transform(p, worldMatrix); }
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    /// <summary>Direction from local to world space, ignoring scale.</summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    /// <summary>Vector from local to world space, with scale.</summary>
    public Vector3 TransformVector(Vector3 v) { Recompute(); return Vector3.TransformNormal(v, worldMatrix); }
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);
    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var d = target - position;
        // A target within about 1e-6 units gives no usable direction, so the rotation stays as it
        // was.
        if (d.LengthSquared() < 1e-12f) return;
        rotation = Quat.LookRotation(d, worldUp);
    }
    public void LookAt(Transform target) => LookAt(target.position);

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = Quat.Euler(eulerDegrees);
        // The right-hand factor acts first: q on the left turns about the world axes, q on the
        // right about the object's own axes.
        if (worldSpace) rotation = q * rotation;
        else localRotation = localRot * q;
    }
    public void Rotate(float x, float y, float z) => Rotate(new Vector3(x, y, z));
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quat.AngleAxis(degrees, axis);
        // Swings the offset from the pivot, then turns the object by the same q so it keeps its
        // side towards the pivot. Half a turn about Y around the origin takes (1,0,0) to (-1,0,0).
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void Translate(Vector3 d, bool worldSpace = false)
    {
        // The distance is in world units in both modes, because TransformDirection ignores scale.
        // Under an unrotated parent of scale 2, a move of 1 changes localPos by 0.5.
        position += worldSpace ? d : TransformDirection(d);
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentValue) return;
        // Checked before anything is modified, so a refused parent leaves the tree as it was. A
        // loop would make the climbs to the root endless.
        for (var t = newParent; t != null; t = t.parentValue)
            if (t == this) throw new InvalidOperationException("a transform cannot be its own ancestor");
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // The world pose has to be read while the old parent is still attached; afterwards it
        // would be derived from the new one.
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }
        parentValue?.children.Remove(this);
        parentValue = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            if (newParent == null) { localPos = wp; localRot = wr; localScl = ws; }
            else
            {
                localPos = newParent.InverseTransformPoint(wp);
                localRot = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * wr);
                var ps = newParent.lossyScale;
                // Chosen so that lossyScale comes out as before: a world scale of 2 under a parent
                // of 4 is stored as 0.5.
                localScl = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            }
        }
        // Cleared so that MarkDirty does not take its early exit: hasChanged is set and the direct
        // children are visited even if this node was already stale.
        dirty = false;
        MarkDirty();
        var rt = Runtime.Current;
        // An object outside the scene joins it through a parent that is inside, except while
        // buildDepth shows a build in progress.
        if (gameObject.inScene == false && newParent != null && newParent.gameObject.inScene && rt.buildDepth == 0)
            rt.AddToScene(gameObject);
        // Has to follow the change of parentValue, since the active state is worked out from the
        // new parent's.
        RefreshActiveInHierarchy();
    }

    /// <summary>Parents without keeping the world pose or touching scene membership (template building).</summary>
    internal void SetParentDetached(Transform newParent)
    {
        parentValue?.children.Remove(this);
        parentValue = newParent;
        newParent.children.Add(this);
        dirty = false;
        MarkDirty();
    }

    /// <summary>
    /// A parent scale of nearly zero cannot be divided out, so the world value is kept instead of
    /// going to infinity.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    public int GetSiblingIndex() => parentValue?.children.IndexOf(this) ?? 0;
    public void SetSiblingIndex(int i)
    {
        if (parentValue == null) return;
        var l = parentValue.children;
        // Removed first, so the index counts the list without this node: in A, B, C, moving A to 2
        // gives B, C, A. The clamp turns int.MaxValue into an append.
        l.Remove(this);
        l.Insert(Math.Clamp(i, 0, l.Count), this);
    }
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by name; a path "a/b" walks the children by names.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // The first live match is final: if two children are called "a", "a/b" searches only
            // the first of them.
            foreach (var c in t.children) if (c.gameObject.name == part && !c.destroyed) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Finds a descendant at any depth by name.</summary>
    public Transform? FindDeep(string n)
    {
        foreach (var c in children)
        {
            if (c.gameObject.name == n && !c.destroyed) return c;
            // Depth first, so a match deep under an earlier child beats a later direct child. A
            // destroyed child is not returned itself, but its subtree is still searched.
            var r = c.FindDeep(n);
            if (r != null) return r;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this node, so a transform counts as a child of itself.
        for (var t = this; t != null; t = t.parentValue) if (t == other) return true;
        return false;
    }

    /// <summary>
    /// Visits the whole subtree with no early exit, parents before children because each child
    /// reads its parent's stored value.
    /// </summary>
    internal void RefreshActiveInHierarchyForced()
    {
        var go = gameObject;
        go.activeInHierarchyValue = go.activeSelfValue && (parentValue == null || parentValue.gameObject.activeInHierarchyValue);
        if (go.inScene)
        {
            var comps = go.components;
            for (int i = 0; i < comps.Count; i++) comps[i].Refresh();
        }
        for (int i = 0; i < children.Count; i++) children[i].RefreshActiveInHierarchyForced();
    }

    /// <summary>Recomputes active-in-hierarchy below here and fires the enable/disable transitions.</summary>
    internal void RefreshActiveInHierarchy()
    {
        var go = gameObject;
        bool now = go.activeSelfValue && (parentValue == null || parentValue.gameObject.activeInHierarchyValue);
        // Outside the scene the walk goes on even when the value is unchanged; only nodes in the
        // scene may cut it short.
        if (now == go.activeInHierarchyValue && go.inScene)
        {
            // Nothing changed here, so nothing changes below either.
            return;
        }
        go.activeInHierarchyValue = now;
        if (go.inScene)
        {
            var comps = go.components;
            // Indexing rereads Count on each pass, so a list that grows during Refresh does not
            // break the loop as it would a foreach.
            for (int i = 0; i < comps.Count; i++) comps[i].Refresh();
        }
        for (int i = 0; i < children.Count; i++) children[i].RefreshActiveInHierarchy();
    }
}
