namespace Skirmish.Engine;

/// <summary>
/// Far blocks: squares of chunks drawn as one mesh, so ground far away costs one draw per block instead of
/// one per chunk. A block's first level is its chunks' coarsest grid as one piece, skirted on its outer
/// edges only (the chunks' inner skirts hide nothing there); its second, for the far distance, every
/// second point of that grid.
/// </summary>
public sealed partial class TerrainRenderer
{
    /// <summary>Chunks along each side of a far block.</summary>
    public const int BLOCK_CHUNKS = 4;
    /// <summary>Levels of a far block's mesh.</summary>
    public const int BLOCK_LEVELS = 2;

    readonly List<FarBlock> blockList = new();

    public IReadOnlyList<FarBlock> farBlocks => blockList;

    public sealed class FarBlock
    {
        internal readonly TerrainRenderer owner;
        public readonly List<Chunk> chunks = new();
        public Bounds localBounds;
        readonly Mesh?[] meshes = new Mesh?[BLOCK_LEVELS];
        internal FarBlock(TerrainRenderer o) => owner = o;
        public Bounds WorldBounds() => localBounds.Transformed(owner.transform.localToWorldMatrix);
        /// <summary>The block as one mesh: level 0 at its chunks' coarsest grid, level 1 at half that.</summary>
        public Mesh GetMesh(int level = 0)
        {
            level = Math.Clamp(level, 0, BLOCK_LEVELS - 1);
            return meshes[level] ??= owner.BuildBlock(this, 1 << (LOD_COUNT - 1 + level));
        }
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

    /// <summary>The block's whole square of cells as one grid at <paramref name="step"/>, skirted on its outer edges.</summary>
    Mesh BuildBlock(FarBlock block, int step)
    {
        int x0 = block.chunks.Min(c => c.x0), z0 = block.chunks.Min(c => c.z0);
        int x1 = block.chunks.Max(c => c.x0 + c.cellsX), z1 = block.chunks.Max(c => c.z0 + c.cellsZ);
        var m = BuildChunk(new Chunk(this, x0, z0, x1 - x0, z1 - z0), step);
        m.name = $"Terrain block {x0},{z0} /{step}";
        return m;
    }
}
