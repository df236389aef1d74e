using System.Globalization;
using Skirmish.Game.Common;
using Skirmish.Game.Localisation;
using Skirmish.Game.Ui;
using Action = Skirmish.Game.Common.Action;

namespace Skirmish.Game.Battle;

/// <summary>
/// The match score: the flags (capture points) each team holds, points for kills worth the killer's flags,
/// and the winner, by a lead of the victory points or by the other team losing its last spawn point.
/// Also the score bar at the top of the HUD and the victory screen. Lives on the HUD's canvas.
/// </summary>
public class ScoreUi : Behaviour
{
    public const float PULSE_SECONDS = 0.5f;
    public const float VICTORY_SCREEN_SECONDS = 5f;
    public const float VICTORY_SCREEN_ALPHA = 0.8f;
    /// <summary>Flag changes this early in a match are the points' starting owners being counted.</summary>
    public const float FLAG_SETUP_SECONDS = 1f;
    /// <summary>The lead that wins when there is no game manager (a level started on its own).</summary>
    public const int DEFAULT_VICTORY_POINTS = 200;
    public const int MAIN_MENU_SCENE = 1;

    public static ScoreUi? instance;

    public Text? blueScoreText, redScoreText;
    public Text? blueFlagsText, redFlagsText;
    public Text? victoryText;
    public Image? blueBar, redBar;
    public Image? intercept;
    public Image? victoryScreen;

    Canvas? canvas;
    int blueScore, redScore;
    int blueFlags, redFlags;
    Color blue = Color.blue, red = Color.red;
    readonly Action bluePulse = new(PULSE_SECONDS);
    readonly Action redPulse = new(PULSE_SECONDS);
    bool gameEnded;
    int winner = Team.NONE;
    float endSeconds;

    /// <summary>Where the current or last match stands; it outlives the level so that a run report can read it.</summary>
    public static MatchResult result = new(0, 0, 0, 0, Team.NONE, 0f);

    /// <summary>Scores, flags, the winning team (-1 while none) and the match second of the win.</summary>
    public sealed record MatchResult(int blueScore, int redScore, int blueFlags, int redFlags, int winner, float endSeconds);

    public int BlueScore => blueScore;
    public int RedScore => redScore;
    public int BlueFlags => blueFlags;
    public int RedFlags => redFlags;
    public bool GameEnded => gameEnded;

