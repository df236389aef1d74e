/*
 * Answers height, normal, ray and sweep queries on a terrain grid held in one height array.
 * Whatever writes heights ends with Rebuild, which refreshes the highest and lowest value of each
 * block and raises version; the queries change no fields and rely on those bounds to skip empty
 * space. A ray is clipped to the grid's box, walked by Dda through blocks and then cells, and
 * solved against the surface planes in CellHit. Sphere and convex sweeps cut the clipped path into
 * pieces two cells long and test the triangles near each piece, through SphereTriangle or
 * Jitter2's narrow phase with TriangleSupport.
 */
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Skirmish.Engine;

/// <summary>
/// A regular grid of heights: sample (i, j) lies at local (i·cellSize, height, j·cellSize). Each cell is
/// split into two triangles along the diagonal from (i, j) to (i+1, j+1). Queries walk the grid directly
/// (block by block, then cell by cell), which is far faster than a tree of triangles, and the surface is
/// hit from above only.
/// </summary>
public sealed class Heightfield
{
    public readonly int samplesX, samplesZ;
    public readonly float cellSize;
    /// <summary>
    /// Row-major: sample (i, j) is at h[j * samplesX + i], so from a cell's corner k the neighbours
    /// are k + 1 in x and k + samplesX in z.
    /// </summary>
    readonly float[] h;
    /// <summary>
    /// Counted in cells per side, not samples; RangeMax divides cell indices by it to find their
    /// block.
    /// </summary>
    const int BLOCK = 8;
    int blocksX, blocksZ;
    /// <summary>
    /// Derived from h and indexed bz * blocksX + bx. They go stale as soon as h changes, and a
    /// stale maximum makes queries skip ground that is there, so a new method that writes h must
    /// call Rebuild.
    /// </summary>
    float[] blockMax = Array.Empty<float>(), blockMin = Array.Empty<float>();
    float minHeight, maxHeight;
    /// <summary>Bumped on every change of heights (colliders use it to refresh).</summary>
    public int version { get; private set; }

    public Heightfield(int samplesX, int samplesZ, float cellSize)
    {
        // Two samples per side make one cell; Locate and CellRange clamp to cell samplesX - 2,
        // which must not be negative.
        if (samplesX < 2 || samplesZ < 2) throw new ArgumentException("a heightfield needs at least 2 x 2 samples");
        // Written as a negated test so that NaN is rejected too; cellSize <= 0 would let it
        // through.
        if (!(cellSize > 0f)) throw new ArgumentException("cell size must be positive");
        this.samplesX = samplesX; this.samplesZ = samplesZ; this.cellSize = cellSize;
        h = new float[samplesX * samplesZ];
        Rebuild();
    }

    /// <summary>A heightfield filled from a function of local (x, z) in metres.</summary>
    public static Heightfield FromFunction(int samplesX, int samplesZ, float cellSize, Func<float, float, float> height)
    {
        var f = new Heightfield(samplesX, samplesZ, cellSize);
        // Writes h directly and rebuilds once afterwards, since SetHeight would rescan the grid
        // for each sample. The constructor has already rebuilt once, so version is 2 on return.
        for (int j = 0; j < samplesZ; j++)
            for (int i = 0; i < samplesX; i++)
                f.h[j * samplesX + i] = height(i * cellSize, j * cellSize);
        f.Rebuild();
        return f;
    }

    public float sizeX => (samplesX - 1) * cellSize;
    public float sizeZ => (samplesZ - 1) * cellSize;
    public float minimumHeight => minHeight;
    public float maximumHeight => maxHeight;

    /// <summary>
    /// Indices outside the grid read the nearest edge sample.
    /// </summary>
    public float GetHeight(int i, int j) => h[Math.Clamp(j, 0, samplesZ - 1) * samplesX + Math.Clamp(i, 0, samplesX - 1)];

    /// <summary>
    /// Indices are not clamped as in GetHeight, so i must lie in 0..samplesX-1 and j in
    /// 0..samplesZ-1. One call rescans the whole grid; use SetHeights for bulk changes.
    /// </summary>
    public void SetHeight(int i, int j, float value) { h[j * samplesX + i] = value; Rebuild(); }

