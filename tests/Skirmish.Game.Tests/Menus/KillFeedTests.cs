/*
 * Drives the kill feed, the scoreboard and the soldier names on a headless HUD, with a player and
 * four bots in two teams. Kills go in through AddKill or as MatchEvents, and the tests read back
 * the texts, colours and visibility of the UI objects. The victim comes first and the killer
 * second, and the killer may be null. The order in which the constructor makes the soldiers
 * matters, because their numbers follow from it.
 */
using Skirmish.Game.Battle;
using Skirmish.Game.Soldiers;
using Skirmish.Game.Tests.Ui;
using Skirmish.Game.Ui;

namespace Skirmish.Game.Tests.Menus;

public class KillFeedTests : IDisposable
{
    readonly MenuFixture f = new();
    readonly Actor player, blue1, blue2, red1, red2;

    public KillFeedTests()
    {
        UiFixture.CreateManager();
        player = UiFixture.CreateSoldier(0, Vector3.Zero, bot: false);
        blue1 = UiFixture.CreateSoldier(0, Vector3.Zero);
        red1 = UiFixture.CreateSoldier(1, Vector3.Zero);
        blue2 = UiFixture.CreateSoldier(0, Vector3.Zero);
        red2 = UiFixture.CreateSoldier(1, Vector3.Zero);
        // The HUD's frame registers them, in the order they were made.
        f.ui.CreateHud();
    }

    public void Dispose() => f.Dispose();

    static KillFeedUi Feed => KillFeedUi.instance!;
    /// <summary>
    /// Looks a child up by name, so renaming Killer, Weapon, Victim or the other children breaks
    /// these tests with a null reference.
    /// </summary>
    static string Text(GameObject line, string child) => line.transform.Find(child)!.gameObject.GetComponent<Text>()!.text;

    [Fact]
    public void Soldiers_are_named_by_team_and_place_and_the_player_is_you()
    {
        Assert.Equal("YOU", SoldierNames.Of(player));
        // The player was made first in team 0, yet blue1 is BLUE 1: the player takes no number.
        Assert.Equal("BLUE 1", SoldierNames.Of(blue1));
        Assert.Equal("BLUE 2", SoldierNames.Of(blue2));
        Assert.Equal("RED 2", SoldierNames.Of(red2));
    }

    [Fact]
    public void The_feed_shows_the_newest_five_kills_in_team_colours_with_the_players_own_lines_marked()
    {
        Feed.AddKill(red1, blue1, "RK-44");
        Feed.AddKill(blue2, red2, "SIGNAL DMR");
        Feed.AddKill(red2, player, "PM-9");
        // The newest kill is at index 0, so the player's kill, added last, is on top and red2's
        // kill of blue2 is at index 1.
        var top = Feed.lines[0];
        Assert.True(top.activeSelf);
        Assert.Equal(("YOU", "PM-9", "RED 2"), (Text(top, "Killer"), Text(top, "Weapon"), Text(top, "Victim")));
        Assert.Equal(KillFeedUi.OWN_LINE_BACKING, top.GetComponent<Image>()!.color);
        Assert.Equal(KillFeedUi.LINE_BACKING, Feed.lines[1].GetComponent<Image>()!.color);
        Assert.Equal(SoldierNames.TextColor(1), Feed.lines[1].transform.Find("Killer")!.gameObject.GetComponent<Text>()!.color);
        Assert.Equal(SoldierNames.TextColor(0), Feed.lines[1].transform.Find("Victim")!.gameObject.GetComponent<Text>()!.color);
        Assert.False(Feed.lines[3].activeSelf);
        // Four more make seven kills. The two oldest drop out, and the player's, third of the
        // seven, ends on the bottom line at index 4.
        for (int i = 0; i < 4; i++) Feed.AddKill(blue1, red1, "RK-44");
        Assert.Equal(KillFeedUi.MAX_LINES, Feed.Lines.Count);
        Assert.All(Feed.lines, l => Assert.True(l.activeSelf));
        Assert.Equal("YOU", Text(Feed.lines[4], "Killer"));
    }

    [Fact]
    public void The_feed_and_the_scoreboard_hear_the_matchs_kills()
    {
        MatchEvents.RaiseSoldierKilled(new MatchEvents.Kill(red2, blue1, "RK-44", false));
        // With no weapon name and the last argument true, the feed writes "vehicle" in the
        // weapon's place.
        MatchEvents.RaiseSoldierKilled(new MatchEvents.Kill(blue2, red1, null, true));
        Assert.Equal(("RED 1", "vehicle", "BLUE 2"), (Text(Feed.lines[0], "Killer"), Text(Feed.lines[0], "Weapon"), Text(Feed.lines[0], "Victim")));
        Assert.Equal("RK-44", Text(Feed.lines[1], "Weapon"));
        Assert.Equal(1, ScoreboardUi.instance!.TallyOf(blue1).kills);
        Assert.Equal(1, ScoreboardUi.instance.TallyOf(blue2).deaths);
    }

