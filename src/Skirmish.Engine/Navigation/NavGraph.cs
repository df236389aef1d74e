namespace Skirmish.Engine.Navigation;

/// <summary>
/// One navigation graph: convex polygon nodes joined across shared edge segments (portals).
/// The structure never changes after it is built; tags and penalties may be set from the main thread
/// while searches read them on workers (single 32-bit writes, a stale read only costs path quality).
/// A navigation system that replays exactly lets its searches finish before such a write.
/// </summary>
public sealed class NavGraph
{
    /// <summary>Search costs are in thousandths of a metre, so a penalty of 1000 weighs like one metre of path.</summary>
    public const float COST_PER_METRE = 1000f;

    public readonly string name;
    /// <summary>Index of the graph; its mask bit is 1 &lt;&lt; index (0 infantry, 1 boats, 2 cars).</summary>
    public readonly int graphIndex;
    public readonly float characterRadius;
    /// <summary>Layer mask of the level geometry the graph was scanned from (for tools that cast against it).</summary>
    public readonly int collisionMask;
    /// <summary>The area the graph was built for.</summary>
    public readonly NavBounds bounds;

    internal readonly Vector3[] positions;
    internal readonly int[] vertStart;   // node i owns verts[vertStart[i] .. vertStart[i + 1])
    internal readonly Vector3[] verts;
    internal readonly int[] linkStart;   // node i owns links linkStart[i] .. linkStart[i + 1]
    internal readonly int[] linkTarget;
    internal readonly Vector3[] portalA, portalB;
    internal readonly uint[] penalties;
    internal readonly int[] tags;
    internal readonly int[] areas;       // connected component of each node
    /// <summary>The system whose searches read this graph now (set when it takes the graph).</summary>
    internal NavigationSystem? user;
    // Edge k of a node runs from verts[k] to the next vertex; inside is edgeN[k] . p <= edgeD[k].
    readonly Vector2[] edgeN;
    readonly float[] edgeD;
    readonly NavNode[] nodes;
    readonly NodeLookup lookup;

    public int graphMask => 1 << graphIndex;
    public int NodeCount => nodes.Length;
    public int LinkCount => linkTarget.Length;
    public IReadOnlyList<NavNode> Nodes => nodes;

    internal NavGraph(string name, int graphIndex, float characterRadius, int collisionMask, NavBounds bounds,
        Vector3[] verts, int[] vertStart, int[] linkStart, int[] linkTarget, Vector3[] portalA, Vector3[] portalB,
        int[] tags, uint[] penalties)
    {
        this.name = name;
        this.graphIndex = graphIndex;
        this.characterRadius = characterRadius;
        this.collisionMask = collisionMask;
        this.bounds = bounds;
        this.verts = verts;
        this.vertStart = vertStart;
        this.linkStart = linkStart;
        this.linkTarget = linkTarget;
        this.portalA = portalA;
        this.portalB = portalB;
        this.tags = tags;
        this.penalties = penalties;
        int n = vertStart.Length - 1;
        positions = new Vector3[n];
        nodes = new NavNode[n];
        for (int i = 0; i < n; i++)
        {
            var c = Vector3.Zero;
            for (int v = vertStart[i]; v < vertStart[i + 1]; v++) c += verts[v];
            positions[i] = c / (vertStart[i + 1] - vertStart[i]);
            nodes[i] = new NavNode(this, i);
        }
        edgeN = new Vector2[verts.Length];
        edgeD = new float[verts.Length];
        for (int i = 0; i < n; i++)
        {
            int s = vertStart[i], e = vertStart[i + 1];
            float area = 0f;
            for (int k = s; k < e; k++)
            {
                var p = verts[k];
                var q = verts[k + 1 < e ? k + 1 : s];
                area += p.X * q.Z - q.X * p.Z;
            }
            float wind = area >= 0f ? 1f : -1f;
            for (int k = s; k < e; k++)
            {
                var p = verts[k];
                var q = verts[k + 1 < e ? k + 1 : s];
                var ed = new Vector2(q.X - p.X, q.Z - p.Z);
                float el = ed.Length();
                var nrm = el < 1e-9f ? Vector2.Zero : new Vector2(ed.Y, -ed.X) / el * wind;
                edgeN[k] = nrm;
                edgeD[k] = nrm.X * p.X + nrm.Y * p.Z;
            }
        }
        areas = FindAreas();
        lookup = new NodeLookup(this);
    }

