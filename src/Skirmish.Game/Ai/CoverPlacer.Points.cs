using Skirmish.Engine.Navigation;

namespace Skirmish.Game.Ai;

/// <summary>
/// Finding cover points: samples every 5 cm along each node edge, a ground probe under each, then a low
/// and a high test towards the outside of the node. An obstacle that stops the low test but not the high
/// one is low cover; a high one gives lean cover when one side of it is free.
/// </summary>
public partial class CoverPlacer
{
    /// <summary>A point found, before pruning.</summary>
    sealed class Candidate
    {
        public Vector3 position, forward;
        public CoverPoint.Type type;
        public bool pruned;
    }

    /// <summary>An edge of a node's polygon as it is sampled: from <see cref="a"/>, <see cref="samples"/> steps of <see cref="step"/>, facing <see cref="outward"/>.</summary>
    readonly struct Edge
    {
        public readonly Vector3 a, b, step, outward;
        public readonly int samples;

        public Edge(Vector3 a, Vector3 b, Vector3 step, Vector3 outward, int samples)
        {
            this.a = a; this.b = b; this.step = step; this.outward = outward; this.samples = samples;
        }
    }

    /// <summary>What the judge found for one sample of an edge.</summary>
    readonly record struct Verdict(int k, SampleKind kind, Vector3 ground, CoverPoint.Type type);

    /// <summary>Faces whose normal rises more than this (45°) are ground, not an obstacle to stand against.</summary>
    const float PLACEMENT_MAX_FACE_NORMAL_Y = 0.7071f;
    static readonly RaycastHit[] placementHits = new RaycastHit[16];

    static float Reach(NavGraph graph) => 2f * graph.characterRadius;

    /// <summary>
    /// The edges of every node in node order, each node's from vertex i − 1 to vertex i, the last closing back
    /// to vertex 0, sampled every 5 cm and facing the outside of the node.
    /// </summary>
    static List<Edge> Edges(NavGraph graph)
    {
        var edges = new List<Edge>(graph.NodeCount * 4);
        foreach (var node in graph.Nodes)
        {
            int count = node.VertexCount;
            var center = node.position;
            for (int i = 1; i <= count; i++)
            {
                var a = node.GetVertex(i - 1);
                var b = node.GetVertex(i % count);
                int n = (int)MathF.Ceiling(Vector3.Distance(a, b) / COVER_POINT_SAMPLE_SPACING);
                if (n <= 0) continue;
                var step = (b - a) / n;
                var outward = Vector3.Cross(step, Vector3.UnitY);
                // The threshold is on the unnormalised vectors: only a clearly inward side is turned round.
                if (Vector3.Dot(outward, a - center) < -1f) outward = -outward;
                if (outward.LengthSquared() < 1e-12f) continue;
                edges.Add(new Edge(a, b, step, Vector3.Normalize(outward), n));
            }
        }
        return edges;
    }

    /// <summary>
    /// The cover points along the edges of the infantry graph, in the order found; none stands on ground
    /// under the water (a swimmer takes no cover on the sea bed). The judges read the
    /// level's shapes on several threads; the engine's casts (for the samples left to them, and to place
    /// each point) run here, edge by edge in order, skipping 20 samples after each point found.
    /// </summary>
    List<Candidate> FindCoverPoints(NavGraph graph)
    {
        var edges = Edges(graph);
        float reach = Reach(graph);
        int mask = graph.collisionMask;
        samplesTotal = samplesTested = 0;
        foreach (var e in edges) samplesTotal += e.samples;
        var found = new List<Candidate>();
        if (testEverySample)
        {
            foreach (var e in edges)
            {
                var all = new List<Verdict>(e.samples);
                for (int k = 0; k < e.samples; k++) all.Add(new Verdict(k, SampleKind.Test, default, default));
                Place(e, all, reach, mask, found);
            }
            return found;
        }
        var shapes = new LevelShapes(mask, reach + SampleJudge.EPS);
        var verdicts = new List<Verdict>?[edges.Count];
        float water = waterHeight;
        Parallel.For(0, edges.Count, () => new SampleJudge(shapes, reach, water),
            (i, _, judge) => { verdicts[i] = judge.Judge(edges[i]); return judge; }, _ => { });
        for (int i = 0; i < edges.Count; i++)
            if (verdicts[i] != null) Place(edges[i], verdicts[i]!, reach, mask, found);
        return found;
    }

