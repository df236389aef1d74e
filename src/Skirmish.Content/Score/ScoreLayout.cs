using Skirmish.Game.Battle;
using Skirmish.Game.Localisation;

namespace Skirmish.Content;

/// <summary>
/// The score bar at the top of the screen and the victory panel, laid out on a canvas with the
/// <see cref="ScoreUi"/> that drives them. The HUD puts this on its own canvas.
/// </summary>
public static class ScoreLayout
{
    public static readonly Color BLUE = new(0.16f, 0.36f, 0.95f, 1f);
    public static readonly Color RED = new(0.92f, 0.16f, 0.14f, 1f);
    public static readonly Color TROUGH = new(0.05f, 0.06f, 0.08f, 0.55f);
    public static readonly Color BACKING = new(0f, 0f, 0f, 0.4f);

    public const float BAR_WIDTH = 520f;
    public const float BAR_HEIGHT = 22f;

    /// <summary>A HUD canvas with nothing but the score, for a match without the full HUD.</summary>
    public static readonly Template Hud = new("Score HUD", () =>
    {
        var canvas = UiBuilder.Canvas("HUD", sortingOrder: 10, referenceResolution: new Vector2(1280, 720));
        Build(canvas);
        return canvas.gameObject;
    });

    /// <summary>Lays the score bar and victory panel out on <paramref name="canvas"/> and puts a wired <see cref="ScoreUi"/> on it.</summary>
    public static ScoreUi Build(UiBuilder canvas)
    {
        var go = canvas.gameObject;
        // ScoreUi reads its widgets when it comes to life: keep the canvas asleep until they are in place.
        bool wasActive = go.activeSelf;
        go.SetActive(false);

        Text blueScore = null!, redScore = null!, blueFlags = null!, redFlags = null!, victoryText = null!;
        Image blueBar = null!, redBar = null!, intercept = null!, victoryScreen = null!;

        canvas.Empty("Score").Anchor(0.5f, 1f).Pivot(0.5f, 1f).Pos(0f, -14f).Size(BAR_WIDTH + 260f, 44f).With(score =>
        {
            // A dark backing keeps the white counts readable over sand and sky.
            score.Panel("Backing", BACKING).Stretch().Raycast(false);
            score.Panel("Bar", TROUGH).Anchor(0.5f, 0.5f).Size(BAR_WIDTH, BAR_HEIGHT).With(bar =>
            {
                // Each half spans from its own edge to the anchor the score sets.
                bar.Image("Blue", null, BLUE, false).Anchors(0f, 0f, 0f, 1f).Pivot(0f, 0.5f).Size(0f, 0f).Keep(out blueBar);
                bar.Image("Red", null, RED, false).Anchors(1f, 0f, 1f, 1f).Pivot(1f, 0.5f).Size(0f, 0f).Keep(out redBar);
                bar.Image("Intercept", null, Color.white, false).Anchors(0.5f, 0f, 0.5f, 1f).Size(4f, 10f).Keep(out intercept);
            });
            score.Label("Blue score", "0", 26, TextAnchor.MiddleRight, Color.white, false)
                .Anchor(0.5f, 0.5f).Pivot(1f, 0.5f).Pos(-BAR_WIDTH / 2f - 10f, 0f).Size(80f, 40f).Keep(out blueScore);
            score.Label("Red score", "0", 26, TextAnchor.MiddleLeft, Color.white, false)
                .Anchor(0.5f, 0.5f).Pivot(0f, 0.5f).Pos(BAR_WIDTH / 2f + 10f, 0f).Size(80f, 40f).Keep(out redScore);
            Flag(score, "Blue flags", BLUE, -BAR_WIDTH / 2f - 118f, out blueFlags);
            Flag(score, "Red flags", RED, BAR_WIDTH / 2f + 96f, out redFlags);
        });

        canvas.Image("Victory screen", null, new Color(BLUE.r, BLUE.g, BLUE.b, 0.8f)).Anchor(0.5f, 0.55f).Size(640f, 240f).Keep(out victoryScreen).With(v =>
        {
            v.Label("Victory text", "BLUE TEAM IS", 58, TextAnchor.MiddleCenter, Color.white, false)
                .Anchors(0f, 0.5f, 1f, 1f).Pos(0f, -10f).Size(-40f, -20f).Keep(out victoryText);
            v.Label("Victorious", "VICTORIOUS", 64, TextAnchor.MiddleCenter, new Color(1f, 0.92f, 0.45f, 1f), false)
                .Anchors(0f, 0.18f, 1f, 0.55f).Size(-40f, 0f).Add<LocalizeText>();
            v.Label("Returning", "RETURNING TO THE MENU", 18, TextAnchor.MiddleCenter, new Color(1f, 1f, 1f, 0.85f), false)
                .Anchors(0f, 0f, 1f, 0.18f).Size(-40f, 0f).Add<LocalizeText>();
        });

        var ui = go.GetComponent<ScoreUi>() ?? go.AddComponent<ScoreUi>();
        ui.blueScoreText = blueScore;
        ui.redScoreText = redScore;
        ui.blueFlagsText = blueFlags;
        ui.redFlagsText = redFlags;
        ui.victoryText = victoryText;
        ui.blueBar = blueBar;
        ui.redBar = redBar;
        ui.intercept = intercept;
        ui.victoryScreen = victoryScreen;
        go.SetActive(wasActive);
        return ui;
    }

    /// <summary>A small flag (pole and cloth in the team colour) with the count of flags held beside it.</summary>
    static void Flag(UiBuilder parent, string name, Color color, float x, out Text count)
    {
        Text t = null!;
        parent.Empty(name).Anchor(0.5f, 0.5f).Pivot(0f, 0.5f).Pos(x, 0f).Size(60f, 34f).With(f =>
        {
            f.Image("Pole", null, Color.white, false).Anchor(0f, 0.5f).Pivot(0f, 0.5f).Pos(2f, 0f).Size(3f, 28f);
            f.Image("Cloth", null, color, false).Anchor(0f, 0.5f).Pivot(0f, 0f).Pos(5f, 2f).Size(16f, 11f);
            f.Label("Count", "0", 22, TextAnchor.MiddleLeft, Color.white, false).Anchors(0f, 0f, 1f, 1f).Pivot(0f, 0.5f).Pos(26f, 0f).Size(-26f, 0f).Keep(out t);
        });
        count = t;
    }
}
