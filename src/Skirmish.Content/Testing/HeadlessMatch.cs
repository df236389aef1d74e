using System.Diagnostics;
using Skirmish.Engine;
using Skirmish.Game.Weapons;

namespace Skirmish.Content;

/// <summary>
/// A match run without a window at a fixed 60 Hz frame step: the headless mode of the game, the
/// benchmarks and the whole-game tests use it, so they all measure and report the same way.
/// Path results arrive in lock step, so the same seed and level give the same match.
/// </summary>
public sealed class HeadlessMatch : IDisposable
{
    public const float FRAME_STEP = 1f / 60f;

    public readonly Runtime runtime;
    public readonly FrameStats stats = new();
    public readonly int seed;
    public double loadSeconds;

    HeadlessMatch(Runtime runtime, int seed) { this.runtime = runtime; this.seed = seed; }

    /// <summary>The match this process runs now; starting another ends it first.</summary>
    static HeadlessMatch? running;
    bool ended;

    /// <summary>A fresh engine with the content installed and the scene (by name, or index 0) loaded; an unknown name throws.</summary>
    public static HeadlessMatch Start(string? scene, int seed, StartOptions? options = null)
    {
        // One match at a time: the last one's managers survive level loads and hear the process-wide scene
        // notice, so without this the new engine's level would take them instead of making its own.
        running?.End();
        var rt = new Runtime();
        rt.navigation.lockstepDelivery = true;
        Skirmish.Engine.Random.InitState(seed);
        GameContent.Install(options ?? new StartOptions());
        int index = scene == null ? 0 : SceneManager.IndexOf(scene);
        if (index < 0) throw new ArgumentException($"unknown level '{scene}'; known: {string.Join(", ", GameContent.SceneNames())}");
        var m = new HeadlessMatch(rt, seed);
        var watch = Stopwatch.StartNew();
        running = m;
        rt.LoadSceneNow(index);
        m.loadSeconds = watch.Elapsed.TotalSeconds;
        return m;
    }

    /// <summary>
    /// Destroys every object of the match, the surviving managers too (they stop listening for scene loads).
    /// End a match before another engine loads a scene in the same process.
    /// </summary>
    public void End()
    {
        if (ended) return;
        ended = true;
        runtime.MakeCurrent();
        foreach (var t in Object.FindObjectsOfType<Transform>(true))
            if (t.parent == null) Object.DestroyImmediate(t.gameObject);
        if (running == this) running = null;
    }

    public void Dispose() => End();

    /// <summary>What long runs watch: counts that must stay bounded, and managed memory over time.</summary>
    public sealed class Watch
    {
        public const double SAMPLE_SECONDS = 10, MEMORY_BASE_SECONDS = 120;
        public int routinesMax, objectsMax, projectilesMax, invokesMax, decalsMax, bloodDropsMax;
        public double managedMBAtBase = -1, managedMBEnd;
        internal double nextSample;
    }

    public readonly Watch watch = new();

    void Sample()
    {
        if (runtime.gameTime < watch.nextSample) return;
        watch.nextSample = runtime.gameTime + Watch.SAMPLE_SECONDS;
        watch.routinesMax = Math.Max(watch.routinesMax, runtime.RoutineCount);
        watch.invokesMax = Math.Max(watch.invokesMax, runtime.InvokeCount);
        watch.objectsMax = Math.Max(watch.objectsMax, runtime.ObjectCount);
        watch.projectilesMax = Math.Max(watch.projectilesMax, Object.FindObjectsOfType<Skirmish.Game.Weapons.Projectile>().Count);
        if (DecalManager.instance)
            foreach (var t in Enum.GetValues<DecalManager.DecalType>()) watch.decalsMax = Math.Max(watch.decalsMax, DecalManager.instance!.DecalCount(t));
        watch.bloodDropsMax = Math.Max(watch.bloodDropsMax, DecalManager.BloodDropCount());
        if (watch.managedMBAtBase < 0 && runtime.gameTime >= Watch.MEMORY_BASE_SECONDS)
            watch.managedMBAtBase = GC.GetTotalMemory(true) / (1024.0 * 1024.0);
    }

    /// <summary>Runs until the game clock reaches the given seconds, a stop condition holds, or the game quits.</summary>
    public void RunUntil(double gameSeconds, Func<bool>? stop = null, double? realSecondsLimit = null)
    {
        var real = Stopwatch.StartNew();
        var sw = new Stopwatch();
        while (runtime.gameTime < gameSeconds - 1e-6)
        {
            sw.Restart();
            runtime.Frame(FRAME_STEP);
            stats.Add(sw.Elapsed.TotalMilliseconds);
            Sample();
            if (GameContent.QuitRequested) break;
            if (stop != null && stop()) break;
            if (realSecondsLimit is double q && real.Elapsed.TotalSeconds >= q) break;
        }
    }

    /// <summary>The run report: timing, exceptions and the content's match figures.</summary>
    public Dictionary<string, object?> Report()
    {
        var r = BuildReport(runtime, stats, seed, loadSeconds);
        watch.managedMBEnd = GC.GetTotalMemory(true) / (1024.0 * 1024.0);
        r["watch"] = new Dictionary<string, double>
        {
            ["routinesMax"] = watch.routinesMax,
            ["routinesEnd"] = runtime.RoutineCount,
            ["invokesMax"] = watch.invokesMax,
            ["objectsMax"] = watch.objectsMax,
            ["objectsEnd"] = runtime.ObjectCount,
            ["projectilesMax"] = watch.projectilesMax,
            // Decals of the fullest kind against what one kind's buffer holds, and blood drops in flight.
            ["decalsMax"] = watch.decalsMax,
            ["decalBuffer"] = DecalManager.instance ? DecalManager.instance!.capacity : 0,
            ["bloodDropsMax"] = watch.bloodDropsMax,
            ["managedMBAt120s"] = Math.Round(watch.managedMBAtBase, 2),
            ["managedMBEnd"] = Math.Round(watch.managedMBEnd, 2),
        };
        return r;
    }

    /// <summary>The report of any run, windowed or not.</summary>
    public static Dictionary<string, object?> BuildReport(Runtime runtime, FrameStats stats, int seed, double loadSeconds)
    {
        var r = new Dictionary<string, object?>
        {
            ["frames"] = stats.frames,
            ["gameSeconds"] = Math.Round(runtime.gameTime, 3),
            ["simMsPerFrame"] = new Dictionary<string, double> { ["mean"] = Math.Round(stats.Mean, 4), ["p99"] = Math.Round(stats.P99, 4) },
            ["seed"] = seed,
            ["exceptions"] = runtime.exceptionCount,
            ["loadSeconds"] = Math.Round(loadSeconds, 3),
            ["peakManagedMB"] = Math.Round(stats.PeakManagedMB, 1),
        };
        GameContent.AddReportFigures(r);
        return r;
    }

    /// <summary>Report keys that measure this machine rather than the match (left out when comparing runs).</summary>
    public static readonly string[] MACHINE_FIGURES = { "simMsPerFrame", "loadSeconds", "peakManagedMB", "navSeconds", "navFromCache", "watch" };
}
