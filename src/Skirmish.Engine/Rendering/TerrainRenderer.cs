namespace Skirmish.Engine;

/// <summary>
/// A height grid drawn in square chunks, each at three levels of detail (every cell, every 2nd, every 4th)
/// so that distant ground costs few triangles. Chunks have short skirts hiding the cracks where detail
/// levels meet. Heights are indexed [z, x]; the grid's corner (0, 0) sits at the object's position.
/// </summary>
public sealed partial class TerrainRenderer : Renderer
{
    public const int CHUNK_CELLS = 32;
    public const int LOD_COUNT = 3;

    float[,] heights = new float[2, 2];
    float cell = 1f;
    Func<Vector3, Vector3, Color>? colorOf;
    Bounds localBounds;
    readonly List<Chunk> chunkList = new();

    /// <summary>Distance (m) beyond which chunks use their second level; the third starts at 2.5 times it.</summary>
    public float lodDistance = 90f;

    public int cellsX => heights.GetLength(1) - 1;
    public int cellsZ => heights.GetLength(0) - 1;
    public float cellSize => cell;
    public Vector3 size => new(cellsX * cell, localBounds.size.Y, cellsZ * cell);
    public IReadOnlyList<Chunk> chunks => chunkList;

    /// <summary>A square piece of the terrain with lazily built meshes per level of detail.</summary>
    public sealed class Chunk
    {
        internal readonly TerrainRenderer owner;
        public readonly int x0, z0, cellsX, cellsZ;
        public Bounds localBounds;
        readonly Mesh?[] lods = new Mesh?[LOD_COUNT];
        internal Chunk(TerrainRenderer o, int x0, int z0, int cx, int cz) { owner = o; this.x0 = x0; this.z0 = z0; cellsX = cx; cellsZ = cz; }
        public Mesh GetMesh(int lod) => lods[Math.Clamp(lod, 0, LOD_COUNT - 1)] ??= owner.BuildChunk(this, 1 << Math.Clamp(lod, 0, LOD_COUNT - 1));
        public Bounds WorldBounds() => localBounds.Transformed(owner.transform.localToWorldMatrix);
    }

    /// <summary>Sets the grid (at least 2 x 2 points) and the spacing; colourOf(localPosition, normal) tints vertices.</summary>
    public void SetHeights(float[,] h, float cellSize, Func<Vector3, Vector3, Color>? colorOf = null)
    {
        if (h.GetLength(0) < 2 || h.GetLength(1) < 2) throw new ArgumentException("a terrain needs at least 2 x 2 heights");
        heights = h; cell = MathF.Max(1e-3f, cellSize); this.colorOf = colorOf;
        float mn = float.MaxValue, mx = float.MinValue;
        foreach (var v in h) { mn = MathF.Min(mn, v); mx = MathF.Max(mx, v); }
        localBounds = default;
        localBounds.SetMinMax(new Vector3(0, mn, 0), new Vector3(cellsX * cell, mx, cellsZ * cell));
        chunkList.Clear();
        for (int z = 0; z < cellsZ; z += CHUNK_CELLS)
            for (int x = 0; x < cellsX; x += CHUNK_CELLS)
            {
                var c = new Chunk(this, x, z, Math.Min(CHUNK_CELLS, cellsX - x), Math.Min(CHUNK_CELLS, cellsZ - z));
                float cmn = float.MaxValue, cmx = float.MinValue;
                for (int zz = z; zz <= z + c.cellsZ; zz++)
                    for (int xx = x; xx <= x + c.cellsX; xx++) { cmn = MathF.Min(cmn, h[zz, xx]); cmx = MathF.Max(cmx, h[zz, xx]); }
                c.localBounds.SetMinMax(new Vector3(x * cell, cmn - cell * 4, z * cell), new Vector3((x + c.cellsX) * cell, cmx, (z + c.cellsZ) * cell));
                chunkList.Add(c);
            }
        BuildFarBlocks();
    }