    /// <summary>Calls <paramref name="action"/> for every node, in index order.</summary>
    public void GetNodes(Action<NavNode> action)
    {
        foreach (var n in nodes) action(n);
    }

    public NavNode GetNode(int index) => nodes[index];

    /// <summary>
    /// The node closest to <paramref name="point"/> within <paramref name="maxDistance"/>, or null. Distance is
    /// to the nearest point of the node's polygon, with height differences weighed at
    /// <see cref="NEAREST_VERTICAL_WEIGHT"/> so that a swimmer finds the water node under it before a shore node.
    /// </summary>
    public NavNode? NearestNode(Vector3 point, float maxDistance = float.PositiveInfinity)
    {
        int i = lookup.Nearest(point, maxDistance, out _);
        return i < 0 ? null : nodes[i];
    }

    public const float NEAREST_VERTICAL_WEIGHT = 0.3f;

    internal int NearestIndex(Vector3 point, float maxDistance, out Vector3 closest, int area = -1)
    {
        int i = lookup.Nearest(point, maxDistance, out _, area);
        closest = i < 0 ? point : ClosestPointOnNode(i, point);
        return i;
    }

    /// <summary>The point of node <paramref name="i"/> nearest to <paramref name="p"/> in the ground plane, on the node's surface.</summary>
    internal Vector3 ClosestPointOnNode(int i, Vector3 p)
    {
        var q = ClosestXZ(i, p);
        return new Vector3(q.X, SurfaceHeight(i, q.X, q.Y), q.Y);
    }

    /// <summary>True when (x, z) lies in node i's polygon or within half a millimetre of it (rounding of points on edges).</summary>
    internal bool ContainsXZ(int i, float x, float z)
    {
        const float EPS = 5e-4f;
        for (int k = vertStart[i], e = vertStart[i + 1]; k < e; k++)
            if (edgeN[k].X * x + edgeN[k].Y * z - edgeD[k] > EPS) return false;
        return true;
    }

    internal Vector2 ClosestXZ(int i, Vector3 p)
    {
        if (ContainsXZ(i, p.X, p.Z)) return new Vector2(p.X, p.Z);
        int s = vertStart[i], e = vertStart[i + 1];
        var pt = new Vector2(p.X, p.Z);
        var best = pt;
        float bestD = float.MaxValue;
        for (int a = s; a < e; a++)
        {
            var u = new Vector2(verts[a].X, verts[a].Z);
            var w = verts[a + 1 < e ? a + 1 : s];
            var v = new Vector2(w.X, w.Z);
            var q = ClosestOnSegment(u, v, pt);
            float d = Vector2.DistanceSquared(q, pt);
            if (d < bestD) { bestD = d; best = q; }
        }
        return best;
    }

    /// <summary>Height of node i's surface at (x, z), from a fan of triangles over its vertices.</summary>
    internal float SurfaceHeight(int i, float x, float z)
    {
        int s = vertStart[i], e = vertStart[i + 1];
        var a = verts[s];
        float bestY = positions[i].Y, bestOut = float.MaxValue;
        for (int k = s + 1; k + 1 < e; k++)
        {
            var b = verts[k];
            var c = verts[k + 1];
            float det = (b.X - a.X) * (c.Z - a.Z) - (c.X - a.X) * (b.Z - a.Z);
            if (MathF.Abs(det) < 1e-9f) continue;
            float l1 = ((x - a.X) * (c.Z - a.Z) - (c.X - a.X) * (z - a.Z)) / det;
            float l2 = ((b.X - a.X) * (z - a.Z) - (x - a.X) * (b.Z - a.Z)) / det;
            float l0 = 1f - l1 - l2;
            float y = a.Y * l0 + b.Y * l1 + c.Y * l2;
            // Points on an edge or just outside (rounding) take the least-outside triangle.
            float outside = MathF.Max(0f, -MathF.Min(l0, MathF.Min(l1, l2)));
            if (outside < bestOut) { bestOut = outside; bestY = y; if (outside == 0f) break; }
        }
        return bestY;
    }

