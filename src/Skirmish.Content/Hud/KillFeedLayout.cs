/*
 * Builds three separate canvases under one parent, so that each can take its own place in the
 * drawing order. Build makes the feed canvas with a KillFeedUi and a fixed set of lines, then a
 * banner canvas driven by that same component, and lastly calls Scoreboard for a canvas with its
 * own ScoreboardUi. The feed and scoreboard canvases stay inactive while their components are
 * added and wired, and are switched on only once the references are in place.
 */
using Skirmish.Game.Localisation;
using Skirmish.Game.Ui;

namespace Skirmish.Content.Hud;

/// <summary>
/// The match's kill feed (top right, under the weapon readout), the "killed by" banner (under the score bar,
/// above the loadout screen) and the scoreboard (the middle of the screen, while its key is held).
/// </summary>
public static class KillFeedLayout
{
    /// <summary>
    /// The three orders fit between the other screens: the feed at 12 lies over the HUD (10) but
    /// under the deploy wait (20) and loadout (30), the banner at 35 stays below the score canvas
    /// (40), and the scoreboard at 44 covers that too.
    /// </summary>
    public const int FEED_SORTING_ORDER = 12;
    public const int KILLED_BY_SORTING_ORDER = 35;
    public const int SCOREBOARD_SORTING_ORDER = 44;
    public const float LINE_WIDTH = 460f, LINE_HEIGHT = 28f;
    /// <summary>
    /// Rows per team; the board's height follows from it: 80 + 18 * 24 + 20 = 532 units, within the
    /// 720 reference.
    /// </summary>
    public const int SCOREBOARD_ROWS = 18;
    const float ROW = 24f;
    static readonly Color GREY = new(0.8f, 0.82f, 0.86f, 1f);

    public static void Build(Transform parent)
    {
        var feed = UiBuilder.Canvas("Kill feed", FEED_SORTING_ORDER, HudLayout.REFERENCE, HudLayout.MATCH_HEIGHT, parent);
        feed.gameObject.SetActive(false);
        var ui = feed.gameObject.AddComponent<KillFeedUi>();
        ui.lines = new GameObject[KillFeedUi.MAX_LINES];
        for (int i = 0; i < ui.lines.Length; i++)
        {
            var line = feed.Panel("Line " + i, KillFeedUi.LINE_BACKING).Anchor(1f, 1f).Pivot(1f, 1f).Pos(-120f, -210f - i * (LINE_HEIGHT + 4f)).Size(LINE_WIDTH, LINE_HEIGHT).Raycast(false);
            line.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
            line.Label("Killer", "", 18, TextAnchor.MiddleRight, Color.white, false).Anchors(0f, 0f, 0.38f, 1f).Size(-8f, 0f).Raycast(false);
            line.Label("Weapon", "", 16, TextAnchor.MiddleCenter, GREY, false).Anchors(0.38f, 0f, 0.64f, 1f).Size(0f, 0f).Raycast(false);
            line.Label("Victim", "", 18, TextAnchor.MiddleLeft, Color.white, false).Anchors(0.64f, 0f, 1f, 1f).Size(-8f, 0f).Raycast(false);
            // Only the line's object is handed over, so its labels have to be reached through it.
            ui.lines[i] = line.gameObject;
        }
        var banner = UiBuilder.Canvas("Killed by", KILLED_BY_SORTING_ORDER, HudLayout.REFERENCE, HudLayout.MATCH_HEIGHT, parent);
        banner.Panel("Banner", new Color(0.35f, 0.05f, 0.04f, 0.85f)).Anchor(0.5f, 1f).Pivot(0.5f, 1f).Pos(0f, -64f).Size(560f, 44f).Raycast(false).With(b =>
        {
            b.Label("Caption", "KILLED BY", 20, TextAnchor.MiddleLeft, GREY, false).Anchors(0f, 0f, 0.3f, 1f).Size(-16f, 0f).Raycast(false).Add<LocalizeText>();
            b.Label("Killer", "", 24, TextAnchor.MiddleCenter, Color.white, false).Anchors(0.3f, 0f, 0.68f, 1f).Size(0f, 0f).Raycast(false);
            b.Label("Weapon", "", 20, TextAnchor.MiddleRight, GREY, false).Anchors(0.68f, 0f, 1f, 1f).Size(-16f, 0f).Raycast(false);
            // The banner sits on another canvas, so this must be set before the feed canvas is
            // activated below.
            ui.killedBy = b.gameObject;
        });
        feed.gameObject.SetActive(true);

        Scoreboard(parent);
    }

