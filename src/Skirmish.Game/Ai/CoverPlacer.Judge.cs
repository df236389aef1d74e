using System.Runtime.CompilerServices;

namespace Skirmish.Game.Ai;

/// <summary>
/// Answers the tests of a sample from the level's shapes where the answer is clear, so that the engine's
/// casts run only for the few samples near an edge of some shape. Obstacles are read as upright prisms
/// (boxes and columns at their true footprints, anything else at its bounds, which only rules tests out),
/// the terrain at its exact surface; every answer keeps a margin, and where one is not clear the sample
/// is left to the casts. So the points found are those the casts would find at every sample.
/// Along an edge the terrain changes no faster than its slope, so a clear answer of the terrain also
/// holds for the next samples as far as its margin allows.
/// </summary>
public partial class CoverPlacer
{
    enum SampleKind
    {
        /// <summary>Gives no cover point.</summary>
        None,
        /// <summary>Gives a point of the type found.</summary>
        Cover,
        /// <summary>Not clear: the engine's casts decide.</summary>
        Test,
    }

    /// <summary>Judges the samples of one edge at a time; each thread has its own.</summary>
    sealed class SampleJudge
    {
        /// <summary>Slack on obstacle shapes, far above rounding.</summary>
        public const float EPS = 0.01f;
        /// <summary>Slack on terrain heights between this reading of the surface and the engine's casts.</summary>
        const float TERRAIN_EPS = 0.001f;
        /// <summary>A high test's sphere must start clearly above the ground: one touching it at the start passes over it.</summary>
        const float HIGH_START_CLEARANCE = SPHERECAST_RADIUS + 0.15f;

        readonly float reach, highReach, waterHeight;
        readonly Obstacle[] obstacles;
        readonly Dictionary<(int, int), List<int>> buckets;
        readonly Terrain[] terrains;
        readonly int[] seen;
        int stamp;

        // The edge being sampled.
        Vector3 edgeA, edgeB, o, side;
        Vector2 o2, along;
        float sampleLength;
        readonly List<int> nearLow = new(), nearHigh = new();
        /// <summary>Sample ranges, [first, last], within the reach of an obstacle of <see cref="nearLow"/>; outside them only the terrain counts.</summary>
        readonly List<(int first, int last)> zones = new();
        bool highListed;
        /// <summary>The terrain may rise 0.7 m within the reach somewhere along the edge: in these sample ranges, [first, last].</summary>
        bool steep;
        readonly List<(int first, int last)> steepRanges = new();
        /// <summary>The one terrain the edge's tests reach, when it can answer for them.</summary>
        Terrain? ground;
        float highMinX, highMaxX, highMinZ, highMaxZ;
        /// <summary>How fast the terrain's answers change per metre along the edge.</summary>
        float drift;
        bool driftKnown;
        /// <summary>Samples before these indices, standing on the terrain, are known to miss it with the low test, or to have all three high tests blocked by it.</summary>
        int lowMissUntil, blockedUntil;

        /// <summary>Samples found to give a point without the casts.</summary>
        public long decided;

        public SampleJudge(LevelShapes shapes, float reach, float waterHeight)
        {
            this.reach = reach;
            this.waterHeight = waterHeight;
            highReach = 3f * reach;
            obstacles = shapes.obstacles;
            buckets = shapes.buckets;
            terrains = shapes.terrains;
            seen = new int[obstacles.Length];
        }

        /// <summary>The samples of the edge that may give a point, in order: each found to, or left to the casts.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public List<Verdict>? Judge(in Edge e)
        {
            if (!BeginEdge(e.a, e.b, e.step, e.outward)) return null;
            List<Verdict>? verdicts = null;
            for (int k = Next(0); k < e.samples; k = Next(k + 1))
            {
                var kind = Judge(k, e.a + e.step * k, out var groundPoint, out var type);
                if (kind == SampleKind.None) continue;
                if (kind == SampleKind.Cover) decided++;
                (verdicts ??= new List<Verdict>()).Add(new Verdict(k, kind, groundPoint, type));
            }
            return verdicts;
        }