    [Fact]
    public void A_line_fades_in_its_last_second_and_goes_after_six()
    {
        Feed.AddKill(red1, blue1, "RK-44");
        float start = f.Now;
        // A line lives six seconds and fades over the last one, so at 5.5 its alpha should be near
        // 0.5; the range leaves room for the length of a frame.
        f.RunUntil(start + 5.5f);
        float alpha = Feed.lines[0].GetComponent<CanvasGroup>()!.alpha;
        Assert.InRange(alpha, 0.4f, 0.6f);
        f.RunUntil(start + 6.05f);
        Assert.False(Feed.lines[0].activeSelf);
        Assert.Empty(Feed.Lines);
    }

    [Fact]
    public void The_players_death_shows_who_killed_it_with_what_until_it_is_back()
    {
        player.dead = true;
        Feed.AddKill(player, red1, "SIGNAL DMR");
        Assert.True(Feed.killedBy!.activeSelf);
        Assert.Equal(("RED 1", "SIGNAL DMR"), (Text(Feed.killedBy, "Killer"), Text(Feed.killedBy, "Weapon")));
        Assert.Same(red1, Feed.PlayerKiller);
        Assert.Equal("KILLED BY", Text(Feed.killedBy, "Caption"));
        // A death with nobody to blame (a fall, the quick-death key) or by the player's own grenade names nobody.
        Feed.AddKill(player, null, null);
        Assert.Equal(("YOU DIED", "", ""), (Text(Feed.killedBy, "Caption"), Text(Feed.killedBy, "Killer"), Text(Feed.killedBy, "Weapon")));
        Assert.Equal("✕", Text(Feed.lines[0], "Weapon"));
        Assert.Null(Feed.PlayerKiller);
        // Unlike the death without a killer, the player's own grenade is still named as the
        // weapon; only the killer is left blank.
        Feed.AddKill(player, player, "M-67");
        Assert.Equal(("YOU DIED", "", "M-67"), (Text(Feed.killedBy, "Caption"), Text(Feed.killedBy, "Killer"), Text(Feed.killedBy, "Weapon")));
        // The next death by an enemy names it again.
        Feed.AddKill(player, red2, "RK-44");
        Assert.Equal(("KILLED BY", "RED 2"), (Text(Feed.killedBy, "Caption"), Text(Feed.killedBy, "Killer")));
    }

    [Fact]
    public void The_scoreboard_counts_kills_of_enemies_and_every_death_and_lists_the_best_first()
    {
        var board = ScoreboardUi.instance!;
        board.AddKill(red1, blue2);
        board.AddKill(red2, blue2);
        board.AddKill(red1, player);
        // A team kill: blue1 gets a death but blue2 gets no kill, which is why blue2 ends on 2 and
        // not 3.
        board.AddKill(blue1, blue2);
        // A death without a killer still counts, and brings blue1 to 2 deaths.
        board.AddKill(blue1, null);
        Assert.Equal(2, board.TallyOf(blue2).kills);
        Assert.Equal(2, board.TallyOf(blue1).deaths);
        Assert.Equal(2, board.TallyOf(red1).deaths);
        var blue = board.Standings(0).Select(s => s.actor).ToArray();
        // The order follows kills: blue2 has 2, the player 1 and blue1 none.
        Assert.Equal(new[] { blue2, player, blue1 }, blue);
        Assert.False(board.IsOpen);
        f.host.runtime.input.SetKey("b", true);
        // The board is open only while the key is held, and a frame has to pass for each change to
        // be seen.
        f.Step();
        Assert.True(board.IsOpen);
        var firstRow = board.rows[0][0];
        Assert.Equal(("1. BLUE 2", "2", "0"), (Text(firstRow, "Name"), Text(firstRow, "Kills"), Text(firstRow, "Deaths")));
        // Team 0 has three soldiers, so its fourth row stays hidden.
        Assert.False(board.rows[0][3].activeSelf);
        f.host.runtime.input.SetKey("b", false);
        f.Step();
        Assert.False(board.IsOpen);
    }

    [Fact]
    public void The_players_row_shows_even_below_the_last_row()
    {
        var board = ScoreboardUi.instance!;
        // Each new blue soldier gets one kill, which puts 30 of them ahead of the player, who has
        // none.
        for (int i = 0; i < 30; i++) board.AddKill(red1, UiFixture.CreateSoldier(0, Vector3.Zero));
        // A frame of the HUD registers the new soldiers before the standings are read.
        f.Step();
        board.AddKill(player, red1);
        f.host.runtime.input.SetKey("b", true);
        f.Step();
        var rows = board.rows[0];
        // The last visible row is given to the player but shows the true place in the standings,
        // 31st or lower here, not the number of the row.
        Assert.StartsWith($"{board.Standings(0).FindIndex(s => s.actor == player) + 1}. YOU", Text(rows[^1], "Name"));
        Assert.Equal("1", Text(rows[^1], "Deaths"));
    }
}