    static void Scoreboard(Transform parent)
    {
        var canvas = UiBuilder.Canvas("Scoreboard", SCOREBOARD_SORTING_ORDER, HudLayout.REFERENCE, HudLayout.MATCH_HEIGHT, parent);
        canvas.gameObject.SetActive(false);
        var board = canvas.gameObject.AddComponent<ScoreboardUi>();
        var panel = canvas.Panel("Board", new Color(0.05f, 0.06f, 0.08f, 0.9f)).Anchor(0.5f, 0.5f).Size(900f, 80f + SCOREBOARD_ROWS * ROW + 20f).Raycast(false);
        for (int team = 0; team < 2; team++)
        {
            // Team 0 takes the left half (anchors 0 to 0.5), team 1 the right (0.5 to 1).
            var column = panel.Empty(team == 0 ? "Blue" : "Red").Anchors(team * 0.5f, 0f, team * 0.5f + 0.5f, 1f).Inset(18f, 16f, 18f, 14f);
            var color = SoldierNames.TextColor(team);
            column.Label("Team", team == 0 ? "BLUE" : "RED", 26, TextAnchor.MiddleLeft, color, false).Anchors(0f, 1f, 0.5f, 1f).Pivot(0.5f, 1f).Size(0f, 34f).Raycast(false).Add<LocalizeText>();
            // The lambda captures the loop variable itself; this works because Into calls it at
            // once, while team still has this pass's value.
            column.Label("Totals", "", 20, TextAnchor.MiddleRight, color, false).Anchors(0.5f, 1f, 1f, 1f).Pivot(0.5f, 1f).Size(0f, 34f).Raycast(false).Into<Text>(t => board.headers[team] = t);
            var labels = column.Empty("Labels").Anchors(0f, 1f, 1f, 1f).Pivot(0.5f, 1f).Pos(0f, -38f).Size(0f, ROW);
            Cells(labels, GREY, "", "KILLS", "DEATHS", localize: true);
            var rows = new GameObject[SCOREBOARD_ROWS];
            for (int i = 0; i < rows.Length; i++)
            {
                // The i + 1 leaves the first slot to the column labels at -38, so row 0 starts at
                // -62.
                var row = column.Empty("Row " + i).Anchors(0f, 1f, 1f, 1f).Pivot(0.5f, 1f).Pos(0f, -38f - (i + 1) * ROW).Size(0f, ROW);
                Cells(row, Color.white, "", "", "", localize: false);
                rows[i] = row.gameObject;
            }
            board.rows[team] = rows;
        }
        canvas.gameObject.SetActive(true);
    }

    /// <summary>
    /// Labels and player rows share these anchors, which keeps the columns aligned. Only the two
    /// count headings are localised; the name cell never is.
    /// </summary>
    static void Cells(UiBuilder row, Color color, string name, string kills, string deaths, bool localize)
    {
        var n = row.Label("Name", name, 18, TextAnchor.MiddleLeft, color, false).Anchors(0f, 0f, 0.64f, 1f).Size(0f, 0f).Raycast(false);
        var k = row.Label("Kills", kills, 18, TextAnchor.MiddleRight, color, false).Anchors(0.64f, 0f, 0.82f, 1f).Size(0f, 0f).Raycast(false);
        var d = row.Label("Deaths", deaths, 18, TextAnchor.MiddleRight, color, false).Anchors(0.82f, 0f, 1f, 1f).Size(0f, 0f).Raycast(false);
        if (!localize) return;
        k.Add<LocalizeText>();
        d.Add<LocalizeText>();
    }
}