    /// <summary>Sets all heights at once (row-major, z rows of x samples).</summary>
    public void SetHeights(float[] values)
    {
        if (values.Length != h.Length) throw new ArgumentException("wrong number of heights");
        // Copies the values, so later changes to the caller's array do not reach the grid or its
        // block bounds.
        Array.Copy(values, h, h.Length);
        Rebuild();
    }

    void Rebuild()
    {
        // Rounds the cell count samplesX - 1 up to whole blocks: 9 samples are 8 cells and give 7
        // / 8 + 1 = 1 block, 10 samples are 9 cells and give 8 / 8 + 1 = 2.
        blocksX = (samplesX - 2) / BLOCK + 1;
        blocksZ = (samplesZ - 2) / BLOCK + 1;
        blockMax = new float[blocksX * blocksZ];
        blockMin = new float[blocksX * blocksZ];
        minHeight = float.PositiveInfinity; maxHeight = float.NegativeInfinity;
        for (int bz = 0; bz < blocksZ; bz++)
            for (int bx = 0; bx < blocksX; bx++)
            {
                float mx = float.NegativeInfinity, mn = float.PositiveInfinity;
                // The upper index is inclusive because a block's last cell uses the next block's
                // first samples as its far corners. With 10 samples, block 0 covers samples 0 to 8
                // and block 1 covers 8 to 9; leaving out the shared sample would make the bounds
                // too tight.
                int i1 = Math.Min(samplesX - 1, (bx + 1) * BLOCK), j1 = Math.Min(samplesZ - 1, (bz + 1) * BLOCK);
                for (int j = bz * BLOCK; j <= j1; j++)
                    for (int i = bx * BLOCK; i <= i1; i++)
                    {
                        float v = h[j * samplesX + i];
                        if (v > mx) mx = v;
                        if (v < mn) mn = v;
                    }
                blockMax[bz * blocksX + bx] = mx;
                blockMin[bz * blocksX + bx] = mn;
                if (mx > maxHeight) maxHeight = mx;
                if (mn < minHeight) minHeight = mn;
            }
        version++;
    }

    /// <summary>Surface height at local (x, z); the edge values continue outside the grid.</summary>
    public float SampleHeight(float x, float z)
    {
        Locate(x, z, out int cx, out int cz, out float u, out float v);
        int k = cz * samplesX + cx;
        float h00 = h[k], h10 = h[k + 1], h01 = h[k + samplesX], h11 = h[k + samplesX + 1];
        // u >= v picks the triangle through (i+1, j), otherwise the one through (i, j+1). With h00
        // = 0, h10 = 1, h11 = 4, u = 0.75 and v = 0.25 the height is 0 + 1 * 0.75 + 3 * 0.25 =
        // 1.5. On the diagonal both formulas agree, so the surface has no step there.
        return u >= v ? h00 + (h10 - h00) * u + (h11 - h10) * v : h00 + (h11 - h01) * u + (h01 - h00) * v;
    }

    /// <summary>Unit surface normal at local (x, z) (the normal of the triangle there).</summary>
    public Vector3 SampleNormal(float x, float z)
    {
        Locate(x, z, out int cx, out int cz, out float u, out float v);
        int k = cz * samplesX + cx;
        float h00 = h[k], h10 = h[k + 1], h01 = h[k + samplesX], h11 = h[k + samplesX + 1];
        float a, b;
        if (u >= v) { a = h10 - h00; b = h11 - h10; } else { a = h11 - h01; b = h01 - h00; }
        // a and b are the rises across one cell, so dividing by cellSize gives slopes. The y part
        // is 1 before normalizing, so the normal points upward and its length cannot be zero.
        return Vector3.Normalize(new Vector3(-a / cellSize, 1f, -b / cellSize));
    }

    /// <summary>Height and unit normal at local (x, z) in one look-up.</summary>
    public void Sample(float x, float z, out float height, out Vector3 normal)
    {
        Locate(x, z, out int cx, out int cz, out float u, out float v);
        int k = cz * samplesX + cx;
        float h00 = h[k], h10 = h[k + 1], h01 = h[k + samplesX], h11 = h[k + samplesX + 1];
        float a, b;
        if (u >= v) { a = h10 - h00; b = h11 - h10; } else { a = h11 - h01; b = h01 - h00; }
        height = h00 + a * u + b * v;
        normal = Vector3.Normalize(new Vector3(-a / cellSize, 1f, -b / cellSize));
    }

