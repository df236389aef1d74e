using System.Diagnostics;
using System.Runtime.InteropServices;
using Skirmish.Engine.Navigation;
using Skirmish.Game.Common;

namespace Skirmish.Bench;

/// <summary>
/// Navigation on a level-sized fixture: a 700 m island with hills, water around it and 300 obstacles
/// (buildings, walls, low walls). Figures: the scan of the three graphs, 500 m infantry searches, and
/// 64 requesters kept busy at 60 frames per second with the main thread's share of the work.
/// </summary>
public static class NavBench
{
    public const float LEVEL_SIZE = 700f;

    public static void Run(Action<string, double> report)
    {
        var geo = BuildLevel(1234);
        var settings = new NavScanSettings(NavBounds.FromCenterSize(new Vector3(0, 0, 0), new Vector3(LEVEL_SIZE, 80, LEVEL_SIZE)));

        // The first scan also pays for compiling the scanner; the figure is the second.
        NavScanner.ScanAll(geo, settings);
        var sw = Stopwatch.StartNew();
        var graphs = NavScanner.ScanAll(geo, settings);
        report("nav.scan_s", sw.Elapsed.TotalSeconds);

        var nav = new NavigationSystem();
        nav.SetGraphs(graphs);
        var rng = new System.Random(99);
        var infantry = graphs[0];

        // 500 m searches on the calling thread.
        var requester = nav.CreateRequester();
        // The first few hundred searches run while the JIT recompiles the hot code; they are not counted.
        const int WARMUP = 300;
        var pairs = Pairs(infantry, rng, WARMUP + 1000, 480f, 520f);
        var times = new List<double>();
        for (int i = 0; i < pairs.Count; i++)
        {
            var p = nav.FindPathNow(pairs[i].a, pairs[i].b, requester);
            if (p.error) throw new InvalidOperationException("bench pair failed: " + p.errorLog);
            if (i >= WARMUP) times.Add(p.searchMilliseconds);
        }
        times.Sort();
        report("nav.path500_ms_median", times[times.Count / 2]);
        report("nav.path500_ms_p99", times[(int)(times.Count * 0.99)]);

        // 64 requesters, each asking again in the frame after its path arrives.
        var load = new Load(nav, Pairs(infantry, rng, 4000, 30f, 400f));
        const double FRAME_MS = 1000.0 / 60.0;
        double worstExtra = 0, worstExtraCpu = 0;
        var clock = Stopwatch.StartNew();
        long startCompleted = 0;
        double startTime = 0;
        for (int frame = 0; frame < 60 * 6; frame++)
        {
            if (frame == 60) { startCompleted = load.completed; startTime = clock.Elapsed.TotalSeconds; }
            double frameStart = clock.Elapsed.TotalMilliseconds;
            var (extra, extraCpu) = load.Frame();
            // The first second warms up the workers and the compiler.
            if (frame >= 60)
            {
                worstExtra = Math.Max(worstExtra, extra);
                worstExtraCpu = Math.Max(worstExtraCpu, extraCpu);
            }
            double wait = FRAME_MS - (clock.Elapsed.TotalMilliseconds - frameStart);
            if (wait > 0) Thread.Sleep(TimeSpan.FromMilliseconds(wait));
        }
        double seconds = clock.Elapsed.TotalSeconds - startTime;
        report("nav.requests_per_s", (load.completed - startCompleted) / seconds);
        report("nav.worst_frame_extra_ms", worstExtra);
        // The same on the main thread's own processor time: wall time on a shared machine also holds
        // moments when the thread was not running at all.
        if (worstExtraCpu > 0) report("nav.worst_frame_extra_cpu_ms", worstExtraCpu);
    }

    /// <summary>The main thread's navigation work of one frame: new requests, then the delivery point.</summary>
    sealed class Load
    {
        const int REQUESTERS = 64;
        readonly NavigationSystem nav;
        readonly PathRequester[] requesters = new PathRequester[REQUESTERS];
        readonly bool[] busy = new bool[REQUESTERS];
        readonly List<(Vector3 a, Vector3 b)> traffic;
        readonly Stopwatch timer = new();
        int next;
        public long completed;

