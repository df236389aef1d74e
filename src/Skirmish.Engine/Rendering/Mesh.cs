namespace Skirmish.Engine;

/// <summary>Bone influences of one vertex (up to four; the desktop skins by the strongest).</summary>
public struct BoneWeight
{
    public int boneIndex0, boneIndex1, boneIndex2, boneIndex3;
    public float weight0, weight1, weight2, weight3;
    public BoneWeight(int bone) { this = default; boneIndex0 = bone; weight0 = 1f; }
}

/// <summary>
/// Triangle geometry. Triangles wind clockwise when seen from their front (left-handed world); the
/// render boundary converts. Any array may be rewritten every frame: <see cref="version"/> tells the
/// front end to upload again.
/// </summary>
public sealed class Mesh : Object
{
    Vector3[] verts = Array.Empty<Vector3>();
    Vector3[] norms = Array.Empty<Vector3>();
    Color[] cols = Array.Empty<Color>();
    Vector2[] uvs = Array.Empty<Vector2>();
    Vector2[] uvs2 = Array.Empty<Vector2>();
    int[] tris = Array.Empty<int>();
    BoneWeight[] weights = Array.Empty<BoneWeight>();
    Bounds boundsValue;

    /// <summary>Grows with every change; the front end re-uploads when it differs from what it holds.</summary>
    public int version { get; private set; }
    /// <summary>Set for meshes rewritten often (uploaded to dynamic buffers).</summary>
    public bool isDynamic;

    public Mesh() { name = "Mesh"; }
    public Mesh(string name) { this.name = name; }

    /// <summary>Draws only the first this many triangles (a prefix of the index list); −1 draws them all.</summary>
    public int drawTriangleCount = -1;

    // Vertices changed in place since the front end last took the range; a whole-array change clears it.
    int changedFrom = int.MaxValue, changedTo = -1;
    bool wholeChanged = true;

    public void MarkDynamic() => isDynamic = true;
    void Touch() { version++; wholeChanged = true; }

    /// <summary>Triangles the front end draws: <see cref="drawTriangleCount"/> clamped to the mesh.</summary>
    public int TrianglesToDraw => drawTriangleCount < 0 ? tris.Length / 3 : Math.Min(drawTriangleCount, tris.Length / 3);

    public Vector3[] vertices { get => verts; set { verts = value ?? Array.Empty<Vector3>(); RecalculateBounds(); Touch(); } }
    public Vector3[] normals { get => norms; set { norms = value ?? Array.Empty<Vector3>(); Touch(); } }
    public Color[] colors { get => cols; set { cols = value ?? Array.Empty<Color>(); Touch(); } }
    public Color32[] colors32
    {
        get { var r = new Color32[cols.Length]; for (int i = 0; i < r.Length; i++) r[i] = cols[i]; return r; }
        set { var c = new Color[value?.Length ?? 0]; for (int i = 0; i < c.Length; i++) c[i] = value![i]; colors = c; }
    }
    public Vector2[] uv { get => uvs; set { uvs = value ?? Array.Empty<Vector2>(); Touch(); } }
    /// <summary>Second uv set. The lit shaders read y as "keep the vertex colour untinted" (1) for masked tinting.</summary>
    public Vector2[] uv2 { get => uvs2; set { uvs2 = value ?? Array.Empty<Vector2>(); Touch(); } }
    public int[] triangles { get => tris; set { tris = value ?? Array.Empty<int>(); Touch(); } }
    public BoneWeight[] boneWeights { get => weights; set { weights = value ?? Array.Empty<BoneWeight>(); Touch(); } }
    /// <summary>Per bone: the inverse of the bone's mesh-space matrix in the bind pose.</summary>
    public Matrix4x4[] bindposes = Array.Empty<Matrix4x4>();
    public int vertexCount => verts.Length;
    public int subMeshCount => 1;
    public Bounds bounds { get => boundsValue; set => boundsValue = value; }