        static int Cell(float v) => LevelShapes.Cell(v);

        /// <summary>Gets ready for the samples of edge a → b (one <paramref name="step"/> apart) facing <paramref name="outward"/>; false when none can give a point.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        bool BeginEdge(Vector3 a, Vector3 b, Vector3 step, Vector3 outward)
        {
            edgeA = a; edgeB = b; o = outward;
            o2 = new Vector2(o.X, o.Z);
            side = Vector3.Cross(Vector3.UnitY, o) * LEAN_DISTANCE;
            sampleLength = step.Length();
            along = sampleLength > 0f ? new Vector2(step.X, step.Z) / sampleLength : Vector2.Zero;
            lowMissUntil = blockedUntil = 0;
            highListed = driftKnown = false;

            // What the ground probes and the low rays may meet.
            Rect(a, b, o * reach, 0f, out float minX, out float maxX, out float minZ, out float maxZ);
            float minY = MathF.Min(a.Y, b.Y) + GROUND_PROBE_LIFT - GROUND_PROBE_LENGTH;
            float maxY = MathF.Max(a.Y, b.Y) + GROUND_PROBE_LIFT + COVER_POINT_LOW_HEIGHT;
            List(nearLow, minX, maxX, minZ, maxZ, minY, maxY);
            zones.Clear();
            foreach (int i in nearLow)
            {
                // The ground probe (at the sample) and the low ray (out to the reach) can only meet an obstacle this near.
                if (!obstacles[i].Near(a.X, a.Z, step.X, step.Z, reach + 2f * EPS, out float t0, out float t1)) continue;
                zones.Add(((int)MathF.Max(MathF.Floor(t0) - 1f, 0f), (int)MathF.Min(MathF.Ceiling(t1) + 1f, int.MaxValue / 2)));
            }
            zones.Sort();
            steepRanges.Clear();
            float minSlope = (COVER_POINT_LOW_HEIGHT - TERRAIN_EPS) / reach;
            foreach (var t in terrains)
            {
                if (t.MaxSlopeAlong(o2, minX - EPS, maxX + EPS, minZ - EPS, maxZ + EPS) <= minSlope) continue;
                // Off the field the edge cells stand for the ground, so every sample may count there.
                if (!t.Covers(minX - EPS, maxX + EPS, minZ - EPS, maxZ + EPS)) steepRanges.Add((0, int.MaxValue / 2));
                else t.SteepRanges(o2, minSlope, a, step, o * reach, EPS, minX - EPS, maxX + EPS, minZ - EPS, maxZ + EPS, steepRanges);
            }
            steepRanges.Sort();
            steep = steepRanges.Count > 0;

            // Everything the high tests read, with their side offsets.
            Rect(a, b, o * highReach, LEAN_DISTANCE + SPHERECAST_RADIUS + EPS, out highMinX, out highMaxX, out highMinZ, out highMaxZ);
            ground = terrains.Length == 1 && terrains[0].Covers(highMinX, highMaxX, highMinZ, highMaxZ) ? terrains[0] : null;
            return zones.Count > 0 || steep;
        }

        /// <summary>The first sample from <paramref name="k"/> on that may give a point: near an obstacle, or on steep terrain not yet ruled out.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        int Next(int k) => Math.Min(First(zones, k), First(steepRanges, Math.Max(k, Math.Max(lowMissUntil, blockedUntil))));

