namespace Skirmish.Engine;

/// <summary>
/// One grass tuft or small plant on a terrain: which prototype mesh, the world position of its foot, its
/// turn about the vertical (degrees), its scale, and a tint multiplying the prototype's vertex colours.
/// </summary>
public readonly record struct DetailInstance(int prototype, Vector3 position, float yaw, float scale, Color tint);

/// <summary>
/// Detail objects of the terrain: small meshes placed by the thousand in square patches, each patch merged
/// into one mesh and drawn in one go. A patch's instances come from the level's source when a camera
/// first comes near (so a run without a window never makes any) and are shuffled once, so that drawing
/// the first part of a patch's triangles thins it evenly: the density is a share of the instances.
/// Patches no camera has wanted for a while are dropped again.
/// </summary>
public sealed partial class TerrainRenderer
{
    public const float DETAIL_PATCH_SIZE = 32f;
    /// <summary>Frames a patch is kept after its last use.</summary>
    const int DETAIL_KEEP_FRAMES = 600;
    const int MAX_PATCH_VERTICES = 65535;

    /// <summary>Share of the detail objects drawn, 0 … 1.</summary>
    public float detailObjectDensity = 1f;
    /// <summary>Distance from the camera (metres) within which detail objects are drawn.</summary>
    public float detailObjectDistance = 80f;
    /// <summary>Drawn with the detail objects; lit, usually double-sided.</summary>
    public Material? detailMaterial;
    /// <summary>Renderers of foliage the terrain owns (shrubs merged per tile): drawn only with trees and foliage on.</summary>
    public readonly List<Renderer> foliageRenderers = new();

    bool drawFoliage = true;
    Mesh[] detailPrototypes = Array.Empty<Mesh>();
    Func<int, int, IReadOnlyList<DetailInstance>>? detailSource;
    readonly Dictionary<(int x, int z), DetailPatch> patches = new();
    int lastSweep;

    /// <summary>Whether the terrain draws trees and foliage: its detail objects and its foliage renderers.</summary>
    public bool drawTreesAndFoliage
    {
        get => drawFoliage;
        set
        {
            drawFoliage = value;
            foreach (var r in foliageRenderers) if (r) r.enabled = value;
        }
    }

    /// <summary>Patches made so far and not yet dropped.</summary>
    public int detailPatchCount => patches.Count;

    /// <summary>A square of the terrain's detail objects, drawn in one go.</summary>
    public sealed class DetailPatch
    {
        readonly TerrainRenderer owner;
        readonly DetailInstance[] instances;
        /// <summary>Triangles of the first k + 1 instances, so a density maps to a triangle prefix.</summary>
        readonly int[] triangleEnd;
        Mesh? mesh;
        internal int lastUsed;
        public readonly Bounds bounds;

        internal DetailPatch(TerrainRenderer owner, DetailInstance[] instances, int[] triangleEnd, Bounds bounds)
        {
            this.owner = owner; this.instances = instances; this.triangleEnd = triangleEnd; this.bounds = bounds;
        }

        public int instanceCount => instances.Length;

        /// <summary>Triangles to draw for a density: those of the first round(density × count) instances.</summary>
        public int TrianglesFor(float density)
        {
            int k = (int)MathF.Round(instances.Length * Math.Clamp(density, 0f, 1f));
            return k <= 0 ? 0 : triangleEnd[k - 1];
        }

        /// <summary>The merged mesh in world coordinates, built on first use.</summary>
        public Mesh GetMesh()
        {
            lastUsed = Time.frameCount;
            return mesh ??= owner.BuildPatch(instances);
        }
    }

    /// <summary>
    /// Sets the detail objects: prototype meshes and a source that places them, asked once per patch of
    /// <see cref="DETAIL_PATCH_SIZE"/> metres by its grid coordinates (x, z = floor(world / size)).
    /// Instances naming a missing prototype are left out. Replaces any earlier set.
    /// </summary>
    public void SetDetails(Mesh[] prototypes, Func<int, int, IReadOnlyList<DetailInstance>> source)
    {
        detailPrototypes = prototypes;
        detailSource = source;
        patches.Clear();
    }

    /// <summary>Sets the detail objects from a fixed list of instances.</summary>
    public void SetDetails(Mesh[] prototypes, IReadOnlyList<DetailInstance> instances)
    {
        var groups = new Dictionary<(int, int), List<DetailInstance>>();
        foreach (var d in instances)
        {
            var key = PatchOf(d.position);
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<DetailInstance>();
            list.Add(d);
        }
        SetDetails(prototypes, (x, z) => groups.TryGetValue((x, z), out var l) ? l : Array.Empty<DetailInstance>());
    }

    static (int x, int z) PatchOf(Vector3 p) => ((int)MathF.Floor(p.X / DETAIL_PATCH_SIZE), (int)MathF.Floor(p.Z / DETAIL_PATCH_SIZE));

