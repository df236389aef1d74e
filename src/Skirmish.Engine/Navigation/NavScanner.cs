namespace Skirmish.Engine.Navigation;

/// <summary>
/// Builds graphs from level geometry: samples a grid of cells (ground height, slope, water, obstacle
/// clearance), links neighbouring cells whose surfaces meet, and merges cells greedily into rectangles
/// of one kind and a near-planar surface. Rectangles become the nodes; runs of linked cells along a
/// rectangle's side become its portals.
/// </summary>
public static class NavScanner
{
    const byte NONE = 0, STEEP = 1, FLAT = 2, WET = 3;

    /// <summary>Scans the three graphs of a level, concurrently.</summary>
    public static NavGraph[] ScanAll(INavGeometry geometry, NavScanSettings settings)
    {
        var result = new NavGraph[NavScanSettings.GRAPH_COUNT];
        Parallel.For(0, NavScanSettings.GRAPH_COUNT, i => result[i] = Scan(geometry, settings.bounds, settings.graphs[i], i));
        return result;
    }

    public static NavGraph Scan(INavGeometry geo, NavBounds bounds, NavGraphSettings s, int graphIndex)
    {
        float cs = s.cellSize;
        if (!(cs > 0f)) throw new ArgumentException("cell size must be positive", nameof(s));
        int nx = Math.Max(1, (int)MathF.Ceiling((bounds.max.X - bounds.min.X) / cs));
        int nz = Math.Max(1, (int)MathF.Ceiling((bounds.max.Z - bounds.min.Z) / cs));
        float ox = bounds.min.X, oz = bounds.min.Z;
        int n = nx * nz;
        var cls = new byte[n];
        var vh = new float[n];   // height the node's vertices follow
        var sh = new float[n];   // height of the surface a character is on (the water surface for swimmers)
        var gx = new float[n];   // ground gradient, dy/dx and dy/dz, for extrapolating to cell corners
        var gz = new float[n];

        bool hasWater = geo.HasWater;
        float water = geo.WaterHeight;
        float cosSlope = MathF.Cos(Math.Clamp(s.maxSlope, 0f, 90f) * MathF.PI / 180f) - 1e-5f;
        // The cell centre is tested with the radius grown by half a cell, so the whole cell (but its very
        // corners) keeps the character's radius from obstacles.
        float clearance = s.characterRadius + cs * 0.5f;
        float step = Math.Max(0f, s.stepHeight);
        float bodyHeight = Math.Max(0.01f, s.characterHeight - step);

        Parallel.For(0, nz, z =>
        {
            for (int x = 0; x < nx; x++)
            {
                int c = z * nx + x;
                float wx = ox + (x + 0.5f) * cs, wz = oz + (z + 0.5f) * cs;
                if (!geo.SampleGround(wx, wz, out float h, out Vector3 nrm)) continue;
                bool wet = hasWater && h < water;
                float feet;
                byte k;
                switch (s.kind)
                {
                    case NavGraphKind.Infantry:
                        if (wet)
                        {
                            if (water - h > s.maxWaterDepth) continue;
                            feet = MathF.Max(h, water - s.characterHeight * 0.75f);
                            k = WET;
                            sh[c] = water;
                        }
                        else
                        {
                            if (nrm.Y < cosSlope) continue;
                            feet = h;
                            k = nrm.Y > s.flatNormalY ? FLAT : STEEP;
                            sh[c] = h;
                        }
                        vh[c] = h;
                        break;
                    case NavGraphKind.Boat:
                        if (!wet || water - h < s.minWaterDepth) continue;
                        feet = water - 0.5f;
                        k = FLAT;
                        vh[c] = sh[c] = water;
                        nrm = Vector3.UnitY;
                        break;
                    default:
                        if (hasWater && h < water + s.minHeightAboveWater) continue;
                        if (nrm.Y < cosSlope) continue;
                        feet = h;
                        k = nrm.Y > s.flatNormalY ? FLAT : STEEP;
                        vh[c] = sh[c] = h;
                        break;
                }
                if (geo.IsBlocked(new Vector3(wx, feet + step, wz), clearance, bodyHeight)) continue;
                cls[c] = k;
                if (nrm.Y > 1e-3f) { gx[c] = -nrm.X / nrm.Y; gz[c] = -nrm.Z / nrm.Y; }
            }
        });

        // Links between neighbouring cells: bit 0 towards +x, bit 1 towards +z.
        float climb = s.kind == NavGraphKind.Boat ? float.PositiveInfinity
            : step + cs * MathF.Tan(Math.Clamp(s.maxSlope, 0f, 80f) * MathF.PI / 180f);
        var conn = new byte[n];
        Parallel.For(0, nz, z =>
        {
            for (int x = 0; x < nx; x++)
            {
                int c = z * nx + x;
                if (cls[c] == NONE) continue;
                byte b = 0;
                if (x + 1 < nx && cls[c + 1] != NONE && MathF.Abs(sh[c] - sh[c + 1]) <= climb) b |= 1;
                if (z + 1 < nz && cls[c + nx] != NONE && MathF.Abs(sh[c] - sh[c + nx]) <= climb) b |= 2;
                conn[c] = b;
            }
        });

        // Greedy rectangles in row order: widen along x, then grow along z while every test holds.
        var nodeOf = new int[n];
        Array.Fill(nodeOf, -1);
        var rects = new List<(int x, int z, int w, int h)>();
        int maxCells = Math.Max(1, s.maxNodeCells);
        float tol = s.heightTolerance;
        for (int z = 0; z < nz; z++)
            for (int x = 0; x < nx; x++)
            {
                int c = z * nx + x;
                byte k = cls[c];
                if (k == NONE || nodeOf[c] >= 0) continue;
                // Swimmers and boats are on the water surface, which is flat whatever the bed does.
                bool planar = k != WET && s.kind != NavGraphKind.Boat;
                int w = 1;
                while (w < maxCells && x + w < nx)
                {
                    int d = c + w;
                    if (cls[d] != k || nodeOf[d] >= 0 || (conn[d - 1] & 1) == 0) break;
                    if (planar && !IsPlanar(vh, nx, c, w + 1, 1, tol)) break;
                    w++;
                }
                int hgt = 1;
                while (hgt < maxCells && z + hgt < nz)
                {
                    int row = c + hgt * nx;
                    bool ok = true;
                    for (int i = 0; i < w && ok; i++)
                    {
                        int d = row + i;
                        ok = cls[d] == k && nodeOf[d] < 0 && (conn[d - nx] & 2) != 0 && (i == 0 || (conn[d - 1] & 1) != 0);
                    }
                    if (!ok || (planar && !IsPlanar(vh, nx, c, w, hgt + 1, tol))) break;
                    hgt++;
                }
                int id = rects.Count;
                rects.Add((x, z, w, hgt));
                for (int j = 0; j < hgt; j++)
                    for (int i = 0; i < w; i++)
                        nodeOf[c + j * nx + i] = id;
            }

        // Vertices: each rectangle corner follows the tangent plane of the cell in that corner.
        int nodeCount = rects.Count;
        var verts = new Vector3[nodeCount * 4];
        var vertStart = new int[nodeCount + 1];
        for (int r = 0; r < nodeCount; r++)
        {
            var (x, z, w, h) = rects[r];
            vertStart[r] = r * 4;
            float x0 = ox + x * cs, x1 = ox + (x + w) * cs, z0 = oz + z * cs, z1 = oz + (z + h) * cs;
            bool wetNode = cls[z * nx + x] == WET;
            verts[r * 4 + 0] = Corner(x, z, -1, -1, x0, z0);
            verts[r * 4 + 1] = Corner(x, z + h - 1, -1, 1, x0, z1);
            verts[r * 4 + 2] = Corner(x + w - 1, z + h - 1, 1, 1, x1, z1);
            verts[r * 4 + 3] = Corner(x + w - 1, z, 1, -1, x1, z0);

            Vector3 Corner(int cx, int cz, int sx, int sz, float px, float pz)
            {
                int c = cz * nx + cx;
                float y = vh[c] + (gx[c] * sx + gz[c] * sz) * cs * 0.5f;
                if (wetNode) y = MathF.Min(y, water);
                return new Vector3(px, y, pz);
            }
        }
        vertStart[nodeCount] = nodeCount * 4;

        // Portals: runs of linked cells along each side that face the same neighbour.
        var linkStart = new int[nodeCount + 1];
        var targets = new List<int>(nodeCount * 6);
        var pa = new List<Vector3>(nodeCount * 6);
        var pb = new List<Vector3>(nodeCount * 6);
        for (int r = 0; r < nodeCount; r++)
        {
            linkStart[r] = targets.Count;
            var (x, z, w, h) = rects[r];
            // -x side, +x side: runs along z.
            if (x > 0) SideRuns(r, h, j => (z + j) * nx + x - 1, j => (conn[(z + j) * nx + x - 1] & 1) != 0, ox + x * cs, true, z);
            if (x + w < nx) SideRuns(r, h, j => (z + j) * nx + x + w, j => (conn[(z + j) * nx + x + w - 1] & 1) != 0, ox + (x + w) * cs, true, z);
            // -z side, +z side: runs along x.
            if (z > 0) SideRuns(r, w, i => (z - 1) * nx + x + i, i => (conn[(z - 1) * nx + x + i] & 2) != 0, oz + z * cs, false, x);
            if (z + h < nz) SideRuns(r, w, i => (z + h) * nx + x + i, i => (conn[(z + h - 1) * nx + x + i] & 2) != 0, oz + (z + h) * cs, false, x);
        }
        linkStart[nodeCount] = targets.Count;

        void SideRuns(int r, int len, Func<int, int> outside, Func<int, bool> linked, float fixedCoord, bool alongZ, int first)
        {
            int j = 0;
            while (j < len)
            {
                int nb = linked(j) ? nodeOf[outside(j)] : -1;
                int e = j + 1;
                while (e < len && (linked(e) ? nodeOf[outside(e)] : -1) == nb) e++;
                if (nb >= 0)
                {
                    float a = (alongZ ? oz : ox) + (first + j) * cs, b = (alongZ ? oz : ox) + (first + e) * cs;
                    var p = alongZ ? new Vector2(fixedCoord, a) : new Vector2(a, fixedCoord);
                    var q = alongZ ? new Vector2(fixedCoord, b) : new Vector2(b, fixedCoord);
                    targets.Add(nb);
                    pa.Add(PortalPoint(r, nb, p));
                    pb.Add(PortalPoint(r, nb, q));
                }
                j = e;
            }
        }

        Vector3 PortalPoint(int a, int b, Vector2 p) =>
            new(p.X, 0.5f * (RectHeight(a, p) + RectHeight(b, p)), p.Y);

        float RectHeight(int r, Vector2 p)
        {
            var v0 = verts[r * 4]; var v2 = verts[r * 4 + 2];
            float u = Math.Clamp((p.X - v0.X) / (v2.X - v0.X), 0f, 1f);
            float t = Math.Clamp((p.Y - v0.Z) / (v2.Z - v0.Z), 0f, 1f);
            float yBottom = verts[r * 4].Y + (verts[r * 4 + 3].Y - verts[r * 4].Y) * u;
            float yTop = verts[r * 4 + 1].Y + (verts[r * 4 + 2].Y - verts[r * 4 + 1].Y) * u;
            return yBottom + (yTop - yBottom) * t;
        }

        return new NavGraph(s.name, graphIndex, s.characterRadius, s.collisionMask, bounds,
            verts, vertStart, linkStart, targets.ToArray(), pa.ToArray(), pb.ToArray(),
            new int[nodeCount], new uint[nodeCount]);
    }

    /// <summary>True when every cell of the w x h block at c lies within tol of the bilinear surface through its corner cells.</summary>
    static bool IsPlanar(float[] vh, int nx, int c, int w, int h, float tol)
    {
        float h00 = vh[c], h10 = vh[c + w - 1], h01 = vh[c + (h - 1) * nx], h11 = vh[c + (h - 1) * nx + w - 1];
        for (int j = 0; j < h; j++)
        {
            float v = h == 1 ? 0f : (float)j / (h - 1);
            float a = h00 + (h01 - h00) * v, b = h10 + (h11 - h10) * v;
            int row = c + j * nx;
            for (int i = 0; i < w; i++)
            {
                float u = w == 1 ? 0f : (float)i / (w - 1);
                if (MathF.Abs(vh[row + i] - (a + (b - a) * u)) > tol) return false;
            }
        }
        return true;
    }
}