        /// <summary>The first index from <paramref name="k"/> on within one of the ranges (sorted by their first index).</summary>
        static int First(List<(int first, int last)> ranges, int k)
        {
            foreach (var (first, last) in ranges)
                if (last >= k) return Math.Max(first, k);
            return int.MaxValue;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void List(List<int> into, float minX, float maxX, float minZ, float maxZ, float minY, float maxY)
        {
            into.Clear();
            stamp++;
            for (int z = Cell(minZ - EPS); z <= Cell(maxZ + EPS); z++)
                for (int x = Cell(minX - EPS); x <= Cell(maxX + EPS); x++)
                {
                    if (!buckets.TryGetValue((x, z), out var l)) continue;
                    foreach (int i in l)
                    {
                        if (seen[i] == stamp) continue;
                        seen[i] = stamp;
                        var ob = obstacles[i];
                        if (ob.maxX + EPS < minX || ob.minX - EPS > maxX || ob.maxZ + EPS < minZ || ob.minZ - EPS > maxZ
                            || ob.top + EPS < minY || ob.bottom - EPS > maxY) continue;
                        into.Add(i);
                    }
                }
        }

        /// <summary>Ground-plane box of the edge a → b swept by <paramref name="sweep"/>, widened by <paramref name="widen"/>.</summary>
        static void Rect(Vector3 a, Vector3 b, Vector3 sweep, float widen, out float minX, out float maxX, out float minZ, out float maxZ)
        {
            minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(a.X, b.X) + sweep.X) - widen;
            maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(a.X, b.X) + sweep.X) + widen;
            minZ = MathF.Min(MathF.Min(a.Z, b.Z), MathF.Min(a.Z, b.Z) + sweep.Z) - widen;
            maxZ = MathF.Max(MathF.Max(a.Z, b.Z), MathF.Max(a.Z, b.Z) + sweep.Z) + widen;
        }

        void ListHigh()
        {
            if (highListed) return;
            highListed = true;
            float minY = MathF.Min(edgeA.Y, edgeB.Y) + GROUND_PROBE_LIFT - GROUND_PROBE_LENGTH + COVER_POINT_HIGH_HEIGHT - SPHERECAST_RADIUS;
            float maxY = MathF.Max(edgeA.Y, edgeB.Y) + GROUND_PROBE_LIFT + COVER_POINT_HIGH_HEIGHT + SPHERECAST_RADIUS;
            List(nearHigh, highMinX, highMaxX, highMinZ, highMaxZ, minY, maxY);
        }

        void Drift()
        {
            if (driftKnown || ground == null) return;
            driftKnown = true;
            drift = 2f * ground.MaxSlopeAlong(along, highMinX, highMaxX, highMinZ, highMaxZ, absolute: true) + 1e-3f;
        }

        /// <summary>
        /// Sample <paramref name="k"/> of the edge, at <paramref name="s"/>. For <see cref="SampleKind.Cover"/>,
        /// <paramref name="groundPoint"/> is the ground found under it and <paramref name="type"/> the kind of cover.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        SampleKind Judge(int k, Vector3 s, out Vector3 groundPoint, out CoverPoint.Type type)
        {
            groundPoint = default;
            type = default;
            // Outside an obstacle's zone only the terrain counts; off the steep ranges it cannot stop the low ray.
            bool nearObstacle = First(zones, k) == k, onSteep = First(steepRanges, k) == k;
            if (!Ground(s, nearObstacle, out float h, out bool onTerrain)) return SampleKind.Test;
            if (float.IsNegativeInfinity(h)) return SampleKind.None;
            // No point stands under the water; right at its surface only the probe itself can tell.
            if (MathF.Abs(h - waterHeight) <= TERRAIN_EPS) return SampleKind.Test;
            if (h < waterHeight) return SampleKind.None;
            if (onTerrain && k < blockedUntil) return SampleKind.None;
            switch (LowTest(k, s, ref h, onTerrain, nearObstacle, onSteep))
            {
                case Answer.Miss: return SampleKind.None;
                case Answer.Unknown: return SampleKind.Test;
            }
            // The ground on an obstacle's top is where the engine's probe puts it, to its last digit: the casts decide.
            if (!onTerrain) return SampleKind.Test;
            if (ground != null && TerrainBlocksAll(k, s, h)) return SampleKind.None;
            // From here the terrain's own casts may be asked, so the ground is taken exactly as the probe finds it.
            if (ground != null && !ground.Probe(s, out h)) return SampleKind.Test;

            ListHigh();
            float y = h + COVER_POINT_HIGH_HEIGHT;
            CoverPoint.Type? found = null;
            switch (HighTest(s, y))
            {
                case Answer.Miss: found = CoverPoint.Type.Crouch; break;
                case Answer.Unknown: return SampleKind.Test;
            }
            if (found == null)
                switch (HighTest(s + side, y))
                {
                    case Answer.Miss: found = CoverPoint.Type.LeanRight; break;
                    case Answer.Unknown: return SampleKind.Test;
                }
            if (found == null)
                switch (HighTest(s - side, y))
                {
                    case Answer.Miss: found = CoverPoint.Type.LeanLeft; break;
                    case Answer.Unknown: return SampleKind.Test;
                }
            if (found is not CoverPoint.Type t) return SampleKind.None;
            groundPoint = new Vector3(s.X, h, s.Z);
            type = t;
            return SampleKind.Cover;
        }

