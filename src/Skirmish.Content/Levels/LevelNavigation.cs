using System.Diagnostics;
using Skirmish.Engine.Navigation;
using Skirmish.Game.Ai;

namespace Skirmish.Content.Levels;

/// <summary>
/// The navigation graphs of a level: scanned from its description (infantry, boats, cars), prepared by the
/// cover placer (cover points, slope and water penalties), and kept in a cache file under the user's cache
/// folder, keyed by a hash of everything that shapes them, so a level loads its graphs and cover points
/// from disk unless the level, the scanner settings or the placer changed.
/// </summary>
public static class LevelNavigation
{
    /// <summary>
    /// What the last load did, for the run report and the log. <paramref name="coverPoints"/> is -1 when no
    /// placer took part; <paramref name="coverSeconds"/> is the placer's run (0 when the points came from the
    /// cache), <paramref name="coverRestoreSeconds"/> the making of the points kept in the cache.
    /// </summary>
    public sealed record LoadInfo(string level, bool fromCache, double seconds, int infantryNodes, int boatNodes, int carNodes,
        int coverPoints = -1, double coverSeconds = 0, double coverRestoreSeconds = 0);

    /// <summary>Slope penalty scale of every level's graphs.</summary>
    public const float VEHICLE_INCLINATION_PENALTY = 1000f;

    public static LoadInfo? lastLoad { get; private set; }

    /// <summary>Overrides the cache folder (tests); null uses the user's cache folder.</summary>
    public static string? cacheDirectoryOverride;

    /// <summary>Names this game gives its cache files: the level's name and the 16 hex digits of the input hash.</summary>
    static readonly System.Text.RegularExpressions.Regex CACHE_FILE_NAME = new(@"^nav-(?<level>.+)-[0-9a-f]{16}\.bin$");

    public static NavScanSettings Settings(LevelLayout layout)
    {
        var s = new NavScanSettings(layout.navBounds) { toolsHash = CoverPlacer.InputsHash(VEHICLE_INCLINATION_PENALTY) };
        return s;
    }