    public void SetVertices(List<Vector3> v) => vertices = v.ToArray();
    public void SetNormals(List<Vector3> v) => normals = v.ToArray();
    public void SetColors(List<Color> v) => colors = v.ToArray();
    public void SetUVs(int channel, List<Vector2> v) { if (channel == 0) uv = v.ToArray(); else uv2 = v.ToArray(); }
    public void SetTriangles(List<int> t, int submesh) => triangles = t.ToArray();
    public void SetTriangles(int[] t, int submesh) => triangles = t;
    public int[] GetTriangles(int submesh) => tris;

    public void Clear()
    {
        verts = Array.Empty<Vector3>(); norms = Array.Empty<Vector3>(); cols = Array.Empty<Color>();
        uvs = Array.Empty<Vector2>(); uvs2 = Array.Empty<Vector2>(); tris = Array.Empty<int>(); weights = Array.Empty<BoneWeight>();
        boundsValue = default;
        Touch();
    }

    /// <summary>Tells the front end that arrays were changed in place.</summary>
    public void UploadMeshData(bool markNoLongerReadable = false) => Touch();

    /// <summary>
    /// Tells the front end that only vertices firstVertex … firstVertex + count − 1 were changed in place
    /// (in any of the vertex arrays), so it may send just that range.
    /// </summary>
    public void UploadMeshData(int firstVertex, int count)
    {
        if (count <= 0) return;
        version++;
        if (wholeChanged) return;
        changedFrom = Math.Min(changedFrom, Math.Max(0, firstVertex));
        changedTo = Math.Max(changedTo, Math.Min(verts.Length, firstVertex + count) - 1);
    }

    /// <summary>
    /// For the front end when it uploads: the vertex range changed since its last upload, or false when the
    /// whole mesh must go again. Taking it starts a new range.
    /// </summary>
    public bool TakeChangedRange(out int firstVertex, out int count)
    {
        bool partial = !wholeChanged && changedTo >= changedFrom;
        firstVertex = partial ? changedFrom : 0;
        count = partial ? changedTo - changedFrom + 1 : verts.Length;
        wholeChanged = false;
        changedFrom = int.MaxValue; changedTo = -1;
        return partial;
    }

    public void RecalculateBounds()
    {
        if (verts.Length == 0) { boundsValue = default; return; }
        Vector3 mn = verts[0], mx = verts[0];
        for (int i = 1; i < verts.Length; i++) { mn = Vector3.Min(mn, verts[i]); mx = Vector3.Max(mx, verts[i]); }
        boundsValue = default;
        boundsValue.SetMinMax(mn, mx);
    }