        /// <summary>
        /// Where the probe from 2 m above the sample, 10 m down, meets the ground: the terrain or the flat top of
        /// an upright box (negative infinity when it meets nothing). False when that is not clear.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        bool Ground(Vector3 s, bool nearObstacle, out float h, out bool onTerrain)
        {
            float probeTop = s.Y + GROUND_PROBE_LIFT, probeBottom = probeTop - GROUND_PROBE_LENGTH;
            h = float.NegativeInfinity;
            onTerrain = false;
            if (terrains.Length > 1) return false;
            if (terrains.Length == 1)
            {
                var t = terrains[0];
                if (!t.Covers(s.X, s.X, s.Z, s.Z)) return false;
                float th = t.Height(s.X, s.Z);
                if (th > probeTop - TERRAIN_EPS || MathF.Abs(th - probeBottom) <= TERRAIN_EPS) return false;
                if (th > probeBottom) { h = th; onTerrain = true; }
            }
            if (!nearObstacle) return true;
            foreach (int i in nearLow)
            {
                var ob = obstacles[i];
                if (ob.top + EPS < probeBottom || ob.bottom - EPS > probeTop || ob.Distance(s.X, s.Z) > EPS) continue;
                if (!ob.FlatTop || ob.Distance(s.X, s.Z) > -EPS || ob.top > probeTop - EPS || ob.top < probeBottom + EPS) return false;
                if (ob.top > h - EPS) onTerrain = false;
                h = MathF.Max(h, ob.top);
            }
            return true;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        /// <summary>The low test; where only the terrain's own ray can tell, <paramref name="h"/> becomes the ground exactly as the probe finds it.</summary>
        Answer LowTest(int k, Vector3 s, ref float h, bool onTerrain, bool nearObstacle, bool onSteep)
        {
            float y = h + COVER_POINT_LOW_HEIGHT;
            var answer = Answer.Miss;
            if (nearObstacle)
                foreach (int i in nearLow)
                    answer = Combine(answer, obstacles[i].Ray(s.X, s.Z, y, o.X * reach, o.Z * reach, EPS));
            if (answer == Answer.Hit || !onSteep || (onTerrain && k < lowMissUntil) || !TerrainMayRise(s)) return answer;
            if (ground == null) return Combine(answer, Answer.Unknown);
            float rise = ground.MaxAlong(s.X, s.Z, o2, reach) - h;
            if (rise > COVER_POINT_LOW_HEIGHT + TERRAIN_EPS) return Answer.Hit;
            if (rise > COVER_POINT_LOW_HEIGHT - TERRAIN_EPS)
            {
                if (!onTerrain || !ground.Probe(s, out h)) return Answer.Unknown;
                return ground.Ray(new Vector3(s.X, h + COVER_POINT_LOW_HEIGHT, s.Z), o, reach) ? Answer.Hit : answer;
            }
            if (onTerrain) lowMissUntil = SkipTo(k, COVER_POINT_LOW_HEIGHT - TERRAIN_EPS - rise);
            return answer;
        }

        static Answer Combine(Answer a, Answer b) =>
            a == Answer.Hit || b == Answer.Hit ? Answer.Hit : a == Answer.Unknown || b == Answer.Unknown ? Answer.Unknown : Answer.Miss;

        /// <summary>True when the terrain under the sample's low ray may rise 0.7 m within the reach.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        bool TerrainMayRise(Vector3 s)
        {
            float ex = s.X + o.X * reach, ez = s.Z + o.Z * reach;
            float minX = MathF.Min(s.X, ex) - EPS, maxX = MathF.Max(s.X, ex) + EPS, minZ = MathF.Min(s.Z, ez) - EPS, maxZ = MathF.Max(s.Z, ez) + EPS;
            foreach (var t in terrains)
                if (t.MaxSlopeAlong(o2, minX, maxX, minZ, maxZ) * reach > COVER_POINT_LOW_HEIGHT - TERRAIN_EPS) return true;
            return false;
        }

        /// <summary>The index of the first sample after <paramref name="k"/> that a terrain answer with this margin may not hold for.</summary>
        int SkipTo(int k, float margin)
        {
            Drift();
            if (sampleLength <= 0f) return k + 1;
            return k + 1 + (int)Math.Min(margin / drift / sampleLength, 1e6);
        }

        /// <summary>
        /// True when the terrain alone, clearly, stands in the way of all three high tests of a sample on it;
        /// the answer is then carried to the next samples as far as its margin allows.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        bool TerrainBlocksAll(int k, Vector3 s, float h)
        {
            float line = h + COVER_POINT_HIGH_HEIGHT;
            float margin = float.MaxValue;
            for (int c = -1; c <= 1; c++)
            {
                var p = s + side * c;
                float start = line - HIGH_START_CLEARANCE - ground!.Height(p.X, p.Z);
                if (start <= 0f) return false;
                // The far end is usually the highest; the whole line only when it is not clearly above.
                float above = ground.Height(p.X + o.X * highReach, p.Z + o.Z * highReach) - line - TERRAIN_EPS;
                if (above <= 0f) above = ground.MaxAlong(p.X, p.Z, o2, highReach) - line - TERRAIN_EPS;
                if (above <= 0f) return false;
                margin = MathF.Min(margin, MathF.Min(above, start));
            }
            blockedUntil = SkipTo(k, margin);
            return true;
        }

        /// <summary>The high test from <paramref name="p"/> at height <paramref name="y"/>: a sphere swept outwards for three times the reach.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        Answer HighTest(Vector3 p, float y)
        {
            var answer = TerrainSweep(p, y);
            if (answer == Answer.Hit) return answer;
            foreach (int i in nearHigh)
            {
                answer = Combine(answer, obstacles[i].Sweep(p.X, p.Z, y, o.X * highReach, o.Z * highReach, SPHERECAST_RADIUS, EPS));
                if (answer == Answer.Hit) return answer;
            }
            return answer;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        Answer TerrainSweep(Vector3 p, float y)
        {
            if (terrains.Length == 0) return Answer.Miss;
            if (ground == null) return Answer.Unknown;
            const float R = SPHERECAST_RADIUS;
            // A sphere touching the ground at the start passes over it: only the field's own sweep can tell.
            if (ground.Height(p.X, p.Z) < y - HIGH_START_CLEARANCE)
            {
                float highest = ground.MaxAlong(p.X, p.Z, o2, highReach);
                // A line that passes under the ground meets it.
                if (highest > y + TERRAIN_EPS) return Answer.Hit;
                // Within the sphere's radius of the line the ground rises at most its steepest slope times the radius.
                float ex = p.X + o.X * highReach, ez = p.Z + o.Z * highReach;
                float steepest = ground.MaxSteepness(MathF.Min(p.X, ex) - R - EPS, MathF.Max(p.X, ex) + R + EPS,
                    MathF.Min(p.Z, ez) - R - EPS, MathF.Max(p.Z, ez) + R + EPS);
                if (highest + steepest * R < y - R - TERRAIN_EPS) return Answer.Miss;
            }
            return ground.Sweep(new Vector3(p.X, y, p.Z), R, o, highReach) ? Answer.Hit : Answer.Miss;
        }

    }
}