    /// <summary>
    /// The patches with anything to draw within the detail distance of <paramref name="eye"/> (made when
    /// first wanted); none while trees and foliage are off or the density leaves nothing.
    /// </summary>
    public void DetailPatchesInRange(Vector3 eye, List<DetailPatch> into)
    {
        into.Clear();
        float reach = detailObjectDistance;
        if (detailSource == null || !drawFoliage || reach <= 0f || detailObjectDensity <= 0f) return;
        var world = WorldBounds();
        // Patches over the terrain only: a far edge exactly on a patch border opens no patch beyond it.
        const float INSIDE = 1e-3f;
        int x0 = (int)MathF.Floor(MathF.Max(eye.X - reach, world.min.X) / DETAIL_PATCH_SIZE);
        int x1 = (int)MathF.Floor((MathF.Min(eye.X + reach, world.max.X) - INSIDE) / DETAIL_PATCH_SIZE);
        int z0 = (int)MathF.Floor(MathF.Max(eye.Z - reach, world.min.Z) / DETAIL_PATCH_SIZE);
        int z1 = (int)MathF.Floor((MathF.Min(eye.Z + reach, world.max.Z) - INSIDE) / DETAIL_PATCH_SIZE);
        int frame = Time.frameCount;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                // The patch's square against the reach, before asking for its instances.
                float dx = MathF.Max(0f, MathF.Max(x * DETAIL_PATCH_SIZE - eye.X, eye.X - (x + 1) * DETAIL_PATCH_SIZE));
                float dz = MathF.Max(0f, MathF.Max(z * DETAIL_PATCH_SIZE - eye.Z, eye.Z - (z + 1) * DETAIL_PATCH_SIZE));
                if (dx * dx + dz * dz > reach * reach) continue;
                if (!patches.TryGetValue((x, z), out var p)) patches[(x, z)] = p = MakePatch(x, z);
                p.lastUsed = frame;
                if (p.instanceCount > 0 && DetailTrianglesToDraw(p, eye) > 0) into.Add(p);
            }
        if (frame - lastSweep > DETAIL_KEEP_FRAMES / 4) SweepPatches(frame);
    }

    /// <summary>
    /// Triangles of a patch to draw for a camera at <paramref name="eye"/>: none when trees and foliage are
    /// off, when the patch lies beyond the detail distance, or when the density leaves no instance. In the
    /// far half of the distance the patch thins out to a third, where single plants are a pixel or two.
    /// </summary>
    public int DetailTrianglesToDraw(DetailPatch patch, Vector3 eye)
    {
        float reach = detailObjectDistance;
        if (!drawFoliage || reach <= 0f) return 0;
        float d2 = patch.bounds.SqrDistance(eye);
        if (d2 > reach * reach) return 0;
        float far = Math.Clamp((MathF.Sqrt(d2) - reach * 0.5f) / (reach * 0.5f), 0f, 1f);
        return patch.TrianglesFor(detailObjectDensity * (1f - far * (1f - FAR_DETAIL_SHARE)));
    }

    /// <summary>Share of a patch drawn at the edge of the detail distance.</summary>
    const float FAR_DETAIL_SHARE = 0.35f;

    void SweepPatches(int frame)
    {
        lastSweep = frame;
        List<(int, int)>? idle = null;
        foreach (var (key, p) in patches)
            if (frame - p.lastUsed > DETAIL_KEEP_FRAMES) (idle ??= new()).Add(key);
        if (idle != null) foreach (var key in idle) patches.Remove(key);
    }

    DetailPatch MakePatch(int px, int pz)
    {
        var list = new List<DetailInstance>();
        foreach (var d in detailSource!(px, pz))
            if ((uint)d.prototype < (uint)detailPrototypes.Length) list.Add(d);
        // A fixed shuffle per patch, so any prefix is an even sample of the patch.
        uint state = (uint)(px * 73856093) ^ (uint)(pz * 19349663) ^ 0x9E3779B9u;
        for (int i = list.Count - 1; i > 0; i--)
        {
            state = state * 1664525u + 1013904223u;
            int j = (int)((state >> 8) % (uint)(i + 1));
            (list[i], list[j]) = (list[j], list[i]);
        }
        var kept = new List<DetailInstance>(list.Count);
        var ends = new List<int>(list.Count);
        int tris = 0, verts = 0;
        Vector3 mn = new(float.MaxValue), mx = new(float.MinValue);
        foreach (var d in list)
        {
            var proto = detailPrototypes[d.prototype];
            if (verts + proto.vertexCount > MAX_PATCH_VERTICES) break;
            verts += proto.vertexCount;
            tris += proto.triangles.Length / 3;
            kept.Add(d);
            ends.Add(tris);
            float r = proto.bounds.extents.Length() + proto.bounds.center.Length();
            mn = Vector3.Min(mn, d.position - new Vector3(r * d.scale));
            mx = Vector3.Max(mx, d.position + new Vector3(r * d.scale));
        }
        var b = new Bounds();
        if (kept.Count > 0) b.SetMinMax(mn, mx);
        return new DetailPatch(this, kept.ToArray(), ends.ToArray(), b);
    }

    Mesh BuildPatch(DetailInstance[] instances)
    {
        var b = new Mesh.Builder();
        foreach (var d in instances)
        {
            var proto = detailPrototypes[d.prototype];
            var m = Matrix4x4.CreateScale(d.scale) * Matrix4x4.CreateRotationY(d.yaw * MathF.PI / 180f) * Matrix4x4.CreateTranslation(d.position);
            var pv = proto.vertices; var pn = proto.normals; var pu = proto.uv; var pc = proto.colors; var pt = proto.triangles;
            int start = b.v.Count;
            for (int i = 0; i < pv.Length; i++)
            {
                b.color = (i < pc.Length ? pc[i] : Color.white) * d.tint;
                b.Vertex(Vector3.Transform(pv[i], m), i < pn.Length ? Vector3.TransformNormal(pn[i], m) : Vector3.UnitY, i < pu.Length ? pu[i] : Vector2.Zero);
            }
            for (int i = 0; i + 2 < pt.Length; i += 3) b.Triangle(start + pt[i], start + pt[i + 1], start + pt[i + 2]);
        }
        return b.ToMesh("Terrain detail");
    }
}