    /// <summary>Smooth normals from the triangles (area weighted); faces point where they wind clockwise.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[verts.Length];
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            int a = tris[i], b = tris[i + 1], c = tris[i + 2];
            var f = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
    }

    // ---- procedural primitives (centred on the origin) ----

    /// <summary>Builds meshes face by face; quads are given clockwise as seen from the front.</summary>
    public sealed class Builder
    {
        public readonly List<Vector3> v = new();
        public readonly List<Vector3> n = new();
        public readonly List<Vector2> t = new();
        public readonly List<Color> c = new();
        public readonly List<int> i = new();
        public readonly List<BoneWeight> w = new();
        public readonly List<Vector2> t2 = new();
        public Color color = Color.white;
        public int bone;
        public float untinted;
        public Matrix4x4 matrix = Matrix4x4.Identity;

        public int Vertex(Vector3 p, Vector3 normal, Vector2 uv)
        {
            v.Add(Vector3.Transform(p, matrix));
            var nn = Vector3.TransformNormal(normal, matrix);
            n.Add(nn.LengthSquared() > 0 ? Vector3.Normalize(nn) : Vector3.UnitY);
            t.Add(uv); c.Add(color); w.Add(new BoneWeight(bone)); t2.Add(new Vector2(bone, untinted));
            return v.Count - 1;
        }

        public void Triangle(int a, int b, int d) { i.Add(a); i.Add(b); i.Add(d); }

        /// <summary>A flat quad a-b-c-d in clockwise order seen from the front.</summary>
        public void Quad(Vector3 a, Vector3 b, Vector3 cc, Vector3 d)
        {
            var nrm = Vector3.Cross(b - a, cc - a);
            nrm = nrm.LengthSquared() > 0 ? Vector3.Normalize(nrm) : Vector3.UnitY;
            int ia = Vertex(a, nrm, new Vector2(0, 0)), ib = Vertex(b, nrm, new Vector2(0, 1)), ic = Vertex(cc, nrm, new Vector2(1, 1)), id = Vertex(d, nrm, new Vector2(1, 0));
            Triangle(ia, ib, ic); Triangle(ia, ic, id);
        }

        public void Box(Vector3 center, Vector3 size)
        {
            var h = size * 0.5f;
            Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
            Quad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1)); // back (-z)
            Quad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1));     // front (+z)
            Quad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1)); // left (-x)
            Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1));     // right (+x)
            Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1));     // top (+y)
            Quad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1)); // bottom (-y)
        }

        /// <summary>A surface of revolution about y from a profile of (radius, height) points, bottom to top.</summary>
        public void Lathe(Vector3 center, IReadOnlyList<Vector2> profile, int segments, bool smooth = true)
        {
            int start = v.Count;
            for (int p = 0; p < profile.Count; p++)
            {
                for (int s = 0; s <= segments; s++)
                {
                    float a = s * MathF.Tau / segments;
                    var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
                    // Profile slope gives the normal's tilt.
                    var prev = profile[Math.Max(0, p - 1)]; var next = profile[Math.Min(profile.Count - 1, p + 1)];
                    var tangent = new Vector2(next.X - prev.X, next.Y - prev.Y);
                    var nrm2 = new Vector2(tangent.Y, -tangent.X);
                    if (nrm2.LengthSquared() < 1e-12f) nrm2 = new Vector2(0, profile[p].Y >= 0 ? 1 : -1); else nrm2 = Vector2.Normalize(nrm2);
                    var nrm = dir * nrm2.X + Vector3.UnitY * nrm2.Y;
                    Vertex(center + dir * profile[p].X + Vector3.UnitY * profile[p].Y, smooth ? nrm : dir, new Vector2(s / (float)segments, p / (float)(profile.Count - 1)));
                }
            }
            int row = segments + 1;
            for (int p = 0; p + 1 < profile.Count; p++)
                for (int s = 0; s < segments; s++)
                {
                    int a = start + p * row + s, b = a + row, cc = b + 1, d = a + 1;
                    // Round the axis s grows towards +x from +z; seen from outside a-cc-b is clockwise.
                    Triangle(a, cc, b); Triangle(a, d, cc);
                }
        }

        public void Disc(Vector3 center, float radius, int segments, bool up)
        {
            var nrm = up ? Vector3.UnitY : -Vector3.UnitY;
            int c0 = Vertex(center, nrm, new Vector2(0.5f, 0.5f));
            int first = v.Count;
            for (int s = 0; s <= segments; s++)
            {
                float a = s * MathF.Tau / segments;
                Vertex(center + new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * radius, nrm, new Vector2(0.5f + 0.5f * MathF.Sin(a), 0.5f + 0.5f * MathF.Cos(a)));
            }
            for (int s = 0; s < segments; s++)
                if (up) Triangle(c0, first + s, first + s + 1); else Triangle(c0, first + s + 1, first + s);
        }

        public Mesh ToMesh(string name = "Mesh", bool skinned = false)
        {
            var m = new Mesh(name) { vertices = v.ToArray(), normals = n.ToArray(), uv = t.ToArray(), colors = c.ToArray(), triangles = i.ToArray() };
            if (skinned || untintedUsed) m.uv2 = t2.ToArray();
            if (skinned) m.boneWeights = w.ToArray();
            return m;
        }

        bool untintedUsed => t2.Exists(q => q.Y != 0f);
    }

    public static Mesh Box(Vector3 size) { var b = new Builder(); b.Box(Vector3.Zero, size); return b.ToMesh("Box"); }
    public static Mesh Box(float x, float y, float z) => Box(new Vector3(x, y, z));
    public static Mesh Cube() => Box(Vector3.One);

    public static Mesh Sphere(float radius = 0.5f, int segments = 16, int rings = 10)
    {
        var prof = new List<Vector2>();
        for (int r = 0; r <= rings; r++) { float a = -MathF.PI / 2 + MathF.PI * r / rings; prof.Add(new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius)); }
        var b = new Builder(); b.Lathe(Vector3.Zero, prof, segments);
        // Sphere normals are exactly radial.
        for (int i = 0; i < b.v.Count; i++) b.n[i] = b.v[i].LengthSquared() > 0 ? Vector3.Normalize(b.v[i]) : Vector3.UnitY;
        return b.ToMesh("Sphere");
    }

    /// <summary>A capsule along y of total height <paramref name="height"/>.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 12, int capRings = 4)
    {
        float half = MathF.Max(0f, height * 0.5f - radius);
        var prof = new List<Vector2>();
        for (int r = 0; r <= capRings; r++) { float a = -MathF.PI / 2 + MathF.PI / 2 * r / capRings; prof.Add(new Vector2(MathF.Cos(a) * radius, -half + MathF.Sin(a) * radius)); }
        for (int r = 0; r <= capRings; r++) { float a = MathF.PI / 2 * r / capRings; prof.Add(new Vector2(MathF.Cos(a) * radius, half + MathF.Sin(a) * radius)); }
        var b = new Builder(); b.Lathe(Vector3.Zero, prof, segments);
        return b.ToMesh("Capsule");
    }

    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 16)
    {
        var b = new Builder();
        b.Lathe(Vector3.Zero, new[] { new Vector2(radius, -height / 2), new Vector2(radius, height / 2) }, segments, smooth: false);
        b.Disc(new Vector3(0, height / 2, 0), radius, segments, true);
        b.Disc(new Vector3(0, -height / 2, 0), radius, segments, false);
        return b.ToMesh("Cylinder");
    }

    /// <summary>A cone along y with its base at -height/2 and its tip at +height/2.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 16)
    {
        var b = new Builder();
        b.Lathe(Vector3.Zero, new[] { new Vector2(radius, -height / 2), new Vector2(0.0001f, height / 2) }, segments);
        b.Disc(new Vector3(0, -height / 2, 0), radius, segments, false);
        return b.ToMesh("Cone");
    }

    /// <summary>A flat plane facing up, in x and z.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int cellsX = 1, int cellsZ = 1)
    {
        var b = new Builder();
        for (int z = 0; z <= cellsZ; z++)
            for (int x = 0; x <= cellsX; x++)
                b.Vertex(new Vector3((x / (float)cellsX - 0.5f) * width, 0, (z / (float)cellsZ - 0.5f) * depth), Vector3.UnitY, new Vector2(x / (float)cellsX, z / (float)cellsZ));
        for (int z = 0; z < cellsZ; z++)
            for (int x = 0; x < cellsX; x++)
            {
                int a = z * (cellsX + 1) + x, c = a + cellsX + 1;
                b.Triangle(a, c, c + 1); b.Triangle(a, c + 1, a + 1);
            }
        return b.ToMesh("Plane");
    }

    /// <summary>A quad in x and y facing -z (towards a default camera), 1 by 1.</summary>
    public static Mesh Quad(float size = 1f)
    {
        var b = new Builder(); float h = size / 2;
        b.Quad(new Vector3(-h, -h, 0), new Vector3(-h, h, 0), new Vector3(h, h, 0), new Vector3(h, -h, 0));
        return b.ToMesh("Quad");
    }
}
