using Skirmish.Game.Battle;

namespace Skirmish.Content.Runs;

/// <summary>
/// The report of a run, windowed or headless: frame times, exceptions and the content's match figures. It
/// describes the match that was played: when a match ends, its figures are kept as they stood at the end
/// of that frame, and a run that goes on (to the menu, say) still reports that match, not what came after.
/// A new match replaces it.
/// </summary>
public sealed class RunReport
{
    public readonly FrameStats stats = new();
    public readonly int seed;
    public double loadSeconds;

    ScoreUi? scoreSeen;
    Dictionary<string, object?>? endedMatch;

    public RunReport(int seed) { this.seed = seed; }

    /// <summary>The match's figures as they stood at its end; none while no match has ended.</summary>
    public bool MatchEnded => endedMatch != null;

    /// <summary>Report keys that measure this machine rather than the match (left out when comparing runs).</summary>
    public static readonly string[] MACHINE_FIGURES = { "simMsPerFrame", "loadSeconds", "peakManagedMB", "navSeconds", "navFromCache", "watch", "watchMemoryMB" };

    /// <summary>After each frame of the run: counts its time, and keeps the match's figures in the frame it ends.</summary>
    public void AfterFrame(Runtime runtime, double milliseconds)
    {
        stats.Add(milliseconds);
        var score = ScoreUi.instance;
        if (!score) return;
        if (score != scoreSeen)
        {
            scoreSeen = score;
            endedMatch = null;
        }
        if (endedMatch == null && score!.GameEnded) endedMatch = MatchFigures(runtime);
    }

    /// <summary>The report: the ended match's figures, or the state now, and the run's own figures.</summary>
    public Dictionary<string, object?> Build(Runtime runtime)
    {
        var r = endedMatch != null ? new Dictionary<string, object?>(endedMatch) : MatchFigures(runtime);
        AddRunFigures(r, runtime);
        r["matchEnded"] = endedMatch != null;
        if (endedMatch != null)
        {
            r["runFrames"] = stats.frames;
            r["runGameSeconds"] = Math.Round(runtime.gameTime, 3);
        }
        return r;
    }

    /// <summary>Figures of the whole run (they replace those of a match that ended earlier).</summary>
    void AddRunFigures(Dictionary<string, object?> r, Runtime runtime)
    {
        r["seed"] = seed;
        r["exceptions"] = runtime.exceptionCount;
        r["loadSeconds"] = Math.Round(loadSeconds, 3);
        r["peakManagedMB"] = Math.Round(stats.PeakManagedMB, 1);
    }

    Dictionary<string, object?> MatchFigures(Runtime runtime)
    {
        var r = new Dictionary<string, object?>
        {
            ["frames"] = stats.frames,
            ["gameSeconds"] = Math.Round(runtime.gameTime, 3),
            ["simMsPerFrame"] = new Dictionary<string, double> { ["mean"] = Math.Round(stats.Mean, 4), ["p99"] = Math.Round(stats.P99, 4) },
        };
        AddRunFigures(r, runtime);
        r["settings"] = GameManager.matchSettings?.Describe();
        GameContent.AddReportFigures(r);
        return r;
    }
}