    /// <summary>Makes the points of one edge from its verdicts, asking the casts where the judge could not tell.</summary>
    void Place(in Edge e, List<Verdict> verdicts, float reach, int mask, List<Candidate> found)
    {
        int next = 0;
        foreach (var v in verdicts)
        {
            if (v.k < next) continue;
            var ground = v.ground;
            var type = v.type;
            if (v.kind == SampleKind.Test)
            {
                samplesTested++;
                var s = e.a + e.step * v.k;
                if (!Physics.Raycast(s + Vector3.UnitY * GROUND_PROBE_LIFT, -Vector3.UnitY, out var hit, GROUND_PROBE_LENGTH, mask, QueryTriggerInteraction.Ignore)
                    || hit.point.Y < waterHeight
                    || SuitableCoverPoint(hit.point, e.outward, reach, mask) is not CoverPoint.Type tested) continue;
                ground = hit.point;
                type = tested;
            }
            found.Add(GenerateCoverPoint(ground, e.outward, type, reach, mask));
            next = v.k + FOUND_POINT_SKIP_SAMPLES + 1;
        }
    }

    /// <summary>The kind of cover at ground point <paramref name="h"/> facing <paramref name="o"/>, or none.</summary>
    static CoverPoint.Type? SuitableCoverPoint(Vector3 h, Vector3 o, float reach, int mask)
    {
        const QueryTriggerInteraction SOLID = QueryTriggerInteraction.Ignore;
        if (!Physics.Raycast(h + Vector3.UnitY * COVER_POINT_LOW_HEIGHT, o, reach, mask, SOLID)) return null;
        var high = h + Vector3.UnitY * COVER_POINT_HIGH_HEIGHT;
        float highReach = 3f * reach;
        if (!Physics.SphereCast(high, SPHERECAST_RADIUS, o, out _, highReach, mask, SOLID)) return CoverPoint.Type.Crouch;
        // The soldier's right when facing the obstacle.
        var side = Vector3.Cross(Vector3.UnitY, o) * LEAN_DISTANCE;
        if (!Physics.SphereCast(high + side, SPHERECAST_RADIUS, o, out _, highReach, mask, SOLID)) return CoverPoint.Type.LeanRight;
        if (!Physics.SphereCast(high - side, SPHERECAST_RADIUS, o, out _, highReach, mask, SOLID)) return CoverPoint.Type.LeanLeft;
        return null;
    }

    /// <summary>
    /// A point half a metre from its obstacle (when a body-sized sphere finds it within reach), at the ground's
    /// height. The sphere rests on the ground it starts from, so its touches of ground (faces that look up)
    /// are passed over: the first touch of a steep face is the obstacle.
    /// </summary>
    static Candidate GenerateCoverPoint(Vector3 h, Vector3 o, CoverPoint.Type type, float reach, int mask)
    {
        var from = h + Vector3.UnitY * PLACEMENT_HEIGHT;
        if (Physics.SphereCast(from, SPHERECAST_PLAYER_RADIUS, o, out var first, reach, mask, QueryTriggerInteraction.Ignore))
        {
            var face = first;
            bool found = first.normal.Y < PLACEMENT_MAX_FACE_NORMAL_Y;
            if (!found)
            {
                // The nearest touch was ground: the obstacle is the first steep face among all touches.
                int n = Physics.SphereCastNonAlloc(from, SPHERECAST_PLAYER_RADIUS, o, placementHits, reach, mask, QueryTriggerInteraction.Ignore);
                for (int i = 0; i < n && !found; i++)
                    if (placementHits[i].normal.Y < PLACEMENT_MAX_FACE_NORMAL_Y) { face = placementHits[i]; found = true; }
            }
            if (found)
            {
                var p = face.point - o * SPHERECAST_PLAYER_RADIUS;
                h = new Vector3(p.X, h.Y, p.Z);
            }
        }
        return new Candidate { position = h, forward = o, type = type };
    }

    /// <summary>
    /// Of two points less than 0.8 m apart facing within 30° of each other, the earlier made goes. Points are
    /// taken in the order made and compared with every other point still standing; a grid finds the near ones.
    /// </summary>
    static void PruneCloseCoverPoints(List<Candidate> points)
    {
        var grid = new Dictionary<(int, int), List<int>>();
        (int, int) Cell(Vector3 p) => ((int)MathF.Floor(p.X / PRUNE_DISTANCE), (int)MathF.Floor(p.Z / PRUNE_DISTANCE));
        for (int i = 0; i < points.Count; i++)
        {
            var key = Cell(points[i].position);
            if (!grid.TryGetValue(key, out var list)) grid[key] = list = new List<int>();
            list.Add(i);
        }
        for (int i = 0; i < points.Count; i++)
        {
            var a = points[i];
            var (cx, cz) = Cell(a.position);
            bool prune = false;
            for (int dz = -1; dz <= 1 && !prune; dz++)
                for (int dx = -1; dx <= 1 && !prune; dx++)
                {
                    if (!grid.TryGetValue((cx + dx, cz + dz), out var list)) continue;
                    foreach (int j in list)
                    {
                        var b = points[j];
                        if (j == i || b.pruned) continue;
                        if (Vector3.Dot(b.forward, a.forward) >= CoverPoint.COS_MAX_COVER_ANGLE
                            && Vector3.Distance(a.position, b.position) < PRUNE_DISTANCE)
                        {
                            prune = true;
                            break;
                        }
                    }
                }
            a.pruned = prune;
        }
    }
}