    /// <summary>
    /// $SKIRMISH_CACHE_DIR, else $XDG_CACHE_HOME/skirmish, else ~/.cache/skirmish (the local application data
    /// folder on other systems).
    /// </summary>
    public static string CacheDirectory()
    {
        if (!string.IsNullOrEmpty(cacheDirectoryOverride)) return cacheDirectoryOverride;
        string? own = Environment.GetEnvironmentVariable("SKIRMISH_CACHE_DIR");
        if (!string.IsNullOrEmpty(own)) return own;
        string? xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "skirmish");
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (!string.IsNullOrEmpty(home)) return Path.Combine(home, ".cache", "skirmish");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "skirmish", "cache");
    }

    public static string CachePath(LevelLayout layout, ulong hash) => Path.Combine(CacheDirectory(), $"nav-{layout.name}-{hash:x16}.bin");

    /// <summary>
    /// Makes the level's graphs current in <paramref name="nav"/>: from the cache when it matches, otherwise
    /// by scanning (and then writing the cache and removing stale caches of this level). With a
    /// <paramref name="placer"/>, the level's cover points come from the cache too; they are restored, or made
    /// and kept in the cache, by <see cref="LevelCover"/> once the level's colliders are in the scene.
    /// </summary>
    public static LoadInfo Load(NavigationSystem nav, LevelLayout layout, CoverPlacer? placer = null)
    {
        var sw = Stopwatch.StartNew();
        var geometry = new LevelNavGeometry(layout);
        var settings = Settings(layout);
        ulong hash = settings.ComputeInputHash(geometry);
        string path = CachePath(layout, hash);
        bool cached = nav.LoadLevelGraphs(path, geometry, settings, writeCache: !placer);
        if (!cached && !placer) RemoveStale(layout, path);
        int Count(int i) => nav.GetGraph(i)?.NodeCount ?? 0;
        var info = new LoadInfo(layout.name, cached, sw.Elapsed.TotalSeconds, Count(0), Count(1), Count(2));
        lastLoad = info;
        if (!cached) Log.Write($"Scanned navigation of {layout.name} in {info.seconds:F2} s: infantry {info.infantryNodes}, boats {info.boatNodes}, cars {info.carNodes} nodes");
        if (placer)
        {
            placer!.vehicleInclinationPenalty = VEHICLE_INCLINATION_PENALTY;
            placer.scanGeometry = geometry;
            placer.scanSettings = settings;
            placer.cachePath = path;
            var cover = placer.gameObject.AddComponent<LevelCover>();
            cover.layout = layout;
            cover.scanned = !cached;
        }
        return info;
    }

    /// <summary>
    /// The cover part of a level's load, with the level's colliders in the scene: the points kept in the
    /// cache, or, after a scan or from a cache made without them, a run of the placer whose results (points,
    /// tags and penalties) go into the cache.
    /// </summary>
    internal static void PlaceCover(NavigationSystem nav, LevelLayout layout, CoverPlacer placer, bool scanned)
    {
        string path = placer.cachePath!;
        var restore = Stopwatch.StartNew();
        if (!scanned && nav.levelData.TryGetValue(CoverPlacer.SAVED_SECTION, out var saved) && placer.LoadSaved(saved))
        {
            double seconds = restore.Elapsed.TotalSeconds;
            if (lastLoad != null)
                lastLoad = lastLoad with { coverPoints = placer.newCoverPoints.Count, coverRestoreSeconds = seconds, seconds = lastLoad.seconds + seconds };
            return;
        }
        if (!scanned) Log.Write($"Navigation cache {path} has no cover points, placing them");
        var sw = Stopwatch.StartNew();
        placer.Generate();
        nav.levelData[CoverPlacer.SAVED_SECTION] = placer.SavedData();
        double placing = sw.Elapsed.TotalSeconds;
        nav.TrySaveCache(path);
        if (scanned) RemoveStale(layout, path);
        Log.Write($"Placed {placer.newCoverPoints.Count} cover points on {layout.name} in {placing:F2} s");
        if (lastLoad != null)
            lastLoad = lastLoad with { coverPoints = placer.newCoverPoints.Count, coverSeconds = placing, seconds = lastLoad.seconds + sw.Elapsed.TotalSeconds };
    }

    /// <summary>
    /// "navNodes": node counts of the infantry, boat and car graphs now in the engine, and how the last level
    /// got them ("navFromCache", "navSeconds").
    /// </summary>
    public static void AddReportFigures(Dictionary<string, object?> report)
    {
        var nav = Runtime.Current.navigation;
        report["navNodes"] = new Dictionary<string, int>
        {
            ["infantry"] = nav.GetGraph(NavigationSystem.GRAPH_INFANTRY)?.NodeCount ?? 0,
            ["boat"] = nav.GetGraph(NavigationSystem.GRAPH_BOAT)?.NodeCount ?? 0,
            ["car"] = nav.GetGraph(NavigationSystem.GRAPH_CAR)?.NodeCount ?? 0,
        };
        if (lastLoad != null)
        {
            report["navFromCache"] = lastLoad.fromCache;
            report["navSeconds"] = Math.Round(lastLoad.seconds, 3);
        }
    }

    /// <summary>
    /// Deletes this level's older caches. The folder may be shared with other things (a cache folder set
    /// by the user), so only files with the exact name this game writes and a cache file's header go.
    /// </summary>
    static void RemoveStale(LevelLayout layout, string keep)
    {
        try
        {
            string dir = CacheDirectory();
            if (!Directory.Exists(dir)) return;
            foreach (var f in Directory.GetFiles(dir, $"nav-{layout.name}-*.bin"))
            {
                var m = CACHE_FILE_NAME.Match(Path.GetFileName(f));
                if (!m.Success || m.Groups["level"].Value != layout.name) continue;
                if (string.Equals(Path.GetFullPath(f), Path.GetFullPath(keep), StringComparison.Ordinal)) continue;
                if (NavCache.IsCacheFile(f)) File.Delete(f);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A stale cache that cannot be removed only costs disk space.
        }
    }
}
