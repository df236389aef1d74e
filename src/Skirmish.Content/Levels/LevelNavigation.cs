using System.Diagnostics;
using Skirmish.Engine.Navigation;

namespace Skirmish.Content.Levels;

/// <summary>
/// The navigation graphs of a level: scanned from its description (infantry, boats, cars) and kept in a
/// cache file under the user's cache folder, keyed by a hash of everything that shapes them, so a level
/// loads its graphs from disk unless the level or the scanner settings changed.
/// </summary>
public static class LevelNavigation
{
    /// <summary>What the last load did, for the run report and the log.</summary>
    public sealed record LoadInfo(string level, bool fromCache, double seconds, int infantryNodes, int boatNodes, int carNodes);

    public static LoadInfo? lastLoad { get; private set; }

    /// <summary>Overrides the cache folder (tests); null uses the user's cache folder.</summary>
    public static string? cacheDirectoryOverride;

    /// <summary>Names this game gives its cache files: the level's name and the 16 hex digits of the input hash.</summary>
    static readonly System.Text.RegularExpressions.Regex CACHE_FILE_NAME = new(@"^nav-(?<level>.+)-[0-9a-f]{16}\.bin$");

    public static NavScanSettings Settings(LevelLayout layout)
    {
        var s = new NavScanSettings(layout.navBounds);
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
    /// by scanning (and then writing the cache and removing stale caches of this level).
    /// </summary>
    public static LoadInfo Load(NavigationSystem nav, LevelLayout layout)
    {
        var sw = Stopwatch.StartNew();
        var geometry = new LevelNavGeometry(layout);
        var settings = Settings(layout);
        ulong hash = settings.ComputeInputHash(geometry);
        string path = CachePath(layout, hash);
        bool cached = nav.LoadLevelGraphs(path, geometry, settings);
        if (!cached) RemoveStale(layout, path);
        int Count(int i) => nav.GetGraph(i)?.NodeCount ?? 0;
        var info = new LoadInfo(layout.name, cached, sw.Elapsed.TotalSeconds, Count(0), Count(1), Count(2));
        lastLoad = info;
        if (!cached) Log.Write($"Scanned navigation of {layout.name} in {info.seconds:F2} s: infantry {info.infantryNodes}, boats {info.boatNodes}, cars {info.carNodes} nodes");
        return info;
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
