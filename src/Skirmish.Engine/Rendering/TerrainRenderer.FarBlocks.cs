namespace Skirmish.Engine;

/// <summary>
/// Far blocks: squares of chunks whose coarsest meshes are merged into one, so ground far away costs one
/// draw per block instead of one per chunk. The merged mesh is exactly the chunks' coarsest meshes side by
/// side (skirts included), so a block looks the same as its chunks drawn one by one.
/// </summary>
public sealed partial class TerrainRenderer
{
    /// <summary>Chunks along each side of a far block.</summary>
    public const int BLOCK_CHUNKS = 4;

    readonly List<FarBlock> blockList = new();

    public IReadOnlyList<FarBlock> farBlocks => blockList;

    public sealed class FarBlock
    {
        internal readonly TerrainRenderer owner;
        public readonly List<Chunk> chunks = new();
        public Bounds localBounds;
        Mesh? mesh;
        internal FarBlock(TerrainRenderer o) => owner = o;
        public Bounds WorldBounds() => localBounds.Transformed(owner.transform.localToWorldMatrix);
        /// <summary>The block's chunks at their coarsest level, as one mesh.</summary>
        public Mesh GetMesh() => mesh ??= owner.MergeCoarsest(this);
    }

    void BuildFarBlocks()
    {
        blockList.Clear();
        var byKey = new Dictionary<(int, int), FarBlock>();
        foreach (var c in chunkList)
        {
            var key = (c.x0 / (CHUNK_CELLS * BLOCK_CHUNKS), c.z0 / (CHUNK_CELLS * BLOCK_CHUNKS));
            if (!byKey.TryGetValue(key, out var b))
            {
                b = new FarBlock(this) { localBounds = c.localBounds };
                byKey[key] = b;
                blockList.Add(b);
            }
            else b.localBounds.Encapsulate(c.localBounds);
            b.chunks.Add(c);
        }
    }

    Mesh MergeCoarsest(FarBlock block)
    {
        var parts = block.chunks.Select(c => c.GetMesh(LOD_COUNT - 1)).ToList();
        int n = parts.Sum(p => p.vertices.Length), t = parts.Sum(p => p.triangles.Length);
        var v = new Vector3[n]; var nr = new Vector3[n]; var uv = new Vector2[n]; var col = new Color[n]; var tri = new int[t];
        int vo = 0, to = 0;
        foreach (var p in parts)
        {
            p.vertices.CopyTo(v, vo); p.normals.CopyTo(nr, vo); p.uv.CopyTo(uv, vo); p.colors.CopyTo(col, vo);
            foreach (var i in p.triangles) tri[to++] = i + vo;
            vo += p.vertices.Length;
        }
        return new Mesh($"Terrain block {block.chunks[0].x0},{block.chunks[0].z0}") { vertices = v, normals = nr, uv = uv, colors = col, triangles = tri };
    }
}
