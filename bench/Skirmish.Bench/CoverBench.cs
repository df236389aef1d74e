using Skirmish.Content.Levels;
using Skirmish.Content.Runs;

namespace Skirmish.Bench;

/// <summary>
/// The cover placer on the real levels: a level's first load (scan, placer, cache written) into an empty
/// cache folder, the placer's share of it and the points it made, then the second load from the cache,
/// which places nothing and only makes the points kept there. The first level of the run also pays for
/// compiling the code it runs.
/// </summary>
public static class CoverBench
{
    public static void Run(Action<string, double> report)
    {
        string dir = Path.Combine(Path.GetTempPath(), "skirmish-cover-bench-" + Environment.ProcessId);
        var before = LevelNavigation.cacheDirectoryOverride;
        LevelNavigation.cacheDirectoryOverride = dir;
        try
        {
            foreach (var level in LevelCatalog.Names)
            {
                var first = HeadlessGame.Start(level, 1);
                var info = LevelNavigation.lastLoad!;
                report($"cover.{level}.first_load_s", first.record.loadSeconds);
                report($"cover.{level}.place_s", info.coverSeconds);
                report($"cover.{level}.points", info.coverPoints);
                var cached = HeadlessGame.Start(level, 1);
                info = LevelNavigation.lastLoad!;
                report($"cover.{level}.cached_load_s", cached.record.loadSeconds);
                report($"cover.{level}.cached_place_s", info.coverSeconds);
                report($"cover.{level}.cached_restore_s", info.coverRestoreSeconds);
            }
        }
        finally
        {
            LevelNavigation.cacheDirectoryOverride = before;
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