    float H(int x, int z) => heights[Math.Clamp(z, 0, cellsZ), Math.Clamp(x, 0, cellsX)];

    /// <summary>Height of the surface at a world point (bilinear between grid points).</summary>
    public float SampleHeight(Vector3 world)
    {
        var l = transform.InverseTransformPoint(world);
        float fx = Math.Clamp(l.X / cell, 0, cellsX), fz = Math.Clamp(l.Z / cell, 0, cellsZ);
        int x = Math.Min((int)fx, cellsX - 1), z = Math.Min((int)fz, cellsZ - 1);
        float tx = fx - x, tz = fz - z;
        float h = (H(x, z) * (1 - tx) + H(x + 1, z) * tx) * (1 - tz) + (H(x, z + 1) * (1 - tx) + H(x + 1, z + 1) * tx) * tz;
        return transform.position.Y + h;
    }

    Vector3 Normal(int x, int z)
    {
        var n = new Vector3(H(x - 1, z) - H(x + 1, z), 2f * cell, H(x, z - 1) - H(x, z + 1));
        return Vector3.Normalize(n);
    }

    static Color DefaultColor(Vector3 p, Vector3 n)
    {
        var grass = new Color(0.33f, 0.47f, 0.22f); var sand = new Color(0.76f, 0.70f, 0.50f); var rock = new Color(0.45f, 0.43f, 0.40f);
        var c = Color.Lerp(sand, grass, Mathf.InverseLerp(0.5f, 2.0f, p.Y));
        return Color.Lerp(c, rock, Mathf.InverseLerp(0.8f, 0.6f, n.Y));
    }

    internal Mesh BuildChunk(Chunk c, int step)
    {
        var b = new Mesh.Builder();
        var col = colorOf ?? DefaultColor;
        int nx = (c.cellsX + step - 1) / step, nz = (c.cellsZ + step - 1) / step;
        int Gx(int i) => Math.Min(c.x0 + i * step, c.x0 + c.cellsX);
        int Gz(int j) => Math.Min(c.z0 + j * step, c.z0 + c.cellsZ);
        for (int j = 0; j <= nz; j++)
            for (int i = 0; i <= nx; i++)
            {
                int gx = Gx(i), gz = Gz(j);
                var p = new Vector3(gx * cell, H(gx, gz), gz * cell);
                var n = Normal(gx, gz);
                b.color = col(p, n);
                b.Vertex(p, n, new Vector2(gx / (float)Math.Max(1, cellsX), gz / (float)Math.Max(1, cellsZ)));
            }
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
            {
                int a = j * (nx + 1) + i, d = a + nx + 1;
                b.Triangle(a, d, d + 1); b.Triangle(a, d + 1, a + 1);
            }
        // Skirts: a strip hanging down from each edge, facing outwards.
        float drop = cell * step * 2f;
        void Skirt(Func<int, int> index, int count, bool flip)
        {
            for (int k = 0; k < count; k++)
            {
                int top0 = index(k), top1 = index(k + 1);
                b.color = b.c[top0];
                int low0 = b.Vertex(b.v[top0] - new Vector3(0, drop, 0), b.n[top0], b.t[top0]);
                b.color = b.c[top1];
                int low1 = b.Vertex(b.v[top1] - new Vector3(0, drop, 0), b.n[top1], b.t[top1]);
                if (flip) { b.Triangle(top0, low1, low0); b.Triangle(top0, top1, low1); }
                else { b.Triangle(top0, low0, low1); b.Triangle(top0, low1, top1); }
            }
        }
        Skirt(i => i, nx, true);                          // z min edge
        Skirt(i => nz * (nx + 1) + i, nx, false);         // z max edge
        Skirt(j => j * (nx + 1), nz, false);              // x min edge
        Skirt(j => j * (nx + 1) + nx, nz, true);          // x max edge
        var m = b.ToMesh($"Terrain {c.x0},{c.z0} /{step}");
        return m;
    }

    internal override Bounds WorldBounds() => localBounds.Transformed(transform.localToWorldMatrix);
}