    /// <summary>
    /// Walks the ground-plane segment a -> b from node to node across portals. True when b is reached without
    /// leaving the graph. <paramref name="visit"/>, when given, gets each node crossed with the length of the
    /// piece inside it and the piece's midpoint, the first node included.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal bool Raycast(int startNode, Vector2 a, Vector2 b, Action<int, float, Vector2>? visit, Func<int, float>? prefer = null)
    {
        var d = b - a;
        float len = d.Length();
        int node = startNode;
        if (len < 1e-5f)
        {
            visit?.Invoke(node, 0f, a);
            return true;
        }
        var dir = d / len;
        float t0 = 0f;   // metres along the ray
        int came = -1;
        for (int guard = 0; guard < positions.Length + 1; guard++)
        {
            // Cyrus-Beck: the ray leaves the convex polygon through the edge it meets first; edges it
            // runs along (within rounding) do not stop it.
            float tExit = float.PositiveInfinity;
            for (int k = vertStart[node], e = vertStart[node + 1]; k < e; k++)
            {
                var nrm = edgeN[k];
                float den = nrm.X * dir.X + nrm.Y * dir.Y;
                if (den <= 1e-6f) continue;
                float t = (edgeD[k] - nrm.X * a.X - nrm.Y * a.Y) / den;
                if (t < tExit) tExit = t;
            }
            if (tExit >= len - 1e-4f)
            {
                visit?.Invoke(node, len - t0, a + dir * ((t0 + len) * 0.5f));
                return true;
            }
            if (tExit < t0) tExit = t0;
            visit?.Invoke(node, tExit - t0, a + dir * ((t0 + tExit) * 0.5f));
            var x = a + dir * tExit;
            // The next node must hold the point just past the exit: normally a neighbour across the portal
            // there; through a vertex, possibly a node touching only at that vertex. A ray along the edge
            // between two nodes is in both: take the one preferred (the cheaper).
            var ahead = x + dir * 1e-3f;
            int next = -1;
            float nextPref = float.MaxValue;
            for (int l = linkStart[node]; l < linkStart[node + 1]; l++)
            {
                int cand = linkTarget[l];
                if (cand == came || !ContainsXZ(cand, ahead.X, ahead.Y)) continue;
                var pa = new Vector2(portalA[l].X, portalA[l].Z);
                var pb = new Vector2(portalB[l].X, portalB[l].Z);
                if (Vector2.DistanceSquared(ClosestOnSegment(pa, pb, x), x) > 1e-6f) continue;
                float pref = prefer?.Invoke(cand) ?? 0f;
                if (next < 0 || pref < nextPref) { next = cand; nextPref = pref; }
            }
            if (next < 0)
            {
                int cand = NodeAt(ahead, SurfaceHeight(node, x.X, x.Y), prefer);
                if (cand >= 0 && cand != node && Vector2.DistanceSquared(ClosestXZ(cand, new Vector3(x.X, 0f, x.Y)), x) < 1e-6f)
                    next = cand;
            }
            if (next < 0) return false;
            came = node;
            node = next;
            t0 = tExit;
        }
        return false;
    }

    /// <summary>
    /// A node whose polygon holds (x, z), or -1. Of several (a point on a shared edge), the one preferred
    /// (the cheaper), then the one nearest in height to <paramref name="near"/>.
    /// </summary>
    internal int NodeAt(Vector2 p, float near, Func<int, float>? prefer = null)
    {
        int best = -1;
        float bestPref = float.MaxValue, bestDy = float.MaxValue;
        lookup.Bucket(p, out int from, out int to);
        for (int k = from; k < to; k++)
        {
            int i = lookup.Item(k);
            if (!ContainsXZ(i, p.X, p.Y)) continue;
            float pref = prefer?.Invoke(i) ?? 0f;
            float dy = MathF.Abs(SurfaceHeight(i, p.X, p.Y) - near);
            if (pref < bestPref || (pref == bestPref && dy < bestDy))
            {
                best = i;
                bestPref = pref;
                bestDy = dy;
            }
        }
        return best;
    }

    internal static Vector2 ClosestOnSegment(Vector2 a, Vector2 b, Vector2 p)
    {
        var d = b - a;
        float len2 = d.LengthSquared();
        if (len2 < 1e-12f) return a;
        float t = Math.Clamp(Vector2.Dot(p - a, d) / len2, 0f, 1f);
        return a + d * t;
    }

