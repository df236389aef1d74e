using System.Runtime.CompilerServices;

namespace Skirmish.Game.Ai;

public partial class CoverPlacer
{
    /// <summary>
    /// A terrain field as the placer's judge reads it: heights as the engine's terrain queries see them (two
    /// triangles per cell, split along the diagonal from the cell's low corner), read from a copy so that the
    /// hot loop stays in this code, and the gradient of each triangle for bounds on how fast the ground rises.
    /// Where an answer is too close to call, the engine's own casts on the field are asked.
    /// </summary>
    sealed class Terrain
    {
        readonly Heightfield field;
        readonly Vector3 origin;
        readonly float cell, inv;
        readonly int samplesX, samplesZ, cellsX, cellsZ;
        readonly float[] heights;
        readonly Vector2[] gradients;

        public Terrain(Vector3 origin, Heightfield field)
        {
            this.field = field;
            this.origin = origin;
            cell = field.cellSize;
            inv = 1f / cell;
            samplesX = Math.Max(2, field.samplesX);
            samplesZ = Math.Max(2, field.samplesZ);
            cellsX = samplesX - 1;
            cellsZ = samplesZ - 1;
            heights = new float[samplesX * samplesZ];
            for (int j = 0; j < samplesZ; j++)
                for (int i = 0; i < samplesX; i++)
                    heights[j * samplesX + i] = field.GetHeight(i, j);
            gradients = new Vector2[cellsX * cellsZ * 2];
            for (int j = 0; j < cellsZ; j++)
                for (int i = 0; i < cellsX; i++)
                {
                    int c = j * samplesX + i;
                    float h00 = heights[c], h10 = heights[c + 1], h01 = heights[c + samplesX], h11 = heights[c + samplesX + 1];
                    int k = (j * cellsX + i) * 2;
                    gradients[k] = new Vector2(h10 - h00, h11 - h10) * inv;
                    gradients[k + 1] = new Vector2(h11 - h01, h01 - h00) * inv;
                }
        }

        /// <summary>True when the world rectangle lies on the field (beyond it the engine's terrain is not hit).</summary>
        public bool Covers(float minX, float maxX, float minZ, float maxZ) =>
            minX - origin.X >= 0f && maxX - origin.X <= field.sizeX && minZ - origin.Z >= 0f && maxZ - origin.Z <= field.sizeZ;

        /// <summary>Ground height at a world point; the edge values continue beyond the field.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public float Height(float x, float z)
        {
            float fx = Math.Clamp((x - origin.X) / cell, 0f, samplesX - 1), fz = Math.Clamp((z - origin.Z) / cell, 0f, samplesZ - 1);
            int cx = Math.Min((int)fx, samplesX - 2), cz = Math.Min((int)fz, samplesZ - 2);
            float u = fx - cx, v = fz - cz;
            int k = cz * samplesX + cx;
            float h00 = heights[k], h10 = heights[k + 1], h01 = heights[k + samplesX], h11 = heights[k + samplesX + 1];
            float h = u >= v ? h00 + (h10 - h00) * u + (h11 - h10) * v : h00 + (h11 - h01) * u + (h01 - h00) * v;
            return origin.Y + h;
        }

        /// <summary>Where the placer's ground probe, from 2 m above <paramref name="s"/> straight down, meets this field: the engine's own ray.</summary>
        public bool Probe(Vector3 s, out float height)
        {
            var from = s + Vector3.UnitY * GROUND_PROBE_LIFT;
            bool hit = field.Raycast(from - origin, -Vector3.UnitY, GROUND_PROBE_LENGTH, out float t, out _);
            height = (from - Vector3.UnitY * t).Y;
            return hit;
        }

        /// <summary>The engine's own ray test against this field (unit direction).</summary>
        public bool Ray(Vector3 from, Vector3 direction, float length) => field.Raycast(from - origin, direction, length, out _, out _);

        /// <summary>The engine's own sphere sweep against this field (unit direction); a sphere touching it at the start passes over it.</summary>
        public bool Sweep(Vector3 from, float radius, Vector3 direction, float length) =>
            field.SphereCast(from - origin, radius, direction, length, out _, out _, out _);

        /// <summary>
        /// The largest of <c>gradient · d</c> (or of its size, with <paramref name="absolute"/>) over the triangles
        /// of the cells touching the world rectangle; the edge cells stand for the ground beyond the field.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public float MaxSlopeAlong(Vector2 d, float minX, float maxX, float minZ, float maxZ, bool absolute = false)
        {
            Cells(minX, maxX, minZ, maxZ, out int i0, out int i1, out int j0, out int j1);
            float g = 0f;
            for (int j = j0; j <= j1; j++)
                for (int i = i0; i <= i1; i++)
                {
                    int k = (j * cellsX + i) * 2;
                    float a = Vector2.Dot(gradients[k], d), b = Vector2.Dot(gradients[k + 1], d);
                    if (absolute) { a = MathF.Abs(a); b = MathF.Abs(b); }
                    g = MathF.Max(g, MathF.Max(a, b));
                }
            return g;
        }

