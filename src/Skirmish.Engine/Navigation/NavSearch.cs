namespace Skirmish.Engine.Navigation;

/// <summary>Everything a search needs, copied when the request is made so that the worker reads no shared state but tags and penalties.</summary>
internal sealed class PathQuery
{
    public Vector3 start, end;
    public int graphMask = 1;
    public readonly uint[] tagPenalties = new uint[32];
    public NavEndPoint endPoint;
    public bool roundCorners;
    public float cornerRadius;
    public float arcStepDegrees = 20f;
    public bool vary;
    public float varyStrength, varyScale;
    public int varySeed;
    public float maxNearestNodeDistance = 100f;
    /// <summary>0: the end's node lies within <see cref="maxNearestNodeDistance"/> like the start's.</summary>
    public float maxEndNodeDistance;
    public bool endInStartArea;
}

/// <summary>A* over the nodes of one graph, string pulling through the portals, then the modifiers.</summary>
internal sealed class NavSearch
{
    [ThreadStatic] static NavSearch? threadInstance;

    /// <summary>The calling thread's search state (each worker keeps its own).</summary>
    public static NavSearch ForThread => threadInstance ??= new NavSearch();

    float[] g = Array.Empty<float>();
    int[] parentLink = Array.Empty<int>();
    int[] parent = Array.Empty<int>();
    Vector2[] entry = Array.Empty<Vector2>();
    int[] seen = Array.Empty<int>();
    int[] closed = Array.Empty<int>();
    int stamp;
    (float f, int node)[] heap = new (float, int)[256];
    int heapCount;
    readonly List<int> links = new();
    readonly List<Vector3> lefts = new(), rights = new();

    public int lastExpanded;

