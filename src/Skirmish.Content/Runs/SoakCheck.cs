using System.Text.Json;
using System.Text.Json.Nodes;

namespace Skirmish.Content.Runs;

/// <summary>
/// What a long headless match must show in its run report: no exceptions, counts that stay bounded (the
/// samples of the second half of the run against those of the first, after the warm-up), managed memory
/// growing by less than a tenth after the warm-up, deaths in every five-minute window, decals within their
/// buffer, and every kind of vehicle the level made driven by bots (a gun emplacement: manned). Whether the
/// match found a winner is told, not judged: that holds for a set of matches, not for one.
/// </summary>
public static class SoakCheck
{
    public sealed record Result(string name, bool passed, string detail);

    public const double WARM_UP_SECONDS = 120;
    public const double MEMORY_GROWTH_LIMIT = 0.10;
    /// <summary>
    /// A count is bounded when its mean over the late samples stays within a factor of its early mean, plus a
    /// little slack for small counts. Most counts follow the soldiers and vehicles, which do not grow; shots
    /// in flight follow the fighting, which comes and goes.
    /// </summary>
    public const double COUNT_GROWTH_FACTOR = 1.2, COUNT_SLACK = 5;
    static readonly Dictionary<string, double> GROWTH_FACTORS = new() { ["objects"] = 1.1, ["projectiles"] = 2.0, ["bloodDrops"] = 2.0 };
    /// <summary>Counts that fill a fixed buffer over the match: judged against the buffer, not by growth.</summary>
    static readonly string[] BUFFERED = { "decals" };
    const double MIN_SECONDS_FOR_GROWTH = 2 * WARM_UP_SECONDS;

    /// <summary>Checks a report as the headless game builds it.</summary>
    public static List<Result> Check(Dictionary<string, object?> report) => Check(JsonNode.Parse(JsonSerializer.Serialize(report))!.AsObject());

    /// <summary>Checks a report as read back from its file.</summary>
    public static List<Result> Check(JsonObject report)
    {
        var results = new List<Result>();
        int exceptions = (int)(Num(report["exceptions"]) ?? -1);
        results.Add(new("exceptions", exceptions == 0, $"{exceptions} exceptions"));
        double seconds = Num(report["gameSeconds"]) ?? 0;
        CheckCounts(report, seconds, results);
        CheckMemory(report, seconds, results);
        CheckDeathWindows(report, results);
        CheckVehicles(report, results);
        return results;
    }

    static void CheckCounts(JsonObject report, double seconds, List<Result> results)
    {
        var samples = (report["watchSamples"] as JsonArray)?.OfType<JsonObject>().ToList() ?? new();
        var steady = samples.Where(s => Num(s["second"]) >= WARM_UP_SECONDS && Num(s["second"]) <= seconds).ToList();
        if (seconds < MIN_SECONDS_FOR_GROWTH || steady.Count < 4)
        {
            results.Add(new("bounded counts", WonEarly(report), $"a run of {seconds:0} s has too few samples after {WARM_UP_SECONDS:0} s to judge growth{EarlyWin(report)}"));
            return;
        }
        int half = steady.Count / 2;
        // the counts are the sample's numbers; the match's course beside them is read, not judged
        var names = steady[0].Where(kv => kv.Value is JsonValue).Select(kv => kv.Key).Where(k => k != "second" && !BUFFERED.Contains(k));
        foreach (var name in names)
        {
            double early = steady.Take(half).Average(s => Num(s[name]) ?? 0);
            double late = steady.Skip(half).Average(s => Num(s[name]) ?? 0);
            double limit = early * GROWTH_FACTORS.GetValueOrDefault(name, COUNT_GROWTH_FACTOR) + COUNT_SLACK;
            results.Add(new($"bounded {name}", late <= limit, $"mean {early:0.#} early, {late:0.#} late (limit {limit:0.#})"));
        }
        var watch = report["watch"] as JsonObject;
        if (watch?["decalsMax"] is JsonNode decals && watch["decalBuffer"] is JsonNode buffer)
            results.Add(new("decals within buffer", Num(decals) <= Num(buffer), $"{Num(decals):0} of {Num(buffer):0}"));
    }

    static void CheckMemory(JsonObject report, double seconds, List<Result> results)
    {
        var watch = report["watch"] as JsonObject;
        double at = Num(watch?["managedMBAt120s"]) ?? -1, end = Num(watch?["managedMBEnd"]) ?? -1;
        if (at <= 0 || seconds < MIN_SECONDS_FOR_GROWTH)
        {
            results.Add(new("memory growth", WonEarly(report), $"a run of {seconds:0} s cannot compare memory after {WARM_UP_SECONDS:0} s{EarlyWin(report)}"));
            return;
        }
        double growth = end / at - 1;
        results.Add(new("memory growth", growth < MEMORY_GROWTH_LIMIT, $"{at:0.0} MB at {WARM_UP_SECONDS:0} s, {end:0.0} MB at the end ({growth * 100:+0.0;-0.0} %)"));
    }

    static void CheckDeathWindows(JsonObject report, List<Result> results)
    {
        var windows = (report["deathsPer5Minutes"] as JsonArray)?.Select(n => Num(n) ?? 0).ToList() ?? new();
        bool each = windows.Count > 0 && windows.All(n => n > 0);
        results.Add(new("deaths in every window", each, windows.Count == 0 ? "no windows" : string.Join(" ", windows)));
    }

    /// <summary>Kinds of vehicle that stand where they are built: bots man them rather than drive them.</summary>
    static readonly string[] STANDING_KINDS = { "emplacement" };

    static void CheckVehicles(JsonObject report, List<Result> results)
    {
        if (report["vehicles"] is not JsonObject kinds) return;
        foreach (var (kind, node) in kinds)
        {
            if (node is not JsonObject k || (Num(k["spawned"]) ?? 0) == 0) continue;
            if (STANDING_KINDS.Contains(kind))
            {
                double seconds = Num(k["botSeatSeconds"]) ?? 0;
                results.Add(new($"bots man {kind}", seconds > 0, $"{seconds:0} s of bots in their seats, {Num(k["spawned"])} made"));
                continue;
            }
            double km = Num(k["botDriverKm"]) ?? 0;
            results.Add(new($"bots drive {kind}", km > 0, $"{km:0.###} km by bot drivers, {Num(k["spawned"])} made"));
        }
    }

    /// <summary>A number in the report however it was written (reports read back from files, or built here).</summary>
    static double? Num(JsonNode? node)
    {
        if (node is not JsonValue v) return null;
        if (v.TryGetValue(out double d)) return d;
        if (v.TryGetValue(out int i)) return i;
        if (v.TryGetValue(out long l)) return l;
        return null;
    }

    /// <summary>A match won before growth can be judged has nothing to judge: that is no fault of the run.</summary>
    static bool WonEarly(JsonObject report) => Winner(report) != null;

    static string EarlyWin(JsonObject report) => WonEarly(report) ? $" (the match was won by {Winner(report)}: not judged)" : "";

    /// <summary>The match's winner ("blue", "red"), or none.</summary>
    public static string? Winner(JsonObject report) => (string?)report["winner"];
}
