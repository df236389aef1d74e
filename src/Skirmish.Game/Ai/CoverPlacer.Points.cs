using System.Runtime.CompilerServices;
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

    /// <summary>Faces whose normal rises more than this (45°) are ground, not an obstacle to stand against.</summary>
    const float PLACEMENT_MAX_FACE_NORMAL_Y = 0.7071f;
    static readonly RaycastHit[] placementHits = new RaycastHit[16];

    static float Reach(NavGraph graph) => 2f * graph.characterRadius;

    /// <summary>Each edge of the node's polygon, from vertex i − 1 to vertex i; the last closes back to vertex 0.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void HandleNodeCover(NavNode node, NavGraph graph, SampleJudge judge, List<Candidate> found)
    {
        int n = node.VertexCount;
        for (int i = 1; i <= n; i++)
            FindCoverPoints(node.GetVertex(i - 1), node.GetVertex(i % n), node.position, graph, judge, found);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void FindCoverPoints(Vector3 a, Vector3 b, Vector3 center, NavGraph graph, SampleJudge judge, List<Candidate> found)
    {
        int n = (int)MathF.Ceiling(Vector3.Distance(a, b) / COVER_POINT_SAMPLE_SPACING);
        if (n <= 0) return;
        var step = (b - a) / n;
        var outward = Vector3.Cross(step, Vector3.UnitY);
        // The threshold is on the unnormalised vectors: only a clearly inward side is turned round.
        if (Vector3.Dot(outward, a - center) < -1f) outward = -outward;
        if (outward.LengthSquared() < 1e-12f) return;
        outward = Vector3.Normalize(outward);
        float reach = Reach(graph);
        int mask = graph.collisionMask;
        samplesTotal += n;
        if (!judge.BeginEdge(a, b, step, outward) && !testEverySample) return;
        for (int k = testEverySample ? 0 : judge.Next(0); k < n; k = testEverySample ? k + 1 : judge.Next(k + 1))
        {
            var s = a + step * k;
            var ground = Vector3.Zero;
            var type = CoverPoint.Type.Crouch;
            var kind = testEverySample ? SampleKind.Test : judge.Classify(k, s, out ground, out type);
            if (kind == SampleKind.None) continue;
            if (kind == SampleKind.Test)
            {
                if (!Physics.Raycast(s + Vector3.UnitY * GROUND_PROBE_LIFT, -Vector3.UnitY, out var hit, GROUND_PROBE_LENGTH, mask, QueryTriggerInteraction.Ignore)
                    || SuitableCoverPoint(hit.point, outward, reach, mask) is not CoverPoint.Type tested) continue;
                ground = hit.point;
                type = tested;
            }
            found.Add(GenerateCoverPoint(ground, outward, type, reach, mask));
            k += FOUND_POINT_SKIP_SAMPLES;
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
        int n = Physics.SphereCastNonAlloc(h + Vector3.UnitY * PLACEMENT_HEIGHT, SPHERECAST_PLAYER_RADIUS, o, placementHits, reach, mask, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
        {
            if (placementHits[i].normal.Y >= PLACEMENT_MAX_FACE_NORMAL_Y) continue;
            var p = placementHits[i].point - o * SPHERECAST_PLAYER_RADIUS;
            h = new Vector3(p.X, h.Y, p.Z);
            break;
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
