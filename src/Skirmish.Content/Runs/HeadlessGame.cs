using System.Diagnostics;
using Skirmish.Game.Ai;
using Skirmish.Game.Battle;
using Skirmish.Game.Common;
using Skirmish.Game.Vehicles;
using Skirmish.Game.Weapons;

namespace Skirmish.Content.Runs;

/// <summary>
/// The game run without a window, on the engine's headless host at a fixed 60 Hz frame step: the program's
/// --headless mode, and the way benchmarks and whole-game tests play matches, so they all measure and report
/// alike. Path results arrive in lock step, so the same seed and level give the same match.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    public const float FRAME_STEP = 1f / 60f;

    public readonly HeadlessHost host;
    public readonly RunReport record;
    public readonly Watch watch = new();

    public Runtime runtime => host.runtime;
    public FrameStats stats => record.stats;
    public int seed => record.seed;

    HeadlessGame(HeadlessHost host, int seed)
    {
        this.host = host;
        record = new RunReport(seed);
        host.frameTimed = ms =>
        {
            record.AfterFrame(host.runtime, ms);
            Sample();
        };
    }

    /// <summary>The game started last in this process.</summary>
    static HeadlessGame? last;
    bool ended;

    /// <summary>
    /// A fresh engine with the content installed and the scene (by name, or index 0) loaded; an unknown name
    /// throws. The game started before in this process ends first: its managers live for a whole run, and
    /// left over they would run this game's matches with their own settings.
    /// </summary>
    public static HeadlessGame Start(string? scene, int seed, StartOptions? options = null)
    {
        last?.End();
        var host = new HeadlessHost(frameStep: FRAME_STEP);
        host.runtime.navigation.lockstepDelivery = true;
        // Nobody listens to a headless match.
        host.runtime.audio.renderSamples = false;
        Random.InitState(seed);
        GameContent.Install(options ?? new StartOptions());
        int index = scene == null ? 0 : SceneManager.IndexOf(scene);
        if (index < 0) throw new ArgumentException(GameContent.UnknownScene(scene!));
        var game = new HeadlessGame(host, seed);
        var load = Stopwatch.StartNew();
        host.runtime.LoadSceneNow(index);
        game.record.loadSeconds = load.Elapsed.TotalSeconds;
        last = game;
        return game;
    }

    /// <summary>
    /// Destroys everything the game holds, the surviving managers too (their instances then read as none, and
    /// they stop listening for scene loads). End a game before another engine loads a scene in the process.
    /// </summary>
    public void End()
    {
        if (ended) return;
        ended = true;
        if (last == this) last = null;
        runtime.MakeCurrent();
        foreach (var t in Object.FindObjectsOfType<Transform>(true))
            if (t.parent == null) Object.DestroyImmediate(t.gameObject);
    }

    /// <summary>What long runs watch: counts that must stay bounded, sampled over time, and managed memory.</summary>
    public sealed class Watch
    {
        public const double SAMPLE_SECONDS = 10, MEMORY_BASE_SECONDS = 120, MEMORY_SAMPLE_SECONDS = 60;
        /// <summary>The largest of each count over the samples.</summary>
        public readonly SortedDictionary<string, int> max = new(StringComparer.Ordinal);
        /// <summary>The counts at each sample: a soak compares its late samples with its early ones.</summary>
        public readonly List<Sample> samples = new();
        public double managedMBAtBase = -1, managedMBEnd;
        internal double nextSample, nextMemorySample = MEMORY_SAMPLE_SECONDS;
        /// <summary>Managed memory after a full collection, once a game minute: where a growth comes from.</summary>
        public readonly List<(double second, double mb)> memory = new();

        /// <summary>The counts at a second, and where the match stood then (see <see cref="Course"/>).</summary>
        public sealed record Sample(double second, Dictionary<string, int> counts, Dictionary<string, object>? course = null);

        public void Add(double second, Dictionary<string, int> counts, Dictionary<string, object>? course = null)
        {
            samples.Add(new Sample(second, counts, course));
            foreach (var (name, n) in counts) max[name] = Math.Max(max.GetValueOrDefault(name), n);
        }
    }

    /// <summary>What the watch counts now.</summary>
    Dictionary<string, int> Counts() => new()
    {
        ["routines"] = runtime.RoutineCount,
        ["invokes"] = runtime.InvokeCount,
        ["objects"] = runtime.ObjectCount,
        ["projectiles"] = Object.FindObjectsOfType<Projectile>().Count,
        // vehicles in the registry are whole; a destroyed one (switched off) stays as a wreck until it is cleared away
        ["vehicles"] = ActorManager.instance ? ActorManager.instance!.vehicles.Count : 0,
        ["wrecks"] = Object.FindObjectsOfType<Vehicle>(true).Count(v => v.dead),
        // decals of the fullest kind (against what one kind's buffer holds), and blood drops in flight
        ["decals"] = DecalManager.instance ? Enum.GetValues<DecalManager.DecalType>().Max(t => DecalManager.instance!.DecalCount(t)) : 0,
        ["bloodDrops"] = DecalManager.BloodDropCount(),
    };

    /// <summary>
    /// Where the match stands now, so that its course can be read from the samples: each team's score and
    /// flags, and for each point its owner (-1 none), how firmly it is held (control, 0 … 1), the living
    /// soldiers of each team inside its radius, and the bots of each team whose squad is bound for it.
    /// </summary>
    static Dictionary<string, object> Course()
    {
        var result = ScoreUi.instance ? ScoreUi.instance : null;
        var course = new Dictionary<string, object>
        {
            ["score"] = new[] { result?.BlueScore ?? 0, result?.RedScore ?? 0 },
            ["flags"] = new[] { result?.BlueFlags ?? 0, result?.RedFlags ?? 0 },
        };
        var manager = ActorManager.instance;
        if (!manager) return course;
        var points = new SortedDictionary<string, object>(StringComparer.Ordinal);
        foreach (var p in manager!.spawnPoints)
        {
            if (!p) continue;
            var inside = new int[2];
            if (p is CapturePoint c)
                foreach (var a in ActorManager.AliveActorsInRange(p.transform.position, c.captureRange))
                    if (Team.IsPlaying(a.team)) inside[a.team]++;
            var bound = new int[2];
            foreach (var a in manager.actors ?? new())
                if (a && !a.dead && Team.IsPlaying(a.team) && a.controller is AiActorController { squad: { } s } && s.targetSpawnPoint == p) bound[a.team]++;
            points[p.name] = new Dictionary<string, object>
            {
                ["owner"] = p.owner,
                ["control"] = p is CapturePoint cp ? Math.Round(cp.Control, 2) : 1.0,
                ["inside"] = inside,
                ["bound"] = bound,
            };
        }
        course["points"] = points;
        return course;
    }

    void Sample()
    {
        if (runtime.gameTime < watch.nextSample) return;
        watch.nextSample = runtime.gameTime + Watch.SAMPLE_SECONDS;
        watch.Add(Math.Round(runtime.gameTime, 3), Counts(), Course());
        if (watch.managedMBAtBase < 0 && runtime.gameTime >= Watch.MEMORY_BASE_SECONDS)
            watch.managedMBAtBase = GC.GetTotalMemory(true) / (1024.0 * 1024.0);
        if (runtime.gameTime >= watch.nextMemorySample)
        {
            watch.nextMemorySample += Watch.MEMORY_SAMPLE_SECONDS;
            watch.memory.Add((Math.Round(runtime.gameTime), Math.Round(GC.GetTotalMemory(true) / (1024.0 * 1024.0), 2)));
        }
    }

    /// <summary>
    /// Runs until the game clock reaches the given seconds, a stop condition holds, the game quits, the real
    /// time limit passes, or (when asked) the match has ended.
    /// </summary>
    public void RunUntil(double gameSeconds, Func<bool>? stop = null, double? realSecondsLimit = null, bool untilMatchEnds = false)
    {
        var real = Stopwatch.StartNew();
        host.RunUntil(gameSeconds, () =>
            GameContent.QuitRequested
            || (stop != null && stop())
            || (realSecondsLimit is double q && real.Elapsed.TotalSeconds >= q)
            || (untilMatchEnds && record.MatchEnded));
    }

    /// <summary>The run report, with what long runs watch.</summary>
    public Dictionary<string, object?> Report()
    {
        var r = record.Build(runtime);
        watch.managedMBEnd = GC.GetTotalMemory(true) / (1024.0 * 1024.0);
        var figures = new SortedDictionary<string, double>(StringComparer.Ordinal);
        foreach (var (name, n) in watch.max) figures[name + "Max"] = n;
        var now = Counts();
        foreach (var name in new[] { "routines", "objects" }) figures[name + "End"] = now[name];
        figures["decalBuffer"] = DecalManager.instance ? DecalManager.instance!.capacity : 0;
        figures["managedMBAt120s"] = Math.Round(watch.managedMBAtBase, 2);
        figures["managedMBEnd"] = Math.Round(watch.managedMBEnd, 2);
        r["watch"] = figures;
        r["watchMemoryMB"] = watch.memory.Select(m => new[] { m.second, m.mb }).ToList();
        r["watchSamples"] = watch.samples.Select(s =>
        {
            var d = new SortedDictionary<string, object>(StringComparer.Ordinal) { ["second"] = s.second };
            foreach (var (name, n) in s.counts) d[name] = n;
            if (s.course != null) d["course"] = s.course;
            return d;
        }).ToList();
        return r;
    }

    public void Dispose() => End();
}
