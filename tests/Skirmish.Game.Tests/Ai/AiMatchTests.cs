using Skirmish.Content;
using Skirmish.Content.Runs;
using Skirmish.Game.Ai;
using Skirmish.Game.Battle;

namespace Skirmish.Game.Tests.Ai;

/// <summary>
/// A whole level with 16 bots a side: squads form at the bases, go to the points, capture them and fight
/// over them; on foot they take cover, with the level's vehicles they drive there. (The ten-minute runs of
/// the report are made with the headless game; three minutes show it.)
/// </summary>
public class AiMatchTests
{
    static Dictionary<string, object?> Play(string level, bool vehicles)
    {
        var settings = MatchSettings.PerTeam(16, level) with { noVehicles = !vehicles };
        using var match = HeadlessGame.Start(level, 1, new StartOptions(match: settings));
        match.RunUntil(180);
        var r = match.Report();

        Assert.Equal(0, r["exceptions"]);
        Assert.True(AiStats.squadsFormed >= 4, $"{AiStats.squadsFormed} squads");
        Assert.True(AiStats.pathRequests > 50, $"{AiStats.pathRequests} path requests");
        Assert.True(AiStats.pathFailures <= AiStats.pathRequests / 20, $"{AiStats.pathFailures} of {AiStats.pathRequests} path requests failed");
        Assert.True(MatchStats.Captures(0) > 0 && MatchStats.Captures(1) > 0, $"captures blue {MatchStats.Captures(0)}, red {MatchStats.Captures(1)}");
        Assert.True(MatchStats.Deaths(0) > 0 && MatchStats.Deaths(1) > 0, $"deaths blue {MatchStats.Deaths(0)}, red {MatchStats.Deaths(1)}");
        Assert.Equal(AiStats.squadsFormed, r["squadsFormed"]);
        Assert.Equal(AiStats.pathRequests, r["pathRequests"]);
        // Three minutes make one window of deaths, holding every death so far.
        var windows = Assert.IsType<int[]>(r["deathsPer5Minutes"]);
        Assert.Equal(new[] { MatchStats.Deaths(0) + MatchStats.Deaths(1) }, windows);
        return r;
    }

    /// <summary>The report's car figures.</summary>
    static Dictionary<string, object> Cars(Dictionary<string, object?> r) =>
        (Dictionary<string, object>)((IDictionary<string, object>)r["vehicles"]!)["car"];

    /// <summary>
    /// On foot: a squad under fire digs in at the cover points. (A squad that has boarded a vehicle counts as
    /// having it until the wreck is gone, and does not dig in meanwhile, so cover is watched without vehicles.)
    /// </summary>
    [Theory]
    [InlineData("island")]
    [InlineData("dustbowl")]
    public void Squads_take_points_and_fight_over_them(string level)
    {
        var r = Play(level, vehicles: false);
        Assert.True(AiStats.coverTaken > 0, "no bot reached a cover point");
        Assert.True((int)r["coverPoints"]! > 1000, $"{r["coverPoints"]} cover points");
        Assert.Equal(0, Cars(r)["spawned"]);
    }

    [Theory]
    [InlineData("island")]
    [InlineData("dustbowl")]
    public void Squads_drive_to_the_points_and_fight_over_them(string level)
    {
        var r = Play(level, vehicles: true);
        var car = Cars(r);
        Assert.True((double)car["botDriverKm"] > 0.5, $"bots drove cars {car["botDriverKm"]} km");
        Assert.True((int)car["botPointArrivals"] > 0, "no bot drove a car to a capture point");
    }
}
