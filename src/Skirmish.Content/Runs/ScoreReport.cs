using Skirmish.Game.Battle;
using Skirmish.Game.Common;

namespace Skirmish.Content.Runs;

/// <summary>The match result in the run report: scores, flags, the winner and the second the match was won.</summary>
public static class ScoreReport
{
    public static void AddFigures(Dictionary<string, object?> report)
    {
        var r = ScoreUi.result;
        report["score"] = new Dictionary<string, int> { ["blue"] = r.blueScore, ["red"] = r.redScore };
        report["flags"] = new Dictionary<string, int> { ["blue"] = r.blueFlags, ["red"] = r.redFlags };
        report["winner"] = r.winner switch { Team.BLUE => "blue", Team.RED => "red", _ => null };
        report["endSeconds"] = r.winner == Team.NONE ? null : Math.Round(r.endSeconds, 2);
    }
}