    int[] FindAreas()
    {
        int n = positions.Length;
        var area = new int[n];
        Array.Fill(area, -1);
        var stack = new Stack<int>();
        int next = 0;
        for (int i = 0; i < n; i++)
        {
            if (area[i] >= 0) continue;
            area[i] = next;
            stack.Push(i);
            while (stack.Count > 0)
            {
                int u = stack.Pop();
                for (int l = linkStart[u]; l < linkStart[u + 1]; l++)
                {
                    int v = linkTarget[l];
                    if (area[v] < 0) { area[v] = next; stack.Push(v); }
                }
            }
            next++;
        }
        return area;
    }

    /// <summary>Buckets of nodes over a uniform ground-plane grid, for nearest-node queries.</summary>
    sealed class NodeLookup
    {
        readonly NavGraph g;
        readonly float ox, oz, cell;
        readonly int nx, nz;
        readonly int[] cellStart;
        readonly int[] items;

        public NodeLookup(NavGraph g)
        {
            this.g = g;
            int n = g.positions.Length;
            float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
            foreach (var v in g.verts)
            {
                minX = MathF.Min(minX, v.X); maxX = MathF.Max(maxX, v.X);
                minZ = MathF.Min(minZ, v.Z); maxZ = MathF.Max(maxZ, v.Z);
            }
            if (n == 0) { minX = minZ = 0f; maxX = maxZ = 1f; }
            float area = MathF.Max((maxX - minX) * (maxZ - minZ), 1f);
            // About two nodes per bucket, but never buckets smaller than 2 m.
            cell = MathF.Max(2f, MathF.Sqrt(area / Math.Max(1, n) * 2f));
            ox = minX; oz = minZ;
            nx = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / cell) + 1);
            nz = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / cell) + 1);
            var counts = new int[nx * nz + 1];
            ForEachCell((c, _) => counts[c + 1]++);
            for (int i = 0; i < nx * nz; i++) counts[i + 1] += counts[i];
            cellStart = (int[])counts.Clone();
            items = new int[counts[nx * nz]];
            var fill = (int[])counts.Clone();
            ForEachCell((c, node) => items[fill[c]++] = node);
        }

        void ForEachCell(Action<int, int> f)
        {
            int n = g.positions.Length;
            for (int i = 0; i < n; i++)
            {
                float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
                for (int v = g.vertStart[i]; v < g.vertStart[i + 1]; v++)
                {
                    var p = g.verts[v];
                    minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
                    minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
                }
                int x0 = CellX(minX), x1 = CellX(maxX), z0 = CellZ(minZ), z1 = CellZ(maxZ);
                for (int cz = z0; cz <= z1; cz++)
                    for (int cx = x0; cx <= x1; cx++)
                        f(cz * nx + cx, i);
            }
        }

        /// <summary>The range of <see cref="Item"/> indices listing the nodes whose bounds may hold p.</summary>
        public void Bucket(Vector2 p, out int from, out int to)
        {
            int c = CellZ(p.Y) * nx + CellX(p.X);
            from = cellStart[c];
            to = cellStart[c + 1];
        }

        public int Item(int k) => items[k];

        int CellX(float x) => Math.Clamp((int)MathF.Floor((x - ox) / cell), 0, nx - 1);
        int CellZ(float z) => Math.Clamp((int)MathF.Floor((z - oz) / cell), 0, nz - 1);

        /// <summary>The nearest node within the distance, of the given connected area only when area ≥ 0.</summary>
        public int Nearest(Vector3 p, float maxDistance, out float distance, int area = -1)
        {
            int best = -1;
            float bestD = maxDistance;
            distance = float.PositiveInfinity;
            float outX = MathF.Max(0f, MathF.Max(ox - p.X, p.X - (ox + nx * cell)));
            float outZ = MathF.Max(0f, MathF.Max(oz - p.Z, p.Z - (oz + nz * cell)));
            if (outX * outX + outZ * outZ > maxDistance * maxDistance || g.positions.Length == 0) return -1;
            int cx = CellX(p.X), cz = CellZ(p.Z);
            // Horizontal distance from p to the nearest cell outside the ring searched so far.
            float fx = (p.X - ox) / cell - cx, fz = (p.Z - oz) / cell - cz;
            int maxRing = Math.Max(nx, nz);
            for (int ring = 0; ring <= maxRing; ring++)
            {
                if (ring > 0)
                {
                    // Anything in ring r or beyond is at least this far away horizontally.
                    float edge = (ring - 1) * cell + MathF.Min(MathF.Min(fx, 1f - fx), MathF.Min(fz, 1f - fz)) * cell;
                    // A point outside the grid is farther still, but this bound stays sound.
                    if (edge > bestD) break;
                }
                for (int z = cz - ring; z <= cz + ring; z++)
                {
                    if (z < 0 || z >= nz) continue;
                    bool edgeRow = z == cz - ring || z == cz + ring;
                    for (int x = cx - ring; x <= cx + ring; x += edgeRow ? 1 : 2 * ring)
                    {
                        if (x >= 0 && x < nx) Visit(z * nx + x, p, area, ref best, ref bestD);
                        if (ring == 0) break;
                    }
                }
            }
            distance = bestD;
            return best;
        }

        void Visit(int c, Vector3 p, int area, ref int best, ref float bestD)
        {
            for (int k = cellStart[c]; k < cellStart[c + 1]; k++)
            {
                int i = items[k];
                if (area >= 0 && g.areas[i] != area) continue;
                var q = g.ClosestXZ(i, p);
                float dx = q.X - p.X, dz = q.Y - p.Z;
                float h2 = dx * dx + dz * dz;
                if (h2 > bestD * bestD) continue;
                float dy = (g.SurfaceHeight(i, q.X, q.Y) - p.Y) * NEAREST_VERTICAL_WEIGHT;
                float d = MathF.Sqrt(h2 + dy * dy);
                if (d < bestD || (d == bestD && i < best)) { bestD = d; best = i; }
            }
        }
    }
}