        public Load(NavigationSystem nav, List<(Vector3 a, Vector3 b)> traffic)
        {
            this.nav = nav;
            this.traffic = traffic;
            for (int i = 0; i < REQUESTERS; i++)
            {
                requesters[i] = nav.CreateRequester();
                // Half of them spread over alternative routes, as vehicles do.
                requesters[i].routeVariation.enabled = (i & 1) == 0;
                int k = i;
                requesters[i].pathCallback = _ => { busy[k] = false; completed++; };
            }
        }

        // Compiled fully before the first frame, so the compiler does not run inside a measured frame.
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
        public (double wallMs, double cpuMs) Frame()
        {
            timer.Restart();
            double cpu0 = ThreadCpuMs();
            for (int i = 0; i < REQUESTERS; i++)
            {
                if (busy[i]) continue;
                busy[i] = true;
                var (a, b) = traffic[next++ % traffic.Count];
                requesters[i].StartPath(a, b);
            }
            nav.DeliverCompletions();
            return (timer.Elapsed.TotalMilliseconds, ThreadCpuMs() - cpu0);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    struct Timespec { public long sec, nsec; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out Timespec ts);

    static bool cpuClockBroken;

    /// <summary>Processor time of the calling thread (Linux), or 0 where that clock is not available.</summary>
    static double ThreadCpuMs()
    {
        if (cpuClockBroken) return 0;
        try
        {
            const int CLOCK_THREAD_CPUTIME_ID = 3;
            if (ClockGetTime(CLOCK_THREAD_CPUTIME_ID, out var t) == 0) return t.sec * 1000.0 + t.nsec / 1e6;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
        cpuClockBroken = true;
        return 0;
    }

    /// <summary>Random start and end points on connected infantry nodes, their distance in the given range.</summary>
    static List<(Vector3 a, Vector3 b)> Pairs(NavGraph g, System.Random rng, int count, float minDist, float maxDist)
    {
        var result = new List<(Vector3, Vector3)>();
        var nodes = g.Nodes;
        int guard = 0;
        while (result.Count < count && guard++ < count * 2000)
        {
            var a = nodes[rng.Next(nodes.Count)];
            var b = nodes[rng.Next(nodes.Count)];
            if (a.Area != b.Area) continue;
            float d = Vector2.Distance(new Vector2(a.position.X, a.position.Z), new Vector2(b.position.X, b.position.Z));
            if (d < minDist || d > maxDist) continue;
            result.Add((a.position, b.position));
        }
        if (result.Count < count) throw new InvalidOperationException("fixture has too few node pairs in range");
        return result;
    }

    /// <summary>
    /// The fixture level: an island of rolling hills (up to about 20 m) falling into water at height 0
    /// towards the edges, with 100 buildings, 120 walls and 80 low walls on dry land.
    /// </summary>
    public static SimpleNavGeometry BuildLevel(int seed)
    {
        static float Height(float x, float z)
        {
            float r = MathF.Sqrt(x * x + z * z) / 300f;
            float island = 14f * (1f - r * r) - 4f;
            float hills = 5f * MathF.Sin(x * 0.021f) * MathF.Cos(z * 0.017f) + 3f * MathF.Sin(x * 0.05f + z * 0.043f)
                + 1.2f * MathF.Sin(x * 0.13f - z * 0.11f);
            return island + hills;
        }
        var geo = new SimpleNavGeometry(Height,
            NavBounds.FromCenterSize(Vector3.Zero, new Vector3(LEVEL_SIZE, 0, LEVEL_SIZE)), waterHeight: 0f);
        var rng = new System.Random(seed);
        int placed = 0;
        while (placed < 300)
        {
            float x = (float)(rng.NextDouble() * 2 - 1) * 260f, z = (float)(rng.NextDouble() * 2 - 1) * 260f;
            float h = Height(x, z);
            if (h < 1f) continue;
            float yaw = (float)rng.NextDouble() * 180f;
            if (placed < 100)
                geo.AddBox(new Vector3(x, h + 2f, z), new Vector3(8 + rng.Next(12), 8, 8 + rng.Next(12)), yaw);
            else if (placed < 220)
                geo.AddBox(new Vector3(x, h + 1f, z), new Vector3(6 + rng.Next(14), 3, 0.6f), yaw);
            else
                geo.AddBox(new Vector3(x, h + 0.3f, z), new Vector3(3 + rng.Next(3), 1.2f, 0.5f), yaw);
            placed++;
        }
        return geo;
    }
}
