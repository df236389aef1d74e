/*
 * Checks the flag counts and kill scores that reach the score display during a match. The
 * constructor creates the game manager and the HUD score, and each test then adds its points or
 * soldiers. The actor registry is created with start: false, so the match begins only at
 * game.StartGame(), once the points and mode flags are in place. Results are read back from the
 * score display, not from the managers.
 */
using Skirmish.Content;
using Skirmish.Game.Battle;
using Skirmish.Game.Common;

namespace Skirmish.Game.Tests.Battle;

/// <summary>What capture points and deaths report to the score: flags held by each team, kills.</summary>
public class FlagCountTests : BattleFixture
{
    readonly GameManager game;
    readonly ScoreUi score;

    public FlagCountTests()
    {
        game = new GameObject("Game").AddComponent<GameManager>();
        score = ScoreLayout.Build(UiBuilder.Canvas("HUD"));
    }

    /// <summary>
    /// Reverse mode swaps the blue and red owners, and assault mode hands the neutral point to red.
    /// With both on, the two blue points turn red and the neutral one joins them, giving 3 for red,
    /// while the single red point turns blue.
    /// </summary>
    [Theory]
    // Level owners of four points; reverse and assault modes -> flags held by blue and red at the start.
    [InlineData(false, false, 2, 1)]
    [InlineData(true, false, 1, 2)]
    [InlineData(false, true, 2, 2)]
    [InlineData(true, true, 1, 3)]
    public void Each_points_starting_owner_is_counted_as_a_flag(bool reverse, bool assault, int blueFlags, int redFlags)
    {
        game.reverseMode = reverse;
        game.assaultMode = assault;
        CreateCapturePoint("Blue 1", new Vector3(0, 0, 0), Team.BLUE);
        CreateCapturePoint("Blue 2", new Vector3(50, 0, 0), Team.BLUE);
        CreateCapturePoint("Red", new Vector3(100, 0, 0), Team.RED);
        CreateCapturePoint("Neutral", new Vector3(150, 0, 0), Team.NONE);
        CreateManager(start: false);
        game.StartGame();
        host.Step();
        Assert.Equal((blueFlags, redFlags), (score.BlueFlags, score.RedFlags));
        Assert.False(score.GameEnded);
    }

    [Fact]
    public void A_capture_moves_one_flag_from_the_loser_to_the_winner()
    {
        var p = CreateCapturePoint("Flag", Vector3.Zero, Team.RED);
        CreateCapturePoint("Blue base", new Vector3(100, 0, 0), Team.BLUE);
        CreateCapturePoint("Red base", new Vector3(-100, 0, 0), Team.RED);
        CreateManager(start: false);
        game.StartGame();
        host.Step();
        Assert.Equal((1, 2), (score.BlueFlags, score.RedFlags));
        SpawnSoldier(Team.BLUE, new Vector3(1, 0, 0), step: false);
        SpawnSoldier(Team.BLUE, new Vector3(-1, 0, 0), step: false);
        host.RunFor(10.5f);
        Assert.Equal(Team.BLUE, p.owner);
        Assert.Equal((2, 1), (score.BlueFlags, score.RedFlags));
        Assert.False(score.GameEnded);
    }

    [Theory]
    [InlineData(Team.RED, 3, 0)]
    [InlineData(Team.BLUE, 0, 2)]
    public void Every_death_is_a_kill_for_the_other_team_worth_its_flags(int victimTeam, int blueScore, int redScore)
    {
        CreateManager(start: false);
        game.StartGame();
        // With no points in this level, the flags are set by hand: 3 for blue and 2 for red. A red
        // victim therefore gives blue 3, and a blue victim gives red 2.
        ScoreUi.AddFlag(3, 2);
        var victim = SpawnSoldier(victimTeam, Vector3.Zero);
        victim.Damage(200f, 0f, false, Vector3.Zero, Vector3.UnitZ, Vector3.Zero);
        Assert.Equal((blueScore, redScore), (score.BlueScore, score.RedScore));
    }
}
