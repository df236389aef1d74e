using System.Collections.Concurrent;

namespace Skirmish.Engine.Navigation;

/// <summary>
/// The level's navigation: three graphs addressed by mask bits (1 infantry, 2 boats, 4 cars), path
/// requests searched on worker threads, and their completions handed to the requesters on the main
/// thread when the engine calls <see cref="DeliverCompletions"/> at its fixed point of the frame.
/// </summary>
public sealed class NavigationSystem
{
    public const int GRAPH_INFANTRY = 0, GRAPH_BOAT = 1, GRAPH_CAR = 2;

    NavGraph?[] graphs = new NavGraph?[NavScanSettings.GRAPH_COUNT];
    readonly ConcurrentQueue<PathRequest> finished = new();
    List<PathRequest> lockstepDue = new(), lockstepIssued = new();
    int pending;
    long delivered;

    /// <summary>A start or end point farther than this from every node of the masked graphs fails the request.</summary>
    public float maxNearestNodeDistance = 100f;

    /// <summary>
    /// Off (the default): each delivery hands over whatever searches have finished. On: every request is
    /// delivered at the second delivery point after it was made, in the order made, waiting for its search if
    /// need be, so a headless match replays exactly. Waiting can stall a frame under heavy load.
    /// </summary>
    public bool lockstepDelivery;

    /// <summary>Hash of the scan inputs of the graphs now held (0 when set by hand).</summary>
    public ulong inputHash { get; private set; }

    /// <summary>
    /// Data that level tools made from the graphs now held, by name; saved and loaded with them in the cache.
    /// Emptied whenever the graphs are replaced other than from a cache.
    /// </summary>
    public Dictionary<string, byte[]> levelData { get; private set; } = new();

    public NavigationSystem() { }

    /// <summary>The graphs by index (0 infantry, 1 boats, 2 cars); an entry may be null.</summary>
    public IReadOnlyList<NavGraph?> Graphs => graphs;

    public NavGraph? GetGraph(int index) => (uint)index < (uint)graphs.Length ? graphs[index] : null;

    /// <summary>Searches queued or running.</summary>
    public int PendingCount => Volatile.Read(ref pending);

    /// <summary>Completions delivered so far.</summary>
    public long DeliveredCount => delivered;

    /// <summary>Replaces the graphs. Searches already running finish on the graphs they started with.</summary>
    public void SetGraphs(IReadOnlyList<NavGraph?> newGraphs, ulong hash = 0)
    {
        var g = new NavGraph?[Math.Max(NavScanSettings.GRAPH_COUNT, newGraphs.Count)];
        for (int i = 0; i < newGraphs.Count; i++) { g[i] = newGraphs[i]; if (g[i] != null) g[i]!.user = this; }
        Volatile.Write(ref graphs, g);
        inputHash = hash;
        levelData = new Dictionary<string, byte[]>();
    }

    /// <summary>Scans all graphs from the geometry and makes them current.</summary>
    public IReadOnlyList<NavGraph?> Scan(INavGeometry geometry, NavScanSettings settings)
    {
        var g = NavScanner.ScanAll(geometry, settings);
        SetGraphs(g, settings.ComputeInputHash(geometry));
        return graphs;
    }

    /// <summary>
    /// Loads the level's graphs from <paramref name="cachePath"/> when the cache was made from these inputs;
    /// otherwise scans (with one log line saying why) and writes a fresh cache, unless
    /// <paramref name="writeCache"/> is false: then level tools may add their results (tags, penalties,
    /// <see cref="levelData"/>) before they save it. True when the cache was used.
    /// </summary>
    public bool LoadLevelGraphs(string cachePath, INavGeometry geometry, NavScanSettings settings, bool writeCache = true)
    {
        ulong hash = settings.ComputeInputHash(geometry);
        if (NavCache.TryLoad(cachePath, hash, out var cached, out var sections, out string reason))
        {
            SetGraphs(cached, hash);
            levelData = sections;
            return true;
        }
        Log.Write($"Navigation cache {cachePath} not used ({reason}), scanning");
        SetGraphs(NavScanner.ScanAll(geometry, settings), hash);
        if (writeCache) TrySaveCache(cachePath);
        return false;
    }

    /// <summary>Loads graphs from a cache whatever inputs it was made from. False (and the graphs unchanged) when it can't be read.</summary>
    public bool LoadGraphsFromCache(string cachePath)
    {
        if (!NavCache.TryLoad(cachePath, null, out var cached, out var sections, out string reason))
        {
            Log.Write($"Navigation cache {cachePath} not loaded ({reason})");
            return false;
        }
        SetGraphs(cached, 0);
        levelData = sections;
        return true;
    }

    /// <summary>Writes the current graphs, with their tags, penalties and level data, under the current input hash.</summary>
    public void SaveCache(string cachePath) => NavCache.Save(cachePath, graphs, inputHash, levelData);

    /// <summary>As <see cref="SaveCache"/>; a cache that cannot be written is logged, and only costs a scan next time.</summary>
    public bool TrySaveCache(string cachePath)
    {
        try
        {
            SaveCache(cachePath);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Write($"Navigation cache {cachePath} could not be written: {ex.Message}");
            return false;
        }
    }

