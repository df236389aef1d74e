namespace Skirmish.Game.Ai;

/// <summary>
/// Running figures of the bots for the run report: squads formed, path requests and failed requests, with
/// the reasons the path search gave, the times a bot reached its cover point and the attack runs of bot
/// helicopter pilots. Reset when a match starts.
/// </summary>
public static class AiStats
{
    const int MAX_REASONS = 16;

    public static int squadsFormed { get; private set; }
    public static int pathRequests { get; private set; }
    public static int pathFailures { get; private set; }
    public static int coverTaken { get; private set; }
    public static int helicopterAttackRuns { get; private set; }
    static readonly Dictionary<string, int> failureReasons = new();

    public static void Reset()
    {
        squadsFormed = 0;
        pathRequests = 0;
        pathFailures = 0;
        coverTaken = 0;
        helicopterAttackRuns = 0;
        failureReasons.Clear();
    }

    public static void RecordSquad() => squadsFormed++;
    public static void RecordPathRequest() => pathRequests++;
    public static void RecordCoverTaken() => coverTaken++;
    public static void RecordHelicopterAttackRun() => helicopterAttackRuns++;

    public static void RecordPathFailure(string reason)
    {
        pathFailures++;
        // Reasons name the points of the request; without them, reasons of a kind count together.
        string key = ReasonKey(reason);
        if (failureReasons.TryGetValue(key, out int n)) failureReasons[key] = n + 1;
        else if (failureReasons.Count < MAX_REASONS) failureReasons[key] = 1;
    }

    /// <summary>Failures by the kind of reason, most frequent first.</summary>
    public static IReadOnlyList<KeyValuePair<string, int>> FailureReasons() =>
        failureReasons.OrderByDescending(kv => kv.Value).ToList();

    static readonly System.Text.RegularExpressions.Regex pointPattern = new("<[^>]*>");

    static string ReasonKey(string reason)
    {
        if (string.IsNullOrEmpty(reason)) return "(no reason given)";
        return pointPattern.Replace(reason, "<point>");
    }

    public static void AddReportFigures(Dictionary<string, object?> report)
    {
        report["squadsFormed"] = squadsFormed;
        report["pathRequests"] = pathRequests;
        report["pathFailures"] = pathFailures;
        var reasons = new Dictionary<string, int>();
        foreach (var kv in FailureReasons()) reasons[kv.Key] = kv.Value;
        report["pathFailureReasons"] = reasons;
        report["coverTaken"] = coverTaken;
        report["helicopterAttackRuns"] = helicopterAttackRuns;
        report["coverPoints"] = CoverManager.instance ? CoverManager.instance!.coverPoints.Length : 0;
    }
}