    public override void Awake()
    {
        instance = this;
        blueScore = redScore = blueFlags = redFlags = 0;
        if (blueBar) blue = blueBar!.color;
        if (redBar) red = redBar!.color;
        canvas = GetComponent<Canvas>();
        if (victoryScreen) victoryScreen!.gameObject.SetActive(false);
        Refresh();
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    static int VictoryPoints => GameManager.instance ? GameManager.instance!.victoryPoints : DEFAULT_VICTORY_POINTS;

    static float ElapsedGameTime() => GameManager.instance ? GameManager.instance!.ElapsedGameTime() : Time.time;

    /// <summary>A kill: (1, 0) when a red soldier died, (0, 1) when a blue one did.</summary>
    public static void AddScore(int blue, int red)
    {
        var s = instance;
        if (!IsAlive(s)) return;
        s!.blueScore += blue * ScoreMultiplier(s.blueFlags);
        s.redScore += red * ScoreMultiplier(s.redFlags);
        if (blue > 0) s.bluePulse.Start();
        if (red > 0) s.redPulse.Start();
        s.Refresh();
        if (s.gameEnded) return;
        int v = VictoryPoints;
        if (s.blueScore >= s.redScore + v) Win(true);
        else if (s.redScore >= s.blueScore + v) Win(false);
    }

    /// <summary>A change of a capture point's owner: +1, -1 or 0 for each team.</summary>
    public static void AddFlag(int blue, int red)
    {
        var s = instance;
        if (!IsAlive(s)) return;
        s!.blueFlags += blue;
        s.redFlags += red;
        s.Refresh();
        if (s.gameEnded || ElapsedGameTime() <= FLAG_SETUP_SECONDS) return;
        if (!ActorManager.HasSpawnPoint(Team.BLUE)) Win(false);
        else if (!ActorManager.HasSpawnPoint(Team.RED)) Win(true);
    }

    /// <summary>Points one kill is worth to a team holding that many flags.</summary>
    public static int ScoreMultiplier(int flags) => flags;

    public static void Win(bool blue)
    {
        var s = instance;
        if (!IsAlive(s) || s!.gameEnded) return;
        s.gameEnded = true;
        s.winner = blue ? Team.BLUE : Team.RED;
        s.endSeconds = ElapsedGameTime();
        if (s.victoryScreen)
        {
            s.victoryScreen!.gameObject.SetActive(true);
            var c = blue ? s.blue : s.red;
            s.victoryScreen.color = new Color(c.r, c.g, c.b, VICTORY_SCREEN_ALPHA);
        }
        if (s.victoryText) s.victoryText!.text = Localizor.GetLoc(blue ? "BLUE TEAM IS" : "RED TEAM IS");
        s.Record();
        s.Invoke(nameof(HideVictoryScreen), VICTORY_SCREEN_SECONDS);
        MatchEvents.RaiseMatchEnded(result);
    }

    /// <summary>Hides the victory screen and leaves the battle for the main menu.</summary>
    public void HideVictoryScreen()
    {
        if (victoryScreen) victoryScreen!.gameObject.SetActive(false);
        // The pause menu leaves the battle (and releases the look); a screen shown without one goes directly.
        if (IngameMenuUi.instance) IngameMenuUi.instance!.Menu();
        else SceneManager.LoadScene(MAIN_MENU_SCENE);
    }

    public override void Update()
    {
        if (!bluePulse.Done() && blueBar) blueBar!.color = Color.Lerp(Color.white, blue, bluePulse.Ratio());
        if (!redPulse.Done() && redBar) redBar!.color = Color.Lerp(Color.white, red, redPulse.Ratio());
        if (KeyBindings.GetDown(KeyBindings.LEAVE_MATCH)) HideVictoryScreen();
        if (KeyBindings.GetDown(KeyBindings.SCORE_BAR) && canvas) canvas!.enabled = !canvas.enabled;
    }

    /// <summary>
    /// The score bar: blue fills from the left up to <c>blueRight</c>, red from the right down to
    /// <c>redLeft</c> (fractions of the bar's width). Once the two scores together reach the victory points the
    /// halves meet at one point, which reaches 1 or 0 exactly when one side leads by the victory points.
    /// </summary>
    public readonly record struct BarFill(float blueRight, float redLeft, bool met);

    public static BarFill Bar(int blueScore, int redScore, int victoryPoints)
    {
        // A victory score of zero or less is a misconfiguration; treat it as 1 rather than divide by it.
        float v = Math.Max(1, victoryPoints);
        if (blueScore + redScore < v) return new BarFill(blueScore / v, 1f - redScore / v, false);
        float p = Mathf.Clamp01((blueScore + v - redScore) / (2f * v));
        return new BarFill(p, p, true);
    }

    void Refresh()
    {
        // Under the victory banner the numbers stand as they were at the win; later kills count but do not show.
        if (!gameEnded) Display();
        Record();
    }

    void Display()
    {
        SetNumber(blueScoreText, blueScore);
        SetNumber(redScoreText, redScore);
        SetNumber(blueFlagsText, blueFlags);
        SetNumber(redFlagsText, redFlags);
        var bar = Bar(blueScore, redScore, VictoryPoints);
        if (blueBar)
        {
            var rt = blueBar!.rectTransform;
            rt.anchorMax = new Vector2(bar.blueRight, rt.anchorMax.Y);
        }
        if (redBar)
        {
            var rt = redBar!.rectTransform;
            rt.anchorMin = new Vector2(bar.redLeft, rt.anchorMin.Y);
        }
        if (intercept)
        {
            intercept!.enabled = bar.met;
            if (bar.met)
            {
                var rt = intercept.rectTransform;
                rt.anchorMin = new Vector2(bar.blueRight, rt.anchorMin.Y);
                rt.anchorMax = new Vector2(bar.blueRight, rt.anchorMax.Y);
            }
        }
    }

    void Record() => result = new MatchResult(blueScore, redScore, blueFlags, redFlags, winner, endSeconds);

    static void SetNumber(Text? t, int value)
    {
        if (t) t!.text = value.ToString(CultureInfo.InvariantCulture);
    }
}
