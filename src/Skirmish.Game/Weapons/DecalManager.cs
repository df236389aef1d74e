using Skirmish.Game.Battle;
using Skirmish.Game.Common;

namespace Skirmish.Game.Weapons;

/// <summary>
/// Bullet holes, scorch marks and blood splats. All decals of one kind are one pre-allocated mesh drawn by
/// one object: a new decal overwrites the next four vertices of a ring buffer (so the oldest go when it
/// wraps), and a mesh is uploaded at most once a frame, with just the vertices that changed. Four short
/// rays check that the surface under a decal is flat enough; a decal that overhangs an edge is tried once
/// smaller, then dropped. Wounds throw team-coloured blood drops that leave splats where they land.
/// </summary>
public class DecalManager : Behaviour
{
    public enum DecalType { Impact = 0, BloodBlue = 1, BloodRed = 2 }

    public const int SCENERY_MASK = 1;
    public const int MAX_DECALS = 16383;
    public const int MAX_VERTS_PER_MESH = 65532;
    public const float MESH_BOUNDS = 9999f;
    public const float NORMAL_OFFSET = 0.03f;
    public const float MAX_SCENERY_DISTANCE = 0.2f;
    public const float BLOOD_LAUNCH_SPEED = 2f;
    /// <summary>The surface test probes at this share of the decal's half diagonal.</summary>
    const float TEST_SPREAD = 0.3f;
    /// <summary>A decal that fails the test is tried again at this share of its size.</summary>
    const float RETRY_SCALE = 0.3f;
    const float COLLAPSED_QUAD_SIZE = 0.0001f;
    const float SPLAT_BACK_OFFSET = 0.4f, SPLAT_BACK_SPEED = 0.3f, SPLAT_LIFETIME = 0.25f;
    const float SPLAT_MIN_SIZE = 0.7f, SPLAT_MAX_SIZE = 3f;
    const float DROP_MIN_SCALE = 2f, DROP_MAX_SCALE = 3f;
    public static readonly int TYPE_COUNT = Enum.GetValues<DecalType>().Length;

    /// <summary>One decal type's vertex arrays, written in place and uploaded to its mesh when changed.</summary>
    public sealed class MeshData
    {
        public Mesh mesh = null!;
        public Vector3[] verts = [];
        public Vector3[] normals = [];
        public Vector2[] uvs = [];
        public bool meshNeedsUpdating;
        // Vertices written since the last upload, and how far into the buffer decals have reached.
        internal int changedFrom = int.MaxValue, changedTo = -1, used;
        internal long placed;
    }

    public static DecalManager? instance;

    /// <summary>The blood drop: carries a <see cref="BloodParticle"/> and a renderer.</summary>
    public Template? bloodDropTemplate;
    /// <summary>Per decal type: an object with a mesh holder and a renderer with that type's material.</summary>
    public GameObject?[] decalDrawers = [];
    readonly int[] vertexIndex = new int[TYPE_COUNT];
    readonly MeshData?[] decalMeshData = new MeshData?[TYPE_COUNT];
    public ParticleSystem? splatParticleSystem;
    public int maxVerts;

    /// <summary>Vertices per mesh at the graphics quality level: 200 decals per type, 2000, or the most a mesh holds.</summary>
    public static int VertexBudget(int qualityLevel) => qualityLevel switch
    {
        <= 0 => 800,
        1 => 8000,
        _ => MAX_VERTS_PER_MESH,
    };

    /// <summary>Decals a type's buffer holds before the oldest are overwritten.</summary>
    public int capacity => maxVerts / 4;

