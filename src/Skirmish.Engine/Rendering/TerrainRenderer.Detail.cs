namespace Skirmish.Engine;

/// <summary>
/// One grass tuft or small plant on a terrain: which prototype mesh, the world position of its foot, its
/// turn about the vertical (degrees), its scale, and a tint multiplying the prototype's vertex colours.
/// </summary>
public readonly record struct DetailInstance(int prototype, Vector3 position, float yaw, float scale, Color tint);

/// <summary>
/// Detail objects of the terrain: small meshes placed by the thousand, merged into square patches so that a
/// patch is one draw. Within a patch the instances are shuffled once, so drawing the first part of its
/// triangles thins the whole patch evenly: the density is a share of the instances, not a different mesh.
/// Patch meshes are built when first drawn and dropped again when no camera has wanted them for a while.
/// </summary>
public sealed partial class TerrainRenderer
{
    public const float DETAIL_PATCH_SIZE = 32f;
    /// <summary>Frames a patch mesh is kept after its last use.</summary>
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
    readonly List<DetailPatch> patches = new();

    public IReadOnlyList<DetailPatch> detailPatches => patches;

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

    /// <summary>A square of the terrain's detail objects, drawn in one go.</summary>
    public sealed class DetailPatch
    {
        readonly TerrainRenderer owner;
        internal readonly DetailInstance[] instances;
        /// <summary>Triangles of the first k + 1 instances, so a density maps to a triangle prefix.</summary>
        readonly int[] triangleEnd;
        Mesh? mesh;
        int lastUsed;
        public readonly Bounds bounds;

        internal DetailPatch(TerrainRenderer owner, DetailInstance[] instances, int[] triangleEnd, Bounds bounds)
        {
            this.owner = owner; this.instances = instances; this.triangleEnd = triangleEnd; this.bounds = bounds;
        }

        public int instanceCount => instances.Length;
        public bool hasMesh => mesh != null;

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
            if (mesh == null) { owner.ReleaseIdlePatches(); mesh = owner.BuildPatch(this); }
            return mesh;
        }

        internal void ReleaseIfIdle(int frame)
        {
            if (mesh != null && frame - lastUsed > DETAIL_KEEP_FRAMES) mesh = null;
        }
    }

    /// <summary>
    /// Sets the detail objects: prototype meshes and the instances placed from them (instances naming a
    /// missing prototype are left out). Replaces any earlier set.
    /// </summary>
    public void SetDetails(Mesh[] prototypes, IReadOnlyList<DetailInstance> instances)
    {
        detailPrototypes = prototypes;
        patches.Clear();
        var groups = new SortedDictionary<(int x, int z), List<DetailInstance>>();
        foreach (var d in instances)
        {
            if ((uint)d.prototype >= (uint)prototypes.Length) continue;
            var key = ((int)MathF.Floor(d.position.X / DETAIL_PATCH_SIZE), (int)MathF.Floor(d.position.Z / DETAIL_PATCH_SIZE));
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<DetailInstance>();
            list.Add(d);
        }
        foreach (var (key, list) in groups)
        {
            // A fixed shuffle per patch, so any prefix is an even sample of the patch.
            uint state = (uint)(key.x * 73856093) ^ (uint)(key.z * 19349663) ^ 0x9E3779B9u;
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
                var proto = prototypes[d.prototype];
                if (verts + proto.vertexCount > MAX_PATCH_VERTICES) break;
                verts += proto.vertexCount;
                tris += proto.triangles.Length / 3;
                kept.Add(d);
                ends.Add(tris);
                float r = proto.bounds.extents.Length() * d.scale;
                mn = Vector3.Min(mn, d.position - new Vector3(r));
                mx = Vector3.Max(mx, d.position + new Vector3(r));
            }
            var b = new Bounds();
            b.SetMinMax(mn, mx);
            patches.Add(new DetailPatch(this, kept.ToArray(), ends.ToArray(), b));
        }
    }

    /// <summary>
    /// Triangles of a patch to draw for a camera at <paramref name="eye"/>: none when trees and foliage are
    /// off, when the patch lies beyond the detail distance, or when the density leaves no instance.
    /// </summary>
    public int DetailTrianglesToDraw(DetailPatch patch, Vector3 eye)
    {
        if (!drawFoliage || detailObjectDistance <= 0f) return 0;
        if (patch.bounds.SqrDistance(eye) > detailObjectDistance * detailObjectDistance) return 0;
        return patch.TrianglesFor(detailObjectDensity);
    }

    void ReleaseIdlePatches()
    {
        int frame = Time.frameCount;
        foreach (var p in patches) p.ReleaseIfIdle(frame);
    }

    Mesh BuildPatch(DetailPatch p)
    {
        var b = new Mesh.Builder();
        foreach (var d in p.instances)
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