    /// <summary>
    /// Turns a position into a cell and the fractions u, v within it, both in 0..1. Positions
    /// outside are clamped to the border first, which is what continues the edge values outward.
    /// </summary>
    void Locate(float x, float z, out int cx, out int cz, out float u, out float v)
    {
        float fx = Math.Clamp(x / cellSize, 0f, samplesX - 1), fz = Math.Clamp(z / cellSize, 0f, samplesZ - 1);
        // The far border belongs to the last cell: with 5 samples, fx = 4 gives cx = 3 and u = 1,
        // so reading h[k + 1] stays inside the row.
        cx = Math.Min((int)fx, samplesX - 2); cz = Math.Min((int)fz, samplesZ - 2);
        u = fx - cx; v = fz - cz;
    }

    /// <summary>The three corners of triangle t (0 or 1) of cell (cx, cz), in local space.</summary>
    internal void GetTriangle(int cx, int cz, int t, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        int k = cz * samplesX + cx;
        float x0 = cx * cellSize, z0 = cz * cellSize, x1 = x0 + cellSize, z1 = z0 + cellSize;
        a = new Vector3(x0, h[k], z0);
        // Triangle 0 is the u >= v half. Both triangles are wound so that Cross(b - a, c - a) has
        // positive y.
        if (t == 0) { b = new Vector3(x1, h[k + samplesX + 1], z1); c = new Vector3(x1, h[k + 1], z0); }
        else { b = new Vector3(x0, h[k + samplesX], z1); c = new Vector3(x1, h[k + samplesX + 1], z1); }
    }

    /// <summary>
    /// A flat triangle never rises above its corners, so a path that stays higher than this value
    /// cannot touch the cell.
    /// </summary>
    float CellMax(int cx, int cz)
    {
        int k = cz * samplesX + cx;
        return MathF.Max(MathF.Max(h[k], h[k + 1]), MathF.Max(h[k + samplesX], h[k + samplesX + 1]));
    }

