namespace Skirmish.Content.Levels;

/// <summary>
/// The level's ground: heights on a regular grid of vertices, with a colour per vertex. Between vertices
/// the surface is two triangles per cell split along the diagonal from (x0, z0) to (x0 + 1, z0 + 1), the
/// same surface the physics heightfield and the terrain mesh are built from, so the navigation graphs,
/// spawn positions and collisions agree.
/// </summary>
public sealed class TerrainGrid
{
    public readonly float originX, originZ;
    public readonly float cellSize;
    /// <summary>Vertex counts along x and z.</summary>
    public readonly int countX, countZ;
    /// <summary>Heights, row by row along x: index = z * countX + x.</summary>
    public readonly float[] heights;
    /// <summary>Linear RGB colour per vertex, same indexing.</summary>
    public readonly Vector3[] colors;

    public TerrainGrid(float originX, float originZ, float cellSize, int countX, int countZ)
    {
        if (countX < 2 || countZ < 2) throw new ArgumentException("a terrain needs at least 2 x 2 vertices");
        if (!(cellSize > 0f)) throw new ArgumentException("cell size must be positive", nameof(cellSize));
        this.originX = originX; this.originZ = originZ; this.cellSize = cellSize;
        this.countX = countX; this.countZ = countZ;
        heights = new float[countX * countZ];
        colors = new Vector3[countX * countZ];
    }

    public float sizeX => (countX - 1) * cellSize;
    public float sizeZ => (countZ - 1) * cellSize;
    public float maxX => originX + sizeX;
    public float maxZ => originZ + sizeZ;

    public Vector3 VertexPosition(int x, int z) => new(originX + x * cellSize, heights[z * countX + x], originZ + z * cellSize);

    public bool Contains(float x, float z) => x >= originX && x <= maxX && z >= originZ && z <= maxZ;

    /// <summary>Height of the surface at (x, z); positions off the grid take the nearest edge.</summary>
    public float Height(float x, float z)
    {
        Locate(x, z, out int ix, out int iz, out float fx, out float fz);
        int i = iz * countX + ix;
        float h00 = heights[i], h10 = heights[i + 1], h01 = heights[i + countX], h11 = heights[i + countX + 1];
        return fx >= fz
            ? h00 + (h10 - h00) * fx + (h11 - h10) * fz
            : h00 + (h11 - h01) * fx + (h01 - h00) * fz;
    }

    /// <summary>Upward unit normal of the triangle under (x, z).</summary>
    public Vector3 Normal(float x, float z)
    {
        Locate(x, z, out int ix, out int iz, out float fx, out float fz);
        int i = iz * countX + ix;
        float h00 = heights[i], h10 = heights[i + 1], h01 = heights[i + countX], h11 = heights[i + countX + 1];
        float dx, dz;
        if (fx >= fz) { dx = h10 - h00; dz = h11 - h10; }
        else { dx = h11 - h01; dz = h01 - h00; }
        return Vector3.Normalize(new Vector3(-dx, cellSize, -dz));
    }

    /// <summary>Smooth normal at a vertex (central differences), for shading.</summary>
    public Vector3 VertexNormal(int x, int z)
    {
        int x0 = Math.Max(0, x - 1), x1 = Math.Min(countX - 1, x + 1);
        int z0 = Math.Max(0, z - 1), z1 = Math.Min(countZ - 1, z + 1);
        float dx = (heights[z * countX + x1] - heights[z * countX + x0]) / ((x1 - x0) * cellSize);
        float dz = (heights[z1 * countX + x] - heights[z0 * countX + x]) / ((z1 - z0) * cellSize);
        return Vector3.Normalize(new Vector3(-dx, 1f, -dz));
    }

    /// <summary>Lowest and highest height of the vertices around a rectangle (for seating boxes on slopes).</summary>
    public void HeightRange(float minX, float minZ, float maxX, float maxZ, out float low, out float high)
    {
        int x0 = Math.Clamp((int)MathF.Floor((minX - originX) / cellSize), 0, countX - 1);
        int x1 = Math.Clamp((int)MathF.Ceiling((maxX - originX) / cellSize), 0, countX - 1);
        int z0 = Math.Clamp((int)MathF.Floor((minZ - originZ) / cellSize), 0, countZ - 1);
        int z1 = Math.Clamp((int)MathF.Ceiling((maxZ - originZ) / cellSize), 0, countZ - 1);
        low = float.MaxValue; high = float.MinValue;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                float h = heights[z * countX + x];
                if (h < low) low = h;
                if (h > high) high = h;
            }
    }

    public float MinHeight() { float m = float.MaxValue; foreach (var h in heights) m = MathF.Min(m, h); return m; }
    public float MaxHeight() { float m = float.MinValue; foreach (var h in heights) m = MathF.Max(m, h); return m; }

    void Locate(float x, float z, out int ix, out int iz, out float fx, out float fz)
    {
        float gx = Math.Clamp((x - originX) / cellSize, 0f, countX - 1);
        float gz = Math.Clamp((z - originZ) / cellSize, 0f, countZ - 1);
        ix = Math.Min((int)gx, countX - 2);
        iz = Math.Min((int)gz, countZ - 2);
        fx = gx - ix;
        fz = gz - iz;
    }
}
