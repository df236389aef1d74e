using Skirmish.Content;
using Skirmish.Content.Runs;
using Skirmish.Game.Ai;
using Skirmish.Game.Battle;

namespace Skirmish.Game.Tests.Ai;

/// <summary>
/// A whole level with 16 bots a side: squads form at the bases, walk to the points, capture them, fight
/// over them and take cover. (The ten-minute runs of the report are made with the headless game; three
/// minutes show it.)
/// </summary>
public class AiMatchTests
{
    [Theory]
    [InlineData("island")]
    [InlineData("dustbowl")]
    public void Squads_take_points_and_fight_over_them(string level)
    {
        using var match = HeadlessGame.Start(level, 1, StartOptions.WithBots(16));
        match.RunUntil(180);
        var r = match.Report();

        Assert.Equal(0, r["exceptions"]);
        Assert.True(AiStats.squadsFormed >= 4, $"{AiStats.squadsFormed} squads");
        Assert.True(AiStats.pathRequests > 50, $"{AiStats.pathRequests} path requests");
        Assert.True(AiStats.pathFailures <= AiStats.pathRequests / 20, $"{AiStats.pathFailures} of {AiStats.pathRequests} path requests failed");
        Assert.True(MatchStats.Captures(0) > 0 && MatchStats.Captures(1) > 0, $"captures blue {MatchStats.Captures(0)}, red {MatchStats.Captures(1)}");
        Assert.True(MatchStats.Deaths(0) > 0 && MatchStats.Deaths(1) > 0, $"deaths blue {MatchStats.Deaths(0)}, red {MatchStats.Deaths(1)}");
        Assert.True(AiStats.coverTaken > 0, "no bot reached a cover point");
        Assert.True((int)r["coverPoints"]! > 1000, $"{r["coverPoints"]} cover points");
        Assert.Equal(AiStats.squadsFormed, r["squadsFormed"]);
        Assert.Equal(AiStats.pathRequests, r["pathRequests"]);
        // Three minutes make one window of deaths, holding every death so far.
        var windows = Assert.IsType<int[]>(r["deathsPer5Minutes"]);
        Assert.Equal(new[] { MatchStats.Deaths(0) + MatchStats.Deaths(1) }, windows);
    }
}
