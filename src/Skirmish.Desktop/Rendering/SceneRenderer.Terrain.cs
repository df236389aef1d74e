using Skirmish.Engine;

namespace Skirmish.Desktop.Rendering;

public sealed partial class SceneRenderer
{
    readonly List<(float dist, Skirmish.Engine.Mesh mesh, Bounds bounds)> terrainPieces = new();

    /// <summary>
    /// The terrain's meshes in view, near to far: chunks at the level of detail their distance asks for, and
    /// far blocks where every chunk of a block would be at its coarsest (one draw instead of sixteen), and
    /// coarser still from twice that distance.
    /// </summary>
    List<(float dist, Skirmish.Engine.Mesh mesh, Bounds bounds)> TerrainPieces(TerrainRenderer tr, Vector3 camPos, in Frustum frustum)
    {
        // Low quality draws every chunk a level coarser.
        int bias = QualitySettings.GetQualityLevel() <= 1 ? 1 : 0;
        float coarsestFrom = bias > 0 ? tr.lodDistance : tr.lodDistance * 2.5f;
        terrainPieces.Clear();
        foreach (var block in tr.farBlocks)
        {
            var bb = block.WorldBounds();
            if (!frustum.Intersects(bb)) continue;
            float bd2 = bb.SqrDistance(camPos);
            if (bd2 >= coarsestFrom * coarsestFrom) { terrainPieces.Add((bd2, block.GetMesh(bd2 >= 16f * coarsestFrom * coarsestFrom ? 1 : 0), bb)); continue; }
            foreach (var ch in block.chunks)
            {
                var b = ch.WorldBounds();
                if (!frustum.Intersects(b)) continue;
                float d2 = b.SqrDistance(camPos), d = MathF.Sqrt(d2);
                int lod = d < tr.lodDistance ? 0 : d < tr.lodDistance * 2.5f ? 1 : 2;
                terrainPieces.Add((d2, ch.GetMesh(Math.Min(TerrainRenderer.LOD_COUNT - 1, lod + bias)), b));
            }
        }
        terrainPieces.Sort((x, y) => x.dist.CompareTo(y.dist));
        return terrainPieces;
    }
}