    /// <summary>Clips a ray to the grid's box (expanded by margin); false when it misses.</summary>
    bool Clip(Vector3 o, Vector3 d, float maxDist, float margin, out float t0, out float t1)
    {
        // Narrows [t0, t1] axis by axis to the part of the ray inside the box. Starting at 0 and
        // maxDist drops what lies behind the origin or beyond the limit. Flat ground at height 0
        // with no margin, seen from y = 5 straight down, leaves 4.99 to 5.01.
        t0 = 0f; t1 = maxDist;
        // a little height so that flat ground still gives the walk an interval to step through
        var mn = new Vector3(-margin, minHeight - margin - 0.01f, -margin);
        var mx = new Vector3(sizeX + margin, maxHeight + margin + 0.01f, sizeZ + margin);
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z, di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float a = i == 0 ? mn.X : i == 1 ? mn.Y : mn.Z, b = i == 0 ? mx.X : i == 1 ? mx.Y : mx.Z;
            // A ray parallel to this pair of faces is either outside for its whole length or not
            // limited by them; this also avoids dividing by almost zero.
            if (MathF.Abs(di) < 1e-12f) { if (oi < a || oi > b) return false; continue; }
            float inv = 1f / di, ta = (a - oi) * inv, tb = (b - oi) * inv;
            if (ta > tb) (ta, tb) = (tb, ta);
            if (ta > t0) t0 = ta;
            if (tb < t1) t1 = tb;
            if (t0 > t1) return false;
        }
        return true;
    }

    /// <summary>
    /// Steps through the squares of an x-z grid in the order the ray crosses them, giving each
    /// square's index and the ray interval inside it. Raycast uses it at block size, then at cell
    /// size over one block's interval.
    /// </summary>
    struct Dda
    {
        public int ix, iz;
        int sx, sz;
        /// <summary>
        /// tmx and tmz are the ray distances of the next x and z border, measured from the ray's
        /// origin and not from start; tdx and tdz are the distances between successive borders.
        /// </summary>
        float tmx, tmz, tdx, tdz, t, end;

        public void Init(float ox, float oz, float dx, float dz, float cell, float start, float stop)
        {
            float px = ox + dx * start, pz = oz + dz * start;
            // Floor, not a plain cast, which would round -0.3 up to square 0. With cell = 1, ox =
            // 0.5, dx = 1 and start = 0, the first square is 0, its border is at tmx = 0.5 and the
            // next at 1.5.
            ix = (int)MathF.Floor(px / cell); iz = (int)MathF.Floor(pz / cell);
            if (dx > 0) { sx = 1; tdx = cell / dx; tmx = ((ix + 1) * cell - ox) / dx; }
            else if (dx < 0) { sx = -1; tdx = -cell / dx; tmx = (ix * cell - ox) / dx; }
            else { sx = 0; tdx = float.PositiveInfinity; tmx = float.PositiveInfinity; }
            if (dz > 0) { sz = 1; tdz = cell / dz; tmz = ((iz + 1) * cell - oz) / dz; }
            else if (dz < 0) { sz = -1; tdz = -cell / dz; tmz = (iz * cell - oz) / dz; }
            else { sz = 0; tdz = float.PositiveInfinity; tmz = float.PositiveInfinity; }
            t = start; end = stop;
        }

        /// <summary>
        /// Hands out the current square, then moves across the nearer border. An empty interval
        /// (start equal to stop) yields nothing. A vertical ray has both borders at infinity, so it
        /// gets one square reaching to end.
        /// </summary>
        public bool Next(out int cx, out int cz, out float ta, out float tb)
        {
            cx = ix; cz = iz; ta = t;
            if (t >= end) { tb = t; return false; }
            if (tmx < tmz) { tb = MathF.Min(tmx, end); ix += sx; tmx += tdx; }
            else { tb = MathF.Min(tmz, end); iz += sz; tmz += tdz; }
            // Rounding can place the border slightly before the current t; this keeps intervals
            // from running backwards.
            if (tb < ta) tb = ta;
            t = tb;
            return true;
        }
    }

    /// <summary>Nearest hit of a ray (local space, unit direction) from above; t is the distance.</summary>
    public bool Raycast(Vector3 o, Vector3 d, float maxDist, out float t, out Vector3 normal)
    {
        t = 0f; normal = Vector3.UnitY;
        if (!Clip(o, d, maxDist, 0f, out float t0, out float t1)) return false;
        float bs = BLOCK * cellSize;
        var blocks = new Dda();
        blocks.Init(o.X, o.Z, d.X, d.Z, bs, t0, t1);
        while (blocks.Next(out int bx, out int bz, out float ba, out float bb))
        {
            // The unsigned comparison rejects negative and too large indices at once. It skips
            // instead of stopping because the walk may begin just outside: entering a one-block
            // grid at its far x border, floor gives block 1, and the next step reaches block 0.
            if ((uint)bx >= (uint)blocksX || (uint)bz >= (uint)blocksZ) continue;
            // Height changes linearly along the ray, so the two ends bound it over the whole
            // interval.
            float ya = o.Y + d.Y * ba, yb = o.Y + d.Y * bb;
            if (MathF.Min(ya, yb) > blockMax[bz * blocksX + bx]) continue;
            if (MathF.Max(ya, yb) < blockMin[bz * blocksX + bx]) continue; // below this block: only when it started under the surface
            var cells = new Dda();
            cells.Init(o.X, o.Z, d.X, d.Z, cellSize, ba, bb);
            while (cells.Next(out int cx, out int cz, out float ca, out float cb))
            {
                if ((uint)cx >= (uint)(samplesX - 1) || (uint)cz >= (uint)(samplesZ - 1)) continue;
                float y0 = o.Y + d.Y * ca, y1 = o.Y + d.Y * cb;
                if (MathF.Min(y0, y1) > CellMax(cx, cz)) continue;
                // Cells come in ray order and CellHit stays within the cell's interval, so the
                // first hit is the nearest and the walk can end.
                if (CellHit(o, d, cx, cz, ca, cb, out t, out normal)) return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Within one triangle the ray's height above the plane is f0 + f1 * t, so the hit is where
    /// that reaches zero. Over a slope with h00 = 0, a = 1 and b = 0, a ray straight down from y =
    /// 5 at u0 = 0.5 has f0 = 4.5 and f1 = -1, giving t = 4.5.
    /// </summary>
    bool CellHit(Vector3 o, Vector3 d, int cx, int cz, float ta, float tb, out float t, out Vector3 normal)
    {
        t = 0f; normal = default;
        float inv = 1f / cellSize;
        float u0 = o.X * inv - cx, v0 = o.Z * inv - cz, du = d.X * inv, dv = d.Z * inv;
        int k = cz * samplesX + cx;
        float h00 = h[k], h10 = h[k + 1], h01 = h[k + samplesX], h11 = h[k + samplesX + 1];
        // split the interval where the ray crosses the diagonal u = v
        float g0 = u0 - v0, g1 = du - dv;
        float split = tb;
        if (MathF.Abs(g1) > 1e-12f)
        {
            float td = -g0 / g1;
            if (td > ta && td < tb) split = td;
        }
        for (int pass = 0; pass < 2; pass++)
        {
            float p = pass == 0 ? ta : split, q = pass == 0 ? split : tb;
            if (q <= p && pass == 1) break;
            // After the split a piece lies on one side of the diagonal, so its midpoint decides
            // the triangle without the ambiguity an end point on the diagonal would have.
            float m = (p + q) * 0.5f;
            float a, b;
            if (u0 + du * m >= v0 + dv * m) { a = h10 - h00; b = h11 - h10; } else { a = h11 - h01; b = h01 - h00; }
            float f0 = o.Y - h00 - a * u0 - b * v0, f1 = d.Y - a * du - b * dv;
            float fp = f0 + f1 * p, fq = f0 + f1 * q;
            // Demands a passage from above to below; a ray rising through the surface has f1 > 0
            // and goes on. f1 < 0 also keeps the division below valid.
            if (fp >= 0f && fq <= 0f && f1 < 0f)
            {
                t = Math.Clamp(-f0 / f1, p, q);
                normal = Vector3.Normalize(new Vector3(-a * inv, 1f, -b * inv));
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Sweeps a sphere (local space, unit direction) and returns the first touch; a sphere that already
    /// overlaps the surface at the start does not hit it.
    /// </summary>
    public bool SphereCast(Vector3 o, float r, Vector3 d, float maxDist, out float t, out Vector3 normal, out Vector3 point)
    {
        t = float.PositiveInfinity; normal = Vector3.UnitY; point = default;
        if (!Clip(o, d, maxDist, r, out float t0, out float t1)) return false;
        // Short pieces keep the box around each one small; a single box around a long diagonal
        // sweep would take in far more cells than the sphere passes.
        float piece = cellSize * 2f;
        float best = float.PositiveInfinity; Vector3 bn = default, bp = default;
        for (float pa = t0; pa < t1; pa += piece)
        {
            float pb = MathF.Min(t1, pa + piece);
            var P = o + d * pa; var Q = o + d * pb;
            float ymin = MathF.Min(P.Y, Q.Y) - r;
            if (!CellRange(P, Q, r, out int cx0, out int cz0, out int cx1, out int cz1)) continue;
            if (ymin > RangeMax(cx0, cz0, cx1, cz1)) continue;
            for (int cz = cz0; cz <= cz1; cz++)
                for (int cx = cx0; cx <= cx1; cx++)
                {
                    if (ymin > CellMax(cx, cz)) continue;
                    for (int tri = 0; tri < 2; tri++)
                    {
                        GetTriangle(cx, cz, tri, out var a, out var b, out var c);
                        // SphereTriangle solves along the endless ray, so the distance limit is
                        // applied here. The contact point is the sphere's centre at the touch,
                        // moved back by r along the normal.
                        if (SphereTriangle(o, d, r, a, b, c, out float tt, out var n) && tt < best && tt <= maxDist)
                        { best = tt; bn = n; bp = o + d * tt - n * r; }
                    }
                }
            // A hit beyond this piece is not final. With pieces of 2, a hit at 2.7 found in piece
            // 0 to 2 must wait for piece 2 to 4, whose new cells may give 2.4.
            if (best <= pb) break;
        }
        if (float.IsPositiveInfinity(best)) return false;
        t = best; normal = bn; point = bp;
        return true;
    }

    /// <summary>Sweeps a convex shape (support in local space of the grid) and returns the first touch.</summary>
    internal bool ConvexCast<T>(in T support, float boundRadius, Quaternion rot, Vector3 o, Vector3 d, float maxDist, bool allowOverlap,
        out float t, out Vector3 normal, out Vector3 point) where T : struct, ISupportMappable
    {
        t = float.PositiveInfinity; normal = Vector3.UnitY; point = default;
        if (!Clip(o, d, maxDist, boundRadius, out float t0, out float t1)) return false;
        float piece = cellSize * 2f;
        float best = float.PositiveInfinity; Vector3 bn = default, bp = default;
        var jq = rot.J(); var zero = JVector.Zero; var sweep = d.J();
        // Uses <= so that a sweep with maxDist = 0 still tests its starting place once; the pb >=
        // t1 check at the end then prevents a repeated pass.
        for (float pa = t0; pa <= t1; pa += piece)
        {
            float pb = MathF.Min(t1, pa + piece);
            var P = o + d * pa; var Q = o + d * pb;
            float ymin = MathF.Min(P.Y, Q.Y) - boundRadius;
            if (CellRange(P, Q, boundRadius, out int cx0, out int cz0, out int cx1, out int cz1) && ymin <= RangeMax(cx0, cz0, cx1, cz1))
            {
                for (int cz = cz0; cz <= cz1; cz++)
                    for (int cx = cx0; cx <= cx1; cx++)
                    {
                        if (ymin > CellMax(cx, cz)) continue;
                        for (int tri = 0; tri < 2; tri++)
                        {
                            GetTriangle(cx, cz, tri, out var a, out var b, out var c);
                            // the triangle is shape A at the origin: express it relative to the sweep start
                            var ts = new TriangleSupport(a - o, b - o, c - o);
                            if (!NarrowPhase.Sweep(ts, support, jq, zero, sweep, out var pA, out _, out var n, out float lam)) continue;
                            // A zero or negative lam means contact at the start. It counts if the
                            // caller allows overlaps and the motion goes into the surface: on flat
                            // ground, moving down gives a dot product of -1 and is kept, while
                            // sliding sideways gives 0 and is skipped, so a resting shape can move
                            // along or away.
                            if (lam <= 0f && (!allowOverlap || Vector3.Dot(d, TriangleNormal(a, b, c)) >= 0f)) continue;
                            if (lam < best && lam <= maxDist)
                            {
                                best = lam;
                                var nn = n.V();
                                // With an overlap or a vanishing sweep normal the triangle's own
                                // upward normal is used instead.
                                if (lam <= 0f || nn.LengthSquared() < 1e-12f) nn = TriangleNormal(a, b, c);
                                // pA is relative to the sweep start, because the triangle was
                                // shifted by -o; adding o returns it to grid space.
                                bn = nn; bp = pA.V() + o;
                            }
                        }
                    }
            }
            if (best <= pb || pb >= t1) break;
        }
        if (float.IsPositiveInfinity(best)) return false;
        t = MathF.Max(0f, best); normal = bn; point = bp;
        return true;
    }

    /// <summary>
    /// The sign is taken from y, so the order of the corners does not matter unless the triangle is
    /// vertical. The corners must not lie on one line, since a zero cross product cannot be
    /// normalized.
    /// </summary>
    internal static Vector3 TriangleNormal(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.Y < 0) n = -n;
        return Vector3.Normalize(n);
    }

    /// <summary>Cells touched by the box around segment P-Q grown by r; false when outside the grid.</summary>
    internal bool CellRange(Vector3 P, Vector3 Q, float r, out int cx0, out int cz0, out int cx1, out int cz1)
    {
        float inv = 1f / cellSize;
        // With cell size 1, x from 2.2 to 3.9 and r = 0.5, this gives floor(1.7) = 1 to floor(4.4)
        // = 4.
        cx0 = (int)MathF.Floor((MathF.Min(P.X, Q.X) - r) * inv); cx1 = (int)MathF.Floor((MathF.Max(P.X, Q.X) + r) * inv);
        cz0 = (int)MathF.Floor((MathF.Min(P.Z, Q.Z) - r) * inv); cz1 = (int)MathF.Floor((MathF.Max(P.Z, Q.Z) + r) * inv);
        // Must come before the clamping, which would turn a range wholly outside into border
        // cells.
        if (cx1 < 0 || cz1 < 0 || cx0 > samplesX - 2 || cz0 > samplesZ - 2) return false;
        cx0 = Math.Max(cx0, 0); cz0 = Math.Max(cz0, 0);
        cx1 = Math.Min(cx1, samplesX - 2); cz1 = Math.Min(cz1, samplesZ - 2);
        return true;
    }

    /// <summary>
    /// Expects a range already clamped by CellRange. It reads whole blocks, so cells 6 to 9 use
    /// blocks 0 and 1 and the result may exceed the range's true maximum; that costs a few extra
    /// cell tests but misses no contact.
    /// </summary>
    internal float RangeMax(int cx0, int cz0, int cx1, int cz1)
    {
        float m = float.NegativeInfinity;
        for (int bz = cz0 / BLOCK; bz <= cz1 / BLOCK; bz++)
            for (int bx = cx0 / BLOCK; bx <= cx1 / BLOCK; bx++)
                m = MathF.Max(m, blockMax[bz * blocksX + bx]);
        return m;
    }

    /// <summary>Sphere sweep against one triangle (face, edges, corners); no hit if overlapping at the start.</summary>
    internal static bool SphereTriangle(Vector3 o, Vector3 d, float r, Vector3 a, Vector3 b, Vector3 c, out float t, out Vector3 n)
    {
        t = float.PositiveInfinity; n = default;
        var fn = Vector3.Cross(b - a, c - a);
        float len = fn.Length();
        if (len < 1e-12f) return false;
        fn /= len;
        float dist0 = Vector3.Dot(o - a, fn);
        // Turns the normal toward the sphere's start, so either face can be hit and the distance
        // is not negative.
        if (dist0 < 0f) { fn = -fn; dist0 = -dist0; }
        float dn = Vector3.Dot(d, fn);
        if (dist0 >= r && dn < 0f)
        {
            // The centre has to cover dist0 - r along the normal: with dist0 = 5, r = 1 and dn =
            // -0.5 that takes t = 8. If the touching point lies in the triangle, this is the
            // earliest contact and the edges need no test.
            float tf = (dist0 - r) / -dn;
            var p = o + d * tf - fn * r;
            if (PointInTriangle(p, a, b, c, fn)) { t = tf; n = fn; return true; }
        }
        else if (dist0 < r && PointInTriangle(o - fn * dist0, a, b, c, fn)) return false; // overlapping at start
        bool hit = false;
        // A sphere of radius r touches an edge when its centre reaches a capsule of radius r
        // around that edge. The capsule's round ends cover the corners, and the earliest of the
        // three edges wins.
        if (ShapeMath.RayCapsule(o, d, a, b, r, out float te, out var ne) && te < t) { t = te; n = ne; hit = true; }
        if (ShapeMath.RayCapsule(o, d, b, c, r, out te, out ne) && te < t) { t = te; n = ne; hit = true; }
        if (ShapeMath.RayCapsule(o, d, c, a, r, out te, out ne) && te < t) { t = te; n = ne; hit = true; }
        return hit;
    }

    /// <summary>
    /// Expects p in the triangle's plane. Three cross products of equal sign mean inside; both
    /// signs are accepted because n may have been flipped against the winding. The tolerance lets
    /// points on an edge count.
    /// </summary>
    static bool PointInTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c, Vector3 n)
    {
        const float eps = 1e-6f;
        float s1 = Vector3.Dot(Vector3.Cross(b - a, p - a), n);
        float s2 = Vector3.Dot(Vector3.Cross(c - b, p - b), n);
        float s3 = Vector3.Dot(Vector3.Cross(a - c, p - c), n);
        return (s1 >= -eps && s2 >= -eps && s3 >= -eps) || (s1 <= eps && s2 <= eps && s3 <= eps);
    }
}

/// <summary>A triangle as a support function for Jitter2's narrow phase.</summary>
internal readonly struct TriangleSupport : ISupportMappable
{
    readonly JVector a, b, c;
    public TriangleSupport(Vector3 a, Vector3 b, Vector3 c) { this.a = a.J(); this.b = b.J(); this.c = c.J(); }
    public void SupportMap(in JVector direction, out JVector result)
    {
        // Returns the corner farthest along direction, which need not be unit length; ties go to
        // a, then b.
        float da = JVector.Dot(a, direction), db = JVector.Dot(b, direction), dc = JVector.Dot(c, direction);
        result = da >= db ? (da >= dc ? a : c) : (db >= dc ? b : c);
    }
    public void GetCenter(out JVector point) => point = (a + b + c) * (1f / 3f);
}