    public override void Awake()
    {
        maxVerts = VertexBudget(QualitySettings.GetQualityLevel());
        instance = this;
        splatParticleSystem = GetComponent<ParticleSystem>();
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Called by the match manager when a match starts: fresh, empty decal meshes.</summary>
    public void StartGame() => InitMeshes();

    void InitMeshes()
    {
        maxVerts = VertexBudget(QualitySettings.GetQualityLevel());
        var verts = new Vector3[maxVerts];
        var normals = new Vector3[maxVerts];
        var uvs = new Vector2[maxVerts];
        for (int i = 0; i < maxVerts; i++)
        {
            // Every quad starts collapsed at the origin, so an unused one draws nothing.
            var corner = (i % 4) switch { 0 => new Vector2(0f, 0f), 1 => new Vector2(0f, 1f), 2 => new Vector2(1f, 1f), _ => new Vector2(1f, 0f) };
            uvs[i] = corner;
            verts[i] = new Vector3(corner.X * COLLAPSED_QUAD_SIZE, corner.Y * COLLAPSED_QUAD_SIZE, 0f);
            normals[i] = Vector3.UnitY;
        }
        var triangles = new int[maxVerts / 2 * 3];
        for (int k = 0; k < maxVerts / 4; k++)
        {
            int t = k * 6, v = k * 4;
            triangles[t] = v; triangles[t + 1] = v + 1; triangles[t + 2] = v + 2;
            triangles[t + 3] = v; triangles[t + 4] = v + 2; triangles[t + 5] = v + 3;
        }
        for (int type = 0; type < TYPE_COUNT; type++)
        {
            var mesh = new Mesh($"{(DecalType)type} mesh");
            var data = new MeshData { mesh = mesh, verts = (Vector3[])verts.Clone(), normals = (Vector3[])normals.Clone(), uvs = (Vector2[])uvs.Clone() };
            mesh.vertices = (Vector3[])data.verts.Clone();
            mesh.normals = (Vector3[])data.normals.Clone();
            mesh.uv = (Vector2[])data.uvs.Clone();
            mesh.triangles = triangles;
            // Never culled, never measured again.
            mesh.bounds = new Bounds(Vector3.Zero, new Vector3(MESH_BOUNDS));
            mesh.MarkDynamic();
            mesh.drawTriangleCount = 0;
            decalMeshData[type] = data;
            vertexIndex[type] = 0;
            var drawer = type < decalDrawers.Length ? decalDrawers[type] : null;
            if (drawer)
            {
                var filter = drawer!.GetComponent<MeshFilter>() ?? drawer.AddComponent<MeshFilter>();
                filter.sharedMesh = mesh;
            }
        }
    }

    static bool Acting => instance && instance!.decalMeshData[0] != null && GameManager.instance && GameManager.instance!.ingame;

    /// <summary>A square decal of side <paramref name="size"/> at a random turn about the normal, if the surface holds it.</summary>
    public static void AddDecal(Vector3 point, Vector3 normal, float size, DecalType type)
    {
        if (!Acting) return;
        instance!.Add(point, normal, size, type);
    }

    void Add(Vector3 point, Vector3 normal, float size, DecalType type)
    {
        var across = Vector3.Cross(normal, Random.insideUnitSphere);
        // A random point along the normal (or at the centre) gives no direction: take any one across it.
        if (across.LengthSquared() < 1e-8f) across = Vector3.Cross(normal, MathF.Abs(normal.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        if (across.LengthSquared() < 1e-8f) return;
        var up = Vector3.Normalize(across) * (size / 2f);
        var right = Vector3.Cross(normal, up);
        var p = point + normal * NORMAL_OFFSET;
        if (!CanSpawnDecal(p, up, right, normal))
        {
            up *= RETRY_SCALE;
            right *= RETRY_SCALE;
            if (!CanSpawnDecal(p, up, right, normal)) return;
        }
        PushQuad(type, p - up - right, p + up - right, p + up + right, p - up + right, normal);
    }

    /// <summary>True when short rays from four points of the square all meet level geometry behind it.</summary>
    bool CanSpawnDecal(Vector3 point, Vector3 up, Vector3 right, Vector3 normal)
    {
        const float LENGTH = NORMAL_OFFSET + MAX_SCENERY_DISTANCE;
        return Physics.Raycast(point + TEST_SPREAD * (-up - right), -normal, LENGTH, SCENERY_MASK)
            && Physics.Raycast(point + TEST_SPREAD * (up - right), -normal, LENGTH, SCENERY_MASK)
            && Physics.Raycast(point + TEST_SPREAD * (up + right), -normal, LENGTH, SCENERY_MASK)
            && Physics.Raycast(point + TEST_SPREAD * (-up + right), -normal, LENGTH, SCENERY_MASK);
    }

    void PushQuad(DecalType type, Vector3 c1, Vector3 c2, Vector3 c3, Vector3 c4, Vector3 normal)
    {
        var data = decalMeshData[(int)type];
        if (data == null) return;
        int i = vertexIndex[(int)type];
        data.verts[i] = c1; data.verts[i + 1] = c2; data.verts[i + 2] = c3; data.verts[i + 3] = c4;
        data.normals[i] = normal; data.normals[i + 1] = normal; data.normals[i + 2] = normal; data.normals[i + 3] = normal;
        data.meshNeedsUpdating = true;
        data.changedFrom = Math.Min(data.changedFrom, i);
        data.changedTo = Math.Max(data.changedTo, i + 3);
        data.used = Math.Max(data.used, i + 4);
        data.placed++;
        vertexIndex[(int)type] = (i + 4) % maxVerts;
    }

    public override void LateUpdate()
    {
        if (!Acting) return;
        foreach (var data in decalMeshData)
        {
            if (data == null || !data.meshNeedsUpdating) continue;
            int from = data.changedFrom, count = data.changedTo - from + 1;
            Array.Copy(data.verts, from, data.mesh.vertices, from, count);
            Array.Copy(data.normals, from, data.mesh.normals, from, count);
            Array.Copy(data.uvs, from, data.mesh.uv, from, count);
            data.mesh.drawTriangleCount = data.used / 2;
            data.mesh.UploadMeshData(from, count);
            data.changedFrom = int.MaxValue;
            data.changedTo = -1;
            data.meshNeedsUpdating = false;
        }
    }

    /// <summary>The vertex data of a decal type (none before the first match).</summary>
    public MeshData? GetMeshData(DecalType type) => decalMeshData[(int)type];

    /// <summary>Decals of a type standing now: those placed, up to what the buffer holds.</summary>
    public int DecalCount(DecalType type)
    {
        var data = decalMeshData[(int)type];
        return data == null ? 0 : (int)Math.Min(data.placed, capacity);
    }

    /// <summary>Decals of a type placed since the match started, overwritten ones included.</summary>
    public long DecalsPlaced(DecalType type) => decalMeshData[(int)type]?.placed ?? 0;

    /// <summary>Throws a blood drop of the team's colour from a wound, with a short spray.</summary>
    public static void CreateBloodDrop(Vector3 point, Vector3 baseVelocity, int team)
    {
        if (!Acting) return;
        instance!.Bleed(point, baseVelocity, team);
    }

    void Bleed(Vector3 point, Vector3 baseVelocity, int team)
    {
        var c = ColorScheme.TeamColor(team);
        if (bloodDropTemplate != null)
        {
            var drop = bloodDropTemplate.Instantiate(point, Quaternion.Identity);
            drop.transform.localScale = drop.transform.localScale * Random.Range(DROP_MIN_SCALE, DROP_MAX_SCALE);
            var particle = drop.GetComponent<BloodParticle>();
            if (particle)
            {
                particle!.velocity = baseVelocity + (Random.insideUnitSphere + Vector3.UnitY) * BLOOD_LAUNCH_SPEED;
                particle.team = team;
            }
            var r = drop.GetComponentInChildren<Renderer>();
            if (r && r!.material != null) r.material!.color = c;
        }
        if (!splatParticleSystem) return;
        var back = baseVelocity.LengthSquared() > 1e-12f ? Vector3.Normalize(baseVelocity) * SPLAT_BACK_OFFSET : Vector3.Zero;
        splatParticleSystem!.Emit(new ParticleSystem.EmitParams
        {
            position = point - back,
            velocity = -baseVelocity * SPLAT_BACK_SPEED + Vector3.UnitY + Random.insideUnitSphere,
            startSize = Random.Range(SPLAT_MIN_SIZE, SPLAT_MAX_SIZE),
            startLifetime = SPLAT_LIFETIME,
            startColor = c,
        });
    }

    /// <summary>Live blood drops, for the run report.</summary>
    public static int BloodDropCount() => Object.FindObjectsOfType<BloodParticle>().Count;
}