    public NavPath Run(IReadOnlyList<NavGraph?> graphs, PathQuery q)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        var p = Find(graphs, q);
        p.searchMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        return p;
    }

    NavPath Find(IReadOnlyList<NavGraph?> graphs, PathQuery q)
    {
        NavGraph? graph = null;
        int s = -1;
        Vector3 startOn = q.start;
        float bestD = float.MaxValue;
        bool anyGraph = false;
        for (int i = 0; i < graphs.Count; i++)
        {
            var gr = graphs[i];
            if (gr == null || (q.graphMask & (1 << i)) == 0 || gr.NodeCount == 0) continue;
            anyGraph = true;
            int n = gr.NearestIndex(q.start, q.maxNearestNodeDistance, out var on);
            if (n < 0) continue;
            float d = Vector3.Distance(on, q.start);
            if (d < bestD) { bestD = d; graph = gr; s = n; startOn = on; }
        }
        if (!anyGraph) return NavPath.Fail(q.start, q.end, $"No navigation graph with nodes matches the graph mask {q.graphMask}");
        if (graph == null) return NavPath.Fail(q.start, q.end, $"No node near the start point {q.start}");
        float endDistance = q.maxEndNodeDistance > 0f ? q.maxEndNodeDistance : q.maxNearestNodeDistance;
        int e = graph.NearestIndex(q.end, endDistance, out var endOn);
        // An agent that would rather get near its goal than nowhere ends in the part of the graph it can reach.
        if (q.endInStartArea && (e < 0 || graph.areas[e] != graph.areas[s]))
            e = graph.NearestIndex(q.end, float.PositiveInfinity, out endOn, graph.areas[s]);
        if (e < 0) return NavPath.Fail(q.start, q.end, $"No node near the end point {q.end}");
        if (graph.areas[s] != graph.areas[e])
            return NavPath.Fail(q.start, q.end, $"The end point {q.end} cannot be reached from the start point {q.start}");

        if (!AStar(graph, s, e, startOn, endOn, q))
            return NavPath.Fail(q.start, q.end, $"The end point {q.end} cannot be reached from the start point {q.start}");

        // Node chain, start to end.
        links.Clear();
        for (int v = e; v != s; v = parent[v]) links.Add(parentLink[v]);
        links.Reverse();
        var result = new NavPath { startPoint = q.start, endPoint = q.end, graphIndex = graph.graphIndex };
        result.path.Add(graph.GetNode(s));
        foreach (int l in links) result.path.Add(graph.GetNode(graph.linkTarget[l]));

        Funnel(graph, s, startOn, endOn, result.vectorPath);
        Smooth(graph, result.vectorPath, q);
        if (q.endPoint == NavEndPoint.Exact)
        {
            var last = result.vectorPath[^1];
            float dx = last.X - q.end.X, dz = last.Z - q.end.Z;
            // Inside the final node only the height changes; off it the exact point is reached by a last short leg.
            if (dx * dx + dz * dz < 1e-6f) result.vectorPath[^1] = q.end;
            else result.vectorPath.Add(q.end);
        }
        if (q.roundCorners && q.cornerRadius > 0f)
            RoundCorners(result.vectorPath, q.cornerRadius, q.arcStepDegrees);
        return result;
    }

    void Prepare(int n)
    {
        if (g.Length < n)
        {
            int size = Math.Max(n, g.Length * 2);
            g = new float[size];
            parentLink = new int[size];
            parent = new int[size];
            entry = new Vector2[size];
            seen = new int[size];
            closed = new int[size];
            stamp = 0;
        }
        if (++stamp == int.MaxValue)
        {
            Array.Clear(seen);
            Array.Clear(closed);
            stamp = 1;
        }
        heapCount = 0;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    bool AStar(NavGraph gr, int s, int e, Vector3 startP, Vector3 endP, PathQuery q)
    {
        Prepare(gr.NodeCount);
        var end2 = new Vector2(endP.X, endP.Z);
        const float K = NavGraph.COST_PER_METRE;
        var linkStart = gr.linkStart;
        var linkTarget = gr.linkTarget;
        var pa = gr.portalA;
        var pb = gr.portalB;
        var penalties = gr.penalties;
        var tags = gr.tags;
        var tagPen = q.tagPenalties;
        int st = stamp;
        lastExpanded = 0;

        g[s] = 0f;
        parent[s] = -1;
        entry[s] = new Vector2(startP.X, startP.Z);
        seen[s] = st;
        if (s == e) return true;
        Push(Vector2.Distance(entry[s], end2) * K, s);
        while (heapCount > 0)
        {
            int u = Pop();
            if (closed[u] == st) continue;
            closed[u] = st;
            lastExpanded++;
            if (u == e) return true;
            var from = entry[u];
            float gu = g[u];
            for (int l = linkStart[u]; l < linkStart[u + 1]; l++)
            {
                int v = linkTarget[l];
                if (closed[v] == st) continue;
                // Cross at the portal point nearest to where this node was entered: the legs form a real
                // path through the nodes, so the cost never undercuts the distance walked.
                var a = new Vector2(pa[l].X, pa[l].Z);
                var b = new Vector2(pb[l].X, pb[l].Z);
                var m = CrossingPoint(a, b, from, end2);
                float leg = Vector2.Distance(from, m);
                if (q.vary) leg *= VariationFactor(q, (from + m) * 0.5f);
                float cost = gu + leg * K + Volatile.Read(ref penalties[v]) + tagPen[Volatile.Read(ref tags[v]) & 31];
                float h;
                if (v == e)
                {
                    float last = Vector2.Distance(m, end2);
                    if (q.vary) last *= VariationFactor(q, (m + end2) * 0.5f);
                    cost += last * K;
                    h = 0f;
                }
                else h = Vector2.Distance(m, end2) * K;
                if (seen[v] == st && cost >= g[v]) continue;
                seen[v] = st;
                g[v] = cost;
                parent[v] = u;
                parentLink[v] = l;
                entry[v] = m;
                Push(cost + h, v);
            }
        }
        return false;
    }

    /// <summary>
    /// Where to cross portal (a, b) going from <paramref name="from"/> towards <paramref name="goal"/>: where the
    /// straight line meets the portal, else the endpoint with the shorter way round.
    /// </summary>
    static Vector2 CrossingPoint(Vector2 a, Vector2 b, Vector2 from, Vector2 goal)
    {
        var d = goal - from;
        var e = b - a;
        float den = d.X * e.Y - d.Y * e.X;
        if (MathF.Abs(den) > 1e-9f)
        {
            var w = a - from;
            float t = (w.X * e.Y - w.Y * e.X) / den;  // along from -> goal
            float u = (w.X * d.Y - w.Y * d.X) / den;  // along a -> b
            if (t >= 0f && t <= 1f && u >= 0f && u <= 1f) return a + e * u;
        }
        float da = Vector2.Distance(from, a) + Vector2.Distance(a, goal);
        float db = Vector2.Distance(from, b) + Vector2.Distance(b, goal);
        return da <= db ? a : b;
    }

    static float VariationFactor(PathQuery q, Vector2 p)
    {
        float n = ValueNoise(q.varySeed, p.X / q.varyScale, p.Y / q.varyScale);
        return 1f + q.varyStrength * n;
    }

    /// <summary>Smooth lattice noise in [0, 1].</summary>
    internal static float ValueNoise(int seed, float x, float z)
    {
        float fx = MathF.Floor(x), fz = MathF.Floor(z);
        int ix = (int)fx, iz = (int)fz;
        float tx = x - fx, tz = z - fz;
        tx = tx * tx * (3f - 2f * tx);
        tz = tz * tz * (3f - 2f * tz);
        float a = Lattice(seed, ix, iz), b = Lattice(seed, ix + 1, iz);
        float c = Lattice(seed, ix, iz + 1), d = Lattice(seed, ix + 1, iz + 1);
        return a + (b - a) * tx + (c - a) * tz + (a - b - c + d) * tx * tz;
    }

    static float Lattice(int seed, int x, int z)
    {
        uint h = (uint)seed * 0x9E3779B1u ^ (uint)x * 0x85EBCA77u ^ (uint)z * 0xC2B2AE3Du;
        h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }

    void Push(float f, int node)
    {
        if (heapCount == heap.Length) Array.Resize(ref heap, heap.Length * 2);
        int i = heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (heap[p].f <= f) break;
            heap[i] = heap[p];
            i = p;
        }
        heap[i] = (f, node);
    }

    int Pop()
    {
        int top = heap[0].node;
        var last = heap[--heapCount];
        int i = 0;
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= heapCount) break;
            if (c + 1 < heapCount && heap[c + 1].f < heap[c].f) c++;
            if (heap[c].f >= last.f) break;
            heap[i] = heap[c];
            i = c;
        }
        if (heapCount > 0) heap[i] = last;
        return top;
    }

    /// <summary>Positive when c lies to the left of the line from a to b, seen from above (x right, z forward).</summary>
    static float Cross(Vector3 a, Vector3 b, Vector3 c) => (b.X - a.X) * (c.Z - a.Z) - (b.Z - a.Z) * (c.X - a.X);

    static bool SameXZ(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) < 1e-5f && MathF.Abs(a.Z - b.Z) < 1e-5f;

    /// <summary>The shortest polyline through the portals of the node chain (the "simple stupid funnel").</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    void Funnel(NavGraph gr, int s, Vector3 start, Vector3 end, List<Vector3> output)
    {
        lefts.Clear();
        rights.Clear();
        lefts.Add(start);
        rights.Add(start);
        int u = s;
        foreach (int l in links)
        {
            var a = gr.portalA[l];
            var b = gr.portalB[l];
            // Seen from inside the node being left, the endpoint counter-clockwise of the other is on the left.
            if (Cross(gr.positions[u], a, b) > 0f) { lefts.Add(b); rights.Add(a); }
            else { lefts.Add(a); rights.Add(b); }
            u = gr.linkTarget[l];
        }
        lefts.Add(end);
        rights.Add(end);

        output.Add(start);
        Vector3 apex = start, left = start, right = start;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        int count = lefts.Count;
        for (int i = 1; i < count; i++)
        {
            var nl = lefts[i];
            var nr = rights[i];
            // Right side: move in when the new point narrows the funnel.
            if (Cross(apex, right, nr) >= 0f)
            {
                if (SameXZ(apex, right) || Cross(apex, left, nr) < 0f)
                {
                    right = nr;
                    rightIndex = i;
                }
                else
                {
                    // Crossed the left side: its point is a corner of the path.
                    output.Add(left);
                    apex = left;
                    apexIndex = leftIndex;
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
            if (Cross(apex, left, nl) <= 0f)
            {
                if (SameXZ(apex, left) || Cross(apex, right, nl) > 0f)
                {
                    left = nl;
                    leftIndex = i;
                }
                else
                {
                    output.Add(right);
                    apex = right;
                    apexIndex = rightIndex;
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }
        output.Add(end);
        // Drop repeated points (a corner met twice, or the end on the last corner); the end itself stays.
        int w = 1;
        for (int i = 1; i < output.Count; i++)
        {
            if (SameXZ(output[i], output[w - 1]) && w > 1) { output[w - 1] = output[i]; continue; }
            if (SameXZ(output[i], output[w - 1]) && i < output.Count - 1) continue;
            output[w++] = output[i];
        }
        output.RemoveRange(w, output.Count - w);
    }

    // ---- smoothing ----
    // The funnel gives the shortest way through the corridor A* chose, but a corridor of rectangles can
    // bend at a T-junction in open ground where a neighbouring corridor would not. Smoothing straightens
    // such bends with raycasts over the graph, and only where the new way costs no more than the old
    // (distance, penalties and tag penalties, route variation), so it never cuts through a penalised area.

    NavGraph? smoothGraph;
    PathQuery? smoothQuery;
    float rayCost;
    Action<int, float, Vector2>? costVisitor;

    /// <summary>Cost of the straight way from a to b, or infinity when it leaves the graph.</summary>
    float SegmentCost(Vector3 a, Vector3 b)
    {
        var gr = smoothGraph!;
        var a2 = new Vector2(a.X, a.Z);
        var b2 = new Vector2(b.X, b.Z);
        var d = b2 - a2;
        float len = d.Length();
        if (len < 1e-5f) return 0f;
        int start = gr.NodeAt(a2 + d / len * 1e-3f, a.Y, nodeCostFunc ??= NodeCost);
        if (start < 0) return float.PositiveInfinity;
        rayCost = 0f;
        costVisitor ??= (node, length, mid) =>
        {
            var q = smoothQuery!;
            float c = length * NavGraph.COST_PER_METRE;
            if (q.vary) c *= VariationFactor(q, mid);
            // Every node a leg goes through counts, the one it starts in too: a leg from a waypoint on an
            // edge may start inside a node the path so far only touched.
            c += NodeCost(node);
            rayCost += c;
        };
        return gr.Raycast(start, a2, b2, costVisitor, nodeCostFunc) ? rayCost : float.PositiveInfinity;
    }

    Func<int, float>? nodeCostFunc;

    float NodeCost(int node) =>
        Volatile.Read(ref smoothGraph!.penalties[node]) + smoothQuery!.tagPenalties[Volatile.Read(ref smoothGraph.tags[node]) & 31];

    /// <summary>A shortcut must stay on the graph; against an original leg the raycast could not follow, it never wins.</summary>
    static bool NoDearer(float shortcut, float original) =>
        float.IsFinite(shortcut) && float.IsFinite(original) && shortcut <= original * 1.00001f + 1f;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    void Smooth(NavGraph gr, List<Vector3> pts, PathQuery q)
    {
        if (pts.Count < 3) return;
        smoothGraph = gr;
        smoothQuery = q;
        Shortcut(pts);
        // Pull bends that lie in open ground towards their neighbours; bends at obstacle corners stay.
        for (int i = 1; i < pts.Count - 1; i++)
        {
            if (!InOpenGround(gr, pts[i])) continue;
            pts[i] = Pull(pts[i - 1], pts[i], pts[i + 1], forward: true);
            pts[i] = Pull(pts[i + 1], pts[i], pts[i - 1], forward: false);
        }
        Shortcut(pts);
        smoothGraph = null;
        smoothQuery = null;
    }

    /// <summary>Drops waypoints that a straight, no dearer leg can skip.</summary>
    void Shortcut(List<Vector3> pts)
    {
        int w = 1;
        int i = 0;
        while (i < pts.Count - 1)
        {
            int j = i + 1;
            float original = SegmentCost(pts[i], pts[j]);
            for (int k = i + 2; k < pts.Count; k++)
            {
                original += SegmentCost(pts[k - 1], pts[k]);
                if (!NoDearer(SegmentCost(pts[i], pts[k]), original)) break;
                j = k;
            }
            pts[w++] = pts[j];
            i = j;
        }
        pts.RemoveRange(w, pts.Count - w);
    }

    /// <summary>
    /// Slides bend c along its leg towards <paramref name="next"/> as far as the leg from <paramref name="anchor"/>
    /// stays clear and no dearer (forward), or the mirror case (backward).
    /// </summary>
    Vector3 Pull(Vector3 anchor, Vector3 c, Vector3 next, bool forward)
    {
        float baseCost = forward ? SegmentCost(anchor, c) : SegmentCost(c, anchor);
        if (float.IsPositiveInfinity(baseCost)) return c;
        float legLen = Horizontal(next - c);
        if (legLen < 0.05f) return c;
        if (PullOk(anchor, c, next, forward, baseCost, 1f)) return next;
        float lo = 0f, hi = 1f;
        for (int it = 0; it < 7 && (hi - lo) * legLen > 0.1f; it++)
        {
            float mid = 0.5f * (lo + hi);
            if (PullOk(anchor, c, next, forward, baseCost, mid)) lo = mid; else hi = mid;
        }
        return lo > 0f ? Vector3.Lerp(c, next, lo) : c;
    }

    bool PullOk(Vector3 anchor, Vector3 c, Vector3 next, bool forward, float baseCost, float t)
    {
        var p = Vector3.Lerp(c, next, t);
        float shortcut = forward ? SegmentCost(anchor, p) : SegmentCost(p, anchor);
        float original = baseCost + (forward ? SegmentCost(c, p) : SegmentCost(p, c));
        return NoDearer(shortcut, original);
    }

    /// <summary>True when the graph covers all around p: a bend there is not forced by an obstacle.</summary>
    static bool InOpenGround(NavGraph gr, Vector3 p)
    {
        const float R = 0.02f;
        return gr.NodeAt(new Vector2(p.X + R, p.Z + R), p.Y) >= 0 && gr.NodeAt(new Vector2(p.X - R, p.Z + R), p.Y) >= 0
            && gr.NodeAt(new Vector2(p.X + R, p.Z - R), p.Y) >= 0 && gr.NodeAt(new Vector2(p.X - R, p.Z - R), p.Y) >= 0;
    }

    /// <summary>
    /// Winds the path around each inner waypoint on the outer side of its turn, at <paramref name="radius"/>
    /// (less where the legs are too short), joining the circles with their common tangents.
    /// </summary>
    internal static void RoundCorners(List<Vector3> pts, float radius, float arcStepDegrees)
    {
        int n = pts.Count;
        if (n < 3) return;
        var rho = new float[n]; // signed radius: the tangent point lies at centre + rho * (left normal of the travel direction)
        for (int i = 1; i < n - 1; i++)
        {
            float turn = Cross(pts[i - 1], pts[i], pts[i + 1]);
            float lin = Horizontal(pts[i] - pts[i - 1]), lout = Horizontal(pts[i + 1] - pts[i]);
            if (lin < 1e-4f || lout < 1e-4f) continue;
            float sinTurn = turn / (lin * lout);
            if (MathF.Abs(sinTurn) < 1e-3f && Vector2.Dot(XZ(pts[i] - pts[i - 1]), XZ(pts[i + 1] - pts[i])) > 0f) continue;
            // Half of each leg at most, so neighbouring circles never overlap and tangents always exist.
            float r = MathF.Min(radius, 0.5f * MathF.Min(lin, lout));
            // A left turn goes round the post on its right.
            rho[i] = turn > 0f ? -r : r;
        }
        var result = new List<Vector3>(n * 4) { pts[0] };
        Vector2 prevExit = XZ(pts[0]);
        for (int i = 0; i < n - 1; i++)
        {
            // Tangent from circle i to circle i + 1.
            var p1 = XZ(pts[i]);
            var p2 = XZ(pts[i + 1]);
            var d = p2 - p1;
            float L = d.Length();
            Vector2 t1 = p1, t2 = p2;
            if (L > 1e-6f)
            {
                var dh = d / L;
                var perp = new Vector2(-dh.Y, dh.X);
                float k = (rho[i] - rho[i + 1]) / L;
                k = Math.Clamp(k, -1f, 1f);
                var nrm = dh * k + perp * MathF.Sqrt(1f - k * k);
                t1 = p1 + nrm * rho[i];
                t2 = p2 + nrm * rho[i + 1];
            }
            if (i > 0 && rho[i] != 0f) AddArc(result, p1, prevExit, t1, rho[i], pts[i].Y, arcStepDegrees);
            else if (i > 0) result.Add(pts[i]);
            prevExit = t2;
        }
        result.Add(pts[n - 1]);
        pts.Clear();
        pts.AddRange(result);
    }

    static void AddArc(List<Vector3> output, Vector2 c, Vector2 from, Vector2 to, float rho, float y, float stepDeg)
    {
        float a0 = MathF.Atan2(from.Y - c.Y, from.X - c.X);
        float a1 = MathF.Atan2(to.Y - c.Y, to.X - c.X);
        float r = MathF.Abs(rho);
        // rho < 0 is a left (counter-clockwise) turn, whose arc runs counter-clockwise too.
        float sweep = a1 - a0;
        if (rho < 0f) { while (sweep < 0f) sweep += MathF.Tau; }
        else { while (sweep > 0f) sweep -= MathF.Tau; }
        if (MathF.Abs(sweep) > MathF.PI * 1.999f) sweep = 0f;
        int steps = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(sweep) / (Math.Max(1f, stepDeg) * MathF.PI / 180f)));
        for (int k = 0; k <= steps; k++)
        {
            float a = a0 + sweep * k / steps;
            output.Add(new Vector3(c.X + MathF.Cos(a) * r, y, c.Y + MathF.Sin(a) * r));
        }
    }

    static Vector2 XZ(Vector3 v) => new(v.X, v.Z);
    static float Horizontal(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
}