        /// <summary>
        /// Adds the ranges of k, [first, last], for which the ground-plane box of the segment from a + step × k
        /// by <paramref name="sweep"/> (grown by <paramref name="eps"/>) touches a cell rising faster than
        /// <paramref name="minSlope"/> along <paramref name="d"/>, among the cells of the world rectangle.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void SteepRanges(Vector2 d, float minSlope, Vector3 a, Vector3 step, Vector3 sweep, float eps,
            float minX, float maxX, float minZ, float maxZ, List<(int first, int last)> into)
        {
            Cells(minX, maxX, minZ, maxZ, out int i0, out int i1, out int j0, out int j1);
            for (int j = j0; j <= j1; j++)
                for (int i = i0; i <= i1; i++)
                {
                    int k = (j * cellsX + i) * 2;
                    if (MathF.Max(Vector2.Dot(gradients[k], d), Vector2.Dot(gradients[k + 1], d)) <= minSlope) continue;
                    float x0 = origin.X + i * cell, z0 = origin.Z + j * cell;
                    float t0 = float.NegativeInfinity, t1 = float.PositiveInfinity;
                    if (!Clip(a.X, step.X, x0 - MathF.Max(0f, sweep.X) - eps, x0 + cell - MathF.Min(0f, sweep.X) + eps, ref t0, ref t1)
                        || !Clip(a.Z, step.Z, z0 - MathF.Max(0f, sweep.Z) - eps, z0 + cell - MathF.Min(0f, sweep.Z) + eps, ref t0, ref t1)) continue;
                    into.Add(((int)MathF.Max(MathF.Floor(t0) - 1f, 0f), (int)MathF.Min(MathF.Ceiling(t1) + 1f, int.MaxValue / 2)));
                }
        }

        /// <summary>The steepest triangle (rise per metre) of the cells touching the world rectangle.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public float MaxSteepness(float minX, float maxX, float minZ, float maxZ)
        {
            Cells(minX, maxX, minZ, maxZ, out int i0, out int i1, out int j0, out int j1);
            float g = 0f;
            for (int j = j0; j <= j1; j++)
                for (int i = i0; i <= i1; i++)
                {
                    int k = (j * cellsX + i) * 2;
                    g = MathF.Max(g, MathF.Max(gradients[k].LengthSquared(), gradients[k + 1].LengthSquared()));
                }
            return MathF.Sqrt(g);
        }

        /// <summary>The cells touching the world rectangle, the edge cells standing for the ground beyond the field.</summary>
        void Cells(float minX, float maxX, float minZ, float maxZ, out int i0, out int i1, out int j0, out int j1)
        {
            i0 = Index(minX - origin.X, cellsX); i1 = Index(maxX - origin.X, cellsX);
            j0 = Index(minZ - origin.Z, cellsZ); j1 = Index(maxZ - origin.Z, cellsZ);
        }

        int Index(float local, int count) => Math.Clamp((int)MathF.Floor(local / cell), 0, count - 1);

        /// <summary>
        /// The highest ground along the ground-plane segment from (x, z) along unit <paramref name="d"/> for
        /// <paramref name="length"/> metres: the surface is flat on each triangle, so its highest point is at an
        /// end or where the segment crosses a cell side or diagonal.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public float MaxAlong(float x, float z, Vector2 d, float length)
        {
            float best = MathF.Max(Height(x, z), Height(x + d.X * length, z + d.Y * length));
            float u = (x - origin.X) * inv, v = (z - origin.Z) * inv;
            float du = d.X * length * inv, dv = d.Y * length * inv;
            // Cell sides u = whole, v = whole; diagonals u − v = whole.
            Crossings(u, du, x, z, d, length, ref best);
            Crossings(v, dv, x, z, d, length, ref best);
            Crossings(u - v, du - dv, x, z, d, length, ref best);
            return best;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void Crossings(float start, float delta, float x, float z, Vector2 d, float length, ref float best)
        {
            if (MathF.Abs(delta) < 1e-9f) return;
            float lo = MathF.Min(start, start + delta), hi = MathF.Max(start, start + delta);
            for (float w = MathF.Ceiling(lo); w <= hi; w += 1f)
            {
                float t = (w - start) / delta * length;
                best = MathF.Max(best, Height(x + d.X * t, z + d.Y * t));
            }
        }
    }
}