    /// <summary>The node nearest to <paramref name="point"/> over the graphs of <paramref name="graphMask"/>, within <see cref="maxNearestNodeDistance"/>.</summary>
    public NavNode? NearestNode(Vector3 point, int graphMask = -1)
    {
        NavNode? best = null;
        float bestD = float.MaxValue;
        var gs = graphs;
        for (int i = 0; i < gs.Length; i++)
        {
            var g = gs[i];
            if (g == null || (graphMask & (1 << i)) == 0) continue;
            int n = g.NearestIndex(point, maxNearestNodeDistance, out var on);
            if (n < 0) continue;
            float d = Vector3.Distance(on, point);
            if (d < bestD) { bestD = d; best = g.GetNode(n); }
        }
        return best;
    }

    public PathRequester CreateRequester() => new(this);

    /// <summary>Searches on the calling thread and returns at once (level tools, benchmarks). No callback is made.</summary>
    public NavPath FindPathNow(Vector3 start, Vector3 end, PathRequester settings)
    {
        var q = settings.MakeQuery(start, end);
        q.maxNearestNodeDistance = maxNearestNodeDistance;
        return NavSearch.ForThread.Run(graphs, q);
    }

    internal void Submit(PathRequest r)
    {
        r.query.maxNearestNodeDistance = maxNearestNodeDistance;
        r.graphs = graphs;
        Interlocked.Increment(ref pending);
        r.lockstep = lockstepDelivery;
        if (r.lockstep) lockstepIssued.Add(r);
        NavWorkers.Enqueue(r);
    }

    /// <summary>
    /// Before a tag or penalty of one of this system's graphs changes (main thread): in lockstep, the
    /// searches already asked for finish first, so each search sees the graph as it was when it was
    /// asked for, however the worker threads are timed.
    /// </summary>
    internal void BeforeGraphWrite()
    {
        if (PendingCount == 0) return;
        foreach (var r in lockstepDue) r.done.Wait();
        foreach (var r in lockstepIssued) r.done.Wait();
    }

    /// <summary>Called by a worker when a search is over (also for a cancelled request, whose search was skipped).</summary>
    internal void OnFinished(PathRequest r)
    {
        // Lockstep requests are delivered from the issue lists, in order; the others in finishing order.
        if (!r.lockstep) finished.Enqueue(r);
        Interlocked.Decrement(ref pending);
        r.done.Set();
    }

    /// <summary>
    /// Hands finished paths to their requesters' callbacks, on the calling (main) thread. The engine calls
    /// it once per frame at a fixed point outside component steps; nothing else ever invokes a callback.
    /// </summary>
    public void DeliverCompletions()
    {
        if (lockstepDelivery || lockstepDue.Count > 0 || lockstepIssued.Count > 0) DeliverLockstep();
        // Only what has finished by now; later finishers wait for the next frame.
        int n = finished.Count;
        for (int i = 0; i < n && finished.TryDequeue(out var r); i++) Deliver(r);
    }

    void DeliverLockstep()
    {
        var due = lockstepDue;
        lockstepDue = lockstepIssued;
        lockstepIssued = new List<PathRequest>();
        if (due.Count == 0) return;
        foreach (var r in due) r.done.Wait();
        foreach (var r in due) Deliver(r);
    }

    void Deliver(PathRequest r)
    {
        var requester = r.requester;
        if (r.cancelled || requester.current != r) return;
        requester.current = null;
        var path = r.result ?? NavPath.Fail(r.query.start, r.query.end, "The search did not run");
        requester.lastPath = path;
        delivered++;
        var cb = r.callback;
        if (cb == null) return;
        try { cb(path); }
        catch (Exception ex)
        {
            Log.Write($"Exception in path callback: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
        }
    }

    /// <summary>Blocks until every queued search has finished (not delivered). For tools and tests.</summary>
    public bool WaitForIdle(TimeSpan timeout)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        var spin = new SpinWait();
        while (PendingCount > 0)
        {
            if (sw.Elapsed > timeout) return false;
            spin.SpinOnce();
        }
        return true;
    }
}

/// <summary>One path request on its way through a worker.</summary>
internal sealed class PathRequest
{
    public readonly PathRequester requester;
    public readonly PathQuery query;
    public readonly Action<NavPath>? callback;
    public IReadOnlyList<NavGraph?> graphs = Array.Empty<NavGraph?>();
    public volatile bool cancelled;
    public bool lockstep;
    public NavPath? result;
    public readonly ManualResetEventSlim done = new(false);

    public PathRequest(PathRequester requester, PathQuery query, Action<NavPath>? callback)
    {
        this.requester = requester;
        this.query = query;
        this.callback = callback;
    }
}

/// <summary>
/// The search threads, shared by every <see cref="NavigationSystem"/> of the process (tests make many).
/// Background threads, started on the first request.
/// </summary>
internal static class NavWorkers
{
    static readonly BlockingCollection<PathRequest> queue = new(new ConcurrentQueue<PathRequest>());
    static int started;

    public static int ThreadCount { get; } = Math.Clamp(Environment.ProcessorCount / 3, 1, 4);

    public static void Enqueue(PathRequest r)
    {
        if (Interlocked.Exchange(ref started, 1) == 0)
            for (int i = 0; i < ThreadCount; i++)
                new Thread(Work) { IsBackground = true, Name = "Path search " + i }.Start();
        queue.Add(r);
    }

    static void Work()
    {
        foreach (var r in queue.GetConsumingEnumerable())
        {
            try
            {
                if (!r.cancelled) r.result = NavSearch.ForThread.Run(r.graphs, r.query);
            }
            catch (Exception ex)
            {
                r.result = NavPath.Fail(r.query.start, r.query.end, $"Path search failed: {ex.GetType().Name}: {ex.Message}");
            }
            r.requester.system.OnFinished(r);
        }
    }
}
