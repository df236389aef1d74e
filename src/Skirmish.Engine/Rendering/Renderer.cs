namespace Skirmish.Engine;

public enum ShadowCastingMode { Off, On, TwoSided, ShadowsOnly }

/// <summary>
/// Something drawn: materials, an enabled flag, world bounds and whether any enabled camera saw it in the
/// last drawn frame (<see cref="isVisible"/>, answered by the engine from a frustum test, also headless).
/// </summary>
public abstract class Renderer : Component
{
    bool enabledValue = true;
    Material?[] mats = Array.Empty<Material?>();
    bool instanced;
    internal bool visible;
    internal int registryIndex = -1;
    // Place among the renderers whose visibility is asked for (-1: never asked), and the culling pass
    // count when this one was registered.
    internal int watchIndex = -1;
    internal int registeredPass;
    // Bounds cache: recomputed when the world matrix or the mesh changes.
    internal Matrix4x4 cachedMatrix;
    internal int cachedVersion = -1;
    internal int cachedTransformVersion = -1;
    internal Bounds cachedBounds;
    // The level of detail this renderer draws, when it is one of a group's (see LodGroup).
    internal LodGroup? lodGroup;
    internal int lodLevel;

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

    public ShadowCastingMode shadowCastingMode = ShadowCastingMode.On;
    public bool receiveShadows = true;
    public int sortingOrder;
    /// <summary>Cameras farther than this from the renderer's bounds (metres) do not draw it; 0 draws at any distance.</summary>
    public float cullDistance;

    /// <summary>True when an enabled camera's view volume held this renderer's bounds in the last drawn frame.</summary>
    public bool isVisible
    {
        get
        {
            if (watchIndex < 0 && registryIndex >= 0) Runtime.Current.render.Watch(this);
            return visible && live;
        }
    }

    public Material? sharedMaterial
    {
        get => mats.Length > 0 ? mats[0] : null;
        set { if (mats.Length == 0) mats = new Material?[1]; else mats = (Material?[])mats.Clone(); mats[0] = value; instanced = false; }
    }

    public Material?[] sharedMaterials
    {
        get => (Material?[])mats.Clone();
        set { mats = value == null ? Array.Empty<Material?>() : (Material?[])value.Clone(); instanced = false; }
    }

    /// <summary>This renderer's own copy of its first material (made on first use, so changes stay local).</summary>
    public Material? material
    {
        get { Instance(); return mats.Length > 0 ? mats[0] : null; }
        set => sharedMaterial = value;
    }

    /// <summary>This renderer's own copies of its materials; assigning replaces every slot.</summary>
    public Material?[] materials
    {
        get { Instance(); return (Material?[])mats.Clone(); }
        set { sharedMaterials = value; }
    }

    internal Material?[] drawMaterials => mats;

    void Instance()
    {
        if (instanced) return;
        instanced = true;
        for (int i = 0; i < mats.Length; i++)
            if (mats[i] != null) mats[i] = new Material(mats[i]!) { name = mats[i]!.name + " (Instance)" };
    }

    /// <summary>World-space box holding what is drawn.</summary>
    public Bounds bounds => WorldBounds();

    internal abstract Bounds WorldBounds();

    internal override void EngineEnable() => Runtime.Current.render.Register(this);
    internal override void EngineDisable() { visible = false; Runtime.Current.render.Unregister(this); }
    internal override void EngineDestroy() { visible = false; Runtime.Current.render.Unregister(this); }
}

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? sharedMesh;
    public Mesh? mesh { get => sharedMesh; set => sharedMesh = value; }
}

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on its object with its materials.</summary>
public sealed class MeshRenderer : Renderer
{
    MeshFilter? filter;

    public Mesh? mesh
    {
        get
        {
            if (filter == null || filter.destroyed) filter = gameObjectValue.GetComponent<MeshFilter>();
            return filter?.sharedMesh;
        }
    }

    internal override Bounds WorldBounds()
    {
        var m = mesh;
        var t = transform;
        int ver = m?.version ?? -2;
        // A transform whose world pose has not changed keeps its version (any change bumps it), so most of a
        // level's renderers answer without their matrix.
        if (ver == cachedVersion && t.version == cachedTransformVersion) return cachedBounds;
        var w = t.localToWorldMatrix;
        cachedTransformVersion = t.version;
        if (ver == cachedVersion && w == cachedMatrix) return cachedBounds;
        cachedVersion = ver; cachedMatrix = w;
        cachedBounds = m == null ? new Bounds(transform.position, Vector3.Zero) : m.bounds.Transformed(w);
        return cachedBounds;
    }
}

/// <summary>
/// A mesh bent by bones: each vertex follows the bone of its first weight (boneWeights), relative to the
/// mesh's bind poses. The soldier's body is one such mesh, drawn in one go.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public Mesh? sharedMesh;
    public Transform[] bones = Array.Empty<Transform>();
    public Transform? rootBone;
    public bool updateWhenOffscreen;
    /// <summary>Margin around the bones for the visibility box (body thickness).</summary>
    public float boundsPadding = 0.35f;

    internal override Bounds WorldBounds()
    {
        if (bones.Length == 0)
        {
            var w = transform.localToWorldMatrix;
            return sharedMesh == null ? new Bounds(transform.position, Vector3.Zero) : sharedMesh.bounds.Transformed(w);
        }
        Vector3 mn = new(float.MaxValue), mx = new(float.MinValue);
        foreach (var b in bones)
        {
            if (b == null) continue;
            var p = b.position;
            mn = Vector3.Min(mn, p); mx = Vector3.Max(mx, p);
        }
        if (mn.X > mx.X) return new Bounds(transform.position, Vector3.Zero);
        var r = new Bounds();
        r.SetMinMax(mn - new Vector3(boundsPadding), mx + new Vector3(boundsPadding));
        return r;
    }

    /// <summary>Per bone: its world matrix times its bind pose (mesh space to world).</summary>
    public void GetSkinMatrices(Span<Matrix4x4> into)
    {
        var bp = sharedMesh?.bindposes ?? Array.Empty<Matrix4x4>();
        for (int i = 0; i < into.Length && i < bones.Length; i++)
        {
            var world = bones[i] != null ? bones[i].localToWorldMatrix : transform.localToWorldMatrix;
            into[i] = i < bp.Length ? bp[i] * world : world;
        }
    }
}
