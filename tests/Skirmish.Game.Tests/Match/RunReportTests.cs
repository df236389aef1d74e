using Skirmish.Content.Runs;
using Skirmish.Game.Battle;

namespace Skirmish.Game.Tests.Match;

/// <summary>
/// A headless run and its match: the run ends with the match when asked, and a run that goes on past the
/// match's end (to the menu) still reports the match that was played.
/// </summary>
public class RunReportTests
{
    [Fact]
    public void A_run_that_outlives_its_match_reports_the_match_that_was_played()
    {
        using var game = HeadlessGame.Start("island", 3, StartOptions.WithBots(0));
        bool won = false;
        game.RunUntil(60, () =>
        {
            if (!won && Time.time >= 2f) { ScoreUi.Win(true); won = true; }
            return false;
        }, untilMatchEnds: true);
        // The win falls after a frame; the run stops at the end of the next one.
        Assert.InRange(game.runtime.gameTime, 2.0, 2.1);
        int frames = game.stats.frames;

        game.RunUntil(12);
        Assert.Equal("menu", SceneManager.GetActiveScene().name);
        var r = game.Report();
        Assert.Equal("island", r["level"]);
        Assert.Equal("blue", r["winner"]);
        Assert.Equal(true, r["matchEnded"]);
        Assert.Equal(frames, r["frames"]);
        Assert.NotEmpty(Assert.IsType<List<Dictionary<string, object>>>(r["finalOwners"]));
        Assert.Equal(12.0, (double)r["runGameSeconds"]!, 2);
        Assert.True((int)r["runFrames"]! > frames);
    }
}