/// <summary>A node of a <see cref="NavGraph"/>: a convex polygon with a centre, a tag and a penalty.</summary>
public sealed class NavNode
{
    public readonly NavGraph graph;
    public readonly int nodeIndex;

    internal NavNode(NavGraph graph, int nodeIndex) { this.graph = graph; this.nodeIndex = nodeIndex; }

    /// <summary>Centre of the polygon (the mean of its vertices), world coordinates.</summary>
    public Vector3 position => graph.positions[nodeIndex];

    public int VertexCount => graph.vertStart[nodeIndex + 1] - graph.vertStart[nodeIndex];

    public Vector3 GetVertex(int i)
    {
        if ((uint)i >= (uint)VertexCount) throw new ArgumentOutOfRangeException(nameof(i));
        return graph.verts[graph.vertStart[nodeIndex] + i];
    }

    public Vector3[] GetVertices() => graph.verts.AsSpan(graph.vertStart[nodeIndex], VertexCount).ToArray();

    /// <summary>A small whole number (0 .. 31) whose traversal penalty each requester chooses.</summary>
    public int Tag
    {
        get => Volatile.Read(ref graph.tags[nodeIndex]);
        set
        {
            graph.user?.BeforeGraphWrite();
            Volatile.Write(ref graph.tags[nodeIndex], Math.Clamp(value, 0, 31));
        }
    }

    /// <summary>Added to the cost of entering this node (cost units: <see cref="NavGraph.COST_PER_METRE"/>).</summary>
    public uint Penalty
    {
        get => Volatile.Read(ref graph.penalties[nodeIndex]);
        set
        {
            graph.user?.BeforeGraphWrite();
            Volatile.Write(ref graph.penalties[nodeIndex], value);
        }
    }

    /// <summary>Nodes reachable from this one form one area; a path exists only within an area.</summary>
    public int Area => graph.areas[nodeIndex];

    public int NeighbourCount => graph.linkStart[nodeIndex + 1] - graph.linkStart[nodeIndex];

    public NavNode GetNeighbour(int i) => graph.GetNode(graph.linkTarget[graph.linkStart[nodeIndex] + i]);

    /// <summary>The shared edge segment to neighbour <paramref name="i"/>.</summary>
    public (Vector3 a, Vector3 b) GetPortal(int i)
    {
        int l = graph.linkStart[nodeIndex] + i;
        return (graph.portalA[l], graph.portalB[l]);
    }

    public bool ContainsPoint(Vector3 p) => graph.ContainsXZ(nodeIndex, p.X, p.Z);

    public Vector3 ClosestPointOnNode(Vector3 p) => graph.ClosestPointOnNode(nodeIndex, p);

    public override string ToString() => $"{graph.name} node {nodeIndex}";
}
