/*
 * Feeds command lines to the option parser and checks both outcomes. A faulty line must give null
 * and a message from Options.Parse, and the matching exit code from Program.Main. A good line
 * gives options whose Match() builds the MatchSettings and whose Start() carries the vehicle to
 * board. The split of the bots between the teams is checked through parsed options and on directly
 * built settings.
 */
using Skirmish.Desktop;
using Skirmish.Game.Battle;

namespace Skirmish.Desktop.Tests.Start;

/// <summary>The command line: faulty options are refused before anything runs, and the match options make the match settings.</summary>
public class OptionsTests
{
    /// <summary>
    /// Splits at spaces only and knows no quoting, so a value containing a space cannot be written
    /// in these test lines.
    /// </summary>
    static string[] Args(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    [Theory]
    // An option where a value belongs is a missing value, not the value.
    [InlineData("--report --headless --duration 5", "--report needs a value, but '--headless' is an option")]
    [InlineData("--level --seed 3", "--level needs a value, but '--seed' is an option")]
    [InlineData("--seed --bots 3", "--seed needs a value, but '--bots' is an option")]
    [InlineData("--headless --duration", "--duration takes a number of seconds")]
    [InlineData("--bots 513", "--bots takes a whole number from 0 to 512")]
    [InlineData("--victory 0", "--victory takes a whole number from 1 to")]
    [InlineData("--victory many", "--victory takes a whole number from 1 to")]
    [InlineData("--respawn 0", "--respawn takes a number of seconds from 0.1 to 3600")]
    [InlineData("--respawn 5000", "--respawn takes a number of seconds from 0.1 to 3600")]
    [InlineData("--balance 1.5", "--balance takes a number from 0 to 1")]
    [InlineData("--balance -0.1", "--balance takes a number from 0 to 1")]
    [InlineData("--balance NaN", "--balance takes a number from 0 to 1")]
    [InlineData("--keep-running --duration 10", "--keep-running is for --headless runs")]
    [InlineData("--nights", "unknown option '--nights'")]
    [InlineData("--board plane", "--board takes car, truck, boat, tank, emplacement or helicopter")]
    public void Faulty_options_are_refused_with_a_message_and_exit_code_2(string line, string message)
    {
        Assert.Null(Options.Parse(Args(line), out var error));
        // A substring is enough, so a row may give just the start of a message, as the --victory
        // rows do by stopping before the upper limit.
        Assert.Contains(message, error);
        Assert.Equal(Program.EXIT_BAD_OPTIONS, Program.Main(Args(line)));
    }

    [Fact]
    public void The_match_options_make_the_match_settings_the_menu_would()
    {
        var o = Options.Parse(Args("--level dustbowl --bots 7 --balance 0.3 --victory 150 --respawn 6 --assault --reverse --night --no-vehicles --seed -9"), out _)!;
        var m = o.Match();
        // --bots counts one team, so 7 becomes a total of 14. The seed of -9 shows that a leading
        // minus does not by itself make a value an option.
        Assert.Equal(new MatchSettings("dustbowl", 14, 0.3f, 150, 6f, true, true, true, true, -9), m);
        // Red gets the whole number nearest to 14 × 0.3 = 4.2.
        Assert.Equal((10, 4), (m.team0Bots, m.team1Bots));

        // The vehicle name is matched without regard to case and comes back in lower case.
        Assert.Equal("tank", Options.Parse(Args("--deploy --board TANK"), out _)!.Start().board);
        Assert.Equal("helicopter", Options.Parse(Args("--board helicopter"), out _)!.Start().board);

        var plain = Options.Parse([], out _)!.Match();
        // Without --seed the run is seeded once at its start (with 1), and the matches are not seeded again.
        Assert.Equal(new MatchSettings("island", 32, 0.5f, 200, 10f, false, false, false, false, null), plain);
        Assert.Equal((16, 16), (plain.team0Bots, plain.team1Bots));
    }

    [Theory]
    [InlineData(5, 0.5f, 3, 2)]   // 2.5 goes to the even neighbour
    [InlineData(7, 0.5f, 3, 4)]   // 3.5 likewise
    [InlineData(20, 0f, 20, 0)]
    [InlineData(20, 1f, 0, 20)]
    public void The_balance_shares_the_bots_as_the_menu_does(int bots, float balance, int blue, int red)
    {
        // Here bots is the total of both teams, unlike --bots. Red gets the rounded share and blue
        // the remainder: 7 × 0.5 = 3.5 gives red 4 and leaves blue 3.
        var m = new MatchSettings(bots: bots, balance: balance);
        Assert.Equal((blue, red), (m.team0Bots, m.team1Bots));
    }
}
