/*
 * Exercises ScoreUi through its static calls on the content's layout, then reads back labels,
 * bars, victory screen and result. Each test gets its own host, a GameManager with a goal of 200
 * points and two fake scenes that only record their index. Score, manager and language are static
 * state, so the constructor resets the language before building the layout, and Dispose destroys
 * the objects and clears the instances. Play brings a match to a chosen score.
 */
using Skirmish.Content;
using Skirmish.Game.Battle;
using Skirmish.Game.Common;
using Skirmish.Game.Localisation;

namespace Skirmish.Game.Tests.Score;

/// <summary>Scores, the lead rule, the bar and the victory screen on the content's score layout.</summary>
public sealed class ScoreUiTests : IDisposable
{
    readonly HeadlessHost host = new();
    /// <summary>
    /// Build indices of the scenes loaded so far, in order; 1 is the menu.
    /// </summary>
    readonly List<int> loaded = new();
    readonly ScoreUi ui;
    readonly Canvas canvas;

    public ScoreUiTests()
    {
        Localizor.ResetForTests();
        LanguageSelector.ResetForTests();
        LocalizingTable.Install(null);
        SceneManager.SetBuildList(new[]
        {
            new SceneDef("zero", () => loaded.Add(0)),
            new SceneDef("menu", () => loaded.Add(1)),
        });
        var gm = new GameObject("Game manager").AddComponent<GameManager>();
        GameManager.instance = gm;
        // The lead needed to win, and the full length of each score bar; the numbers in the
        // theories below rest on it.
        gm.victoryPoints = 200;
        var hud = UiBuilder.Canvas("HUD");
        ui = ScoreLayout.Build(hud);
        canvas = hud.Get<Canvas>();
    }

    public void Dispose()
    {
        // Managers listen to the process-wide scene-loaded notice and the score is process-wide: a later
        // case on another engine must hear from neither.
        host.runtime.MakeCurrent();
        foreach (var t in Object.FindObjectsOfType<Transform>(true))
            if (t.parent == null) Object.DestroyImmediate(t.gameObject);
        // Static fields outlive the destroyed objects, so they are cleared by hand.
        ScoreUi.instance = null;
        GameManager.instance = null;
        Localizor.ResetForTests();
        LanguageSelector.ResetForTests();
    }

    /// <summary>Each team holds <paramref name="flags"/> points, then red and blue score their kills in that order.</summary>
    static void Play(int flags, int redKills, int blueKills)
    {
        // Flags come first, because a kill is worth the flags its side holds at that moment: with
        // 10 flags, 15 kills make 150.
        ScoreUi.AddFlag(flags, flags);
        // Red scores before blue so that blue's lead peaks at the end. If blue went first, its
        // 20th kill at 10 flags would already lead 200 to 0 and end a match meant to go on.
        for (int i = 0; i < redKills; i++) ScoreUi.AddScore(0, 1);
        for (int i = 0; i < blueKills; i++) ScoreUi.AddScore(1, 0);
    }

    [Fact]
    public void AKillIsWorthTheKillersFlags()
    {
        // Both arguments are changes, blue then red. AddScore below takes the team that lost a
        // soldier first and the scoring team second.
        ScoreUi.AddFlag(3, 2);
        ScoreUi.AddScore(1, 0);
        Assert.Equal((3, 0), (ui.BlueScore, ui.RedScore));
        ScoreUi.AddScore(0, 1);
        Assert.Equal((3, 2), (ui.BlueScore, ui.RedScore));
        Assert.Equal(new[] { "3", "2", "3", "2" }, new[] { ui.blueScoreText!.text, ui.redScoreText!.text, ui.blueFlagsText!.text, ui.redFlagsText!.text });

        // A side without flags gains nothing from kills.
        ScoreUi.AddFlag(-3, 0);
        // Blue now holds 3 - 3 = 0 flags, so this kill adds 0 and the score stays at 3.
        ScoreUi.AddScore(1, 0);
        Assert.Equal(3, ui.BlueScore);
        Assert.Equal(0, ScoreUi.ScoreMultiplier(0));
    }

    [Theory]
    [InlineData(35, true)]   // 350 against 150: a lead of 200
    [InlineData(34, false)]  // 340 against 150: play on
    public void VictoryIsALeadOfTheVictoryPoints(int blueKills, bool ended)
    {
        Play(10, 15, blueKills);
        Assert.Equal((blueKills * 10, 150), (ui.BlueScore, ui.RedScore));
        Assert.Equal(ended, ui.GameEnded);
        Assert.Equal(ended, ui.victoryScreen!.gameObject.activeSelf);
        Assert.Equal(ended ? Team.BLUE : Team.NONE, ScoreUi.result.winner);
    }

    [Theory]
    [InlineData(12, 5, 0.6f, 0.75f, false)]     // 120 and 50 of 200: 60 % from the left, 25 % from the right
    [InlineData(15, 10, 0.625f, 0.625f, true)]  // 150 and 100: the halves meet at 0.625
    public void TheBarFillsFromBothEndsAndMeets(int blueKills, int redKills, float blueRight, float redLeft, bool met)
    {
        Play(10, redKills, blueKills);
        Assert.Equal(blueRight, ui.blueBar!.rectTransform.anchorMax.X, 4);
        Assert.Equal(redLeft, ui.redBar!.rectTransform.anchorMin.X, 4);
        // In the second case blue's 150 / 200 = 0.75 from the left passes red's edge at 1 - 100 /
        // 200 = 0.5, so the bars overlap and share the midpoint, 0.625.
        Assert.Equal(met, ui.intercept!.enabled);
        if (met)
        {
            // Equal left and right anchors pin the marker to the meeting point instead of
            // stretching it.
            Assert.Equal(blueRight, ui.intercept.rectTransform.anchorMin.X, 4);
            Assert.Equal(blueRight, ui.intercept.rectTransform.anchorMax.X, 4);
        }
    }

    /// <summary>
    /// Blue holds capture point A (and, if asked, a base that cannot be captured), red holds capture point B;
    /// after <paramref name="seconds"/> red takes A, reported as the point does.
    /// </summary>
    [Theory]
    [InlineData(1.5f, false, Team.RED)]    // the last blue point is lost after the first second: red wins at once
    [InlineData(0.5f, false, Team.NONE)]   // during the first second the starting owners are still being counted
    [InlineData(1.5f, true, Team.NONE)]    // a point that cannot be captured keeps blue in the match
    public void LosingTheLastSpawnPointLosesTheMatchWhateverTheScore(float seconds, bool blueBase, int winner)
    {
        var registry = new GameObject("Registry").AddComponent<ActorManager>();
        var a = new GameObject("A").AddComponent<CapturePoint>();
        var b = new GameObject("B").AddComponent<CapturePoint>();
        a.owner = Team.BLUE;
        b.owner = Team.RED;
        var points = new List<SpawnPoint> { a, b };
        if (blueBase)
        {
            var hq = new GameObject("Base").AddComponent<SpawnPoint>();
            hq.owner = Team.BLUE;
            points.Add(hq);
        }
        registry.spawnPoints = points.ToArray();
        // The points count their owners during this step, so the registry must be filled before
        // it. The count is 1 to 1 even when blue also has the base, since a plain SpawnPoint
        // brings no flag.
        host.Step();
        // The points counted their starting owners; blue is ahead on points.
        Assert.Equal((1, 1), (ui.BlueFlags, ui.RedFlags));
        // 19 kills at one flag each give 19 points, far from a lead of 200, so only the loss of
        // the points can end this match.
        for (int i = 0; i < 19; i++) ScoreUi.AddScore(1, 0);
        Assert.Equal(19, ui.BlueScore);
        Assert.False(ui.GameEnded);

        // The step above has already used some game time; running just the rest makes the point
        // fall at the wanted second.
        host.RunFor(seconds - (float)host.runtime.gameTime);
        a.owner = Team.RED;
        // No step runs between this call and the asserts, so the verdict is reached inside
        // AddFlag, with A's new owner already in place.
        ScoreUi.AddFlag(-1, 1);
        Assert.Equal(winner, ScoreUi.result.winner);
        Assert.Equal(winner != Team.NONE, ui.GameEnded);
        if (winner != Team.NONE) Assert.Equal(seconds, ScoreUi.result.endSeconds, 1);
    }

    [Theory]
    [InlineData(400, 200, 1f)]
    [InlineData(0, 200, 0f)]
    [InlineData(250, 250, 0.5f)]
    public void TheMeetingPointReachesAnEndExactlyAtAWinningLead(int blue, int red, float p)
    {
        // All three cases fit 0.5 + (blue - red) / (2 * 200): 400 to 200 gives 1, 0 to 200 gives
        // 0, and a tie gives 0.5.
        var bar = ScoreUi.Bar(blue, red, 200);
        Assert.True(bar.met);
        Assert.Equal(p, bar.blueRight, 5);
        Assert.Equal(p, bar.redLeft, 5);
    }

    [Theory]
    [InlineData(LanguageSelector.Language.CN, "蓝队")]
    [InlineData(LanguageSelector.Language.EN, "BLUE TEAM IS")]
    public void OnlyTheFirstWinShowsTintedAndLocalised(LanguageSelector.Language language, string line)
    {
        // Set after the layout was built, so the victory line has to follow a language chosen
        // later.
        LanguageSelector.Instance.language = language;
        Assert.False(ui.victoryScreen!.gameObject.activeSelf);
        ScoreUi.Win(true);
        // A second win, for the other side, must change neither text, tint nor result.
        ScoreUi.Win(false);
        Assert.True(ui.victoryScreen.gameObject.activeSelf);
        Assert.Equal(line, ui.victoryText!.text);
        var c = ui.victoryScreen.color;
        Assert.Equal((ScoreLayout.BLUE.r, ScoreLayout.BLUE.g, ScoreLayout.BLUE.b, 0.8f), (c.r, c.g, c.b, c.a));
        Assert.Equal(Team.BLUE, ScoreUi.result.winner);
    }

    [Fact]
    public void UnderTheVictoryBannerTheShownScoreStandsWhileKillsStillCount()
    {
        Play(10, 15, 35);
        Assert.True(ui.GameEnded);
        // Copies of the texts, taken at the moment of victory to compare with after more scoring.
        var shown = new[] { ui.blueScoreText!.text, ui.redScoreText!.text, ui.blueFlagsText!.text, ui.redFlagsText!.text };
        var bar = (ui.blueBar!.rectTransform.anchorMax.X, ui.redBar!.rectTransform.anchorMin.X);
        Assert.Equal(new[] { "350", "150", "10", "10" }, shown);

        // Two red kills at 10 flags each lift the score and the result from 150 to 170, while
        // labels and bars keep the values of the win.
        ScoreUi.AddScore(0, 1);
        ScoreUi.AddScore(0, 1);
        ScoreUi.AddFlag(-1, 1);
        Assert.Equal(170, ui.RedScore);
        Assert.Equal(170, ScoreUi.result.redScore);
        Assert.Equal(shown, new[] { ui.blueScoreText.text, ui.redScoreText.text, ui.blueFlagsText.text, ui.redFlagsText.text });
        Assert.Equal(bar, (ui.blueBar.rectTransform.anchorMax.X, ui.redBar.rectTransform.anchorMin.X));
    }

    [Fact]
    public void TheMainMenuLoadsFiveSecondsAfterTheWin()
    {
        ScoreUi.Win(false);
        // 4.9 s and then 5.1 s bracket the delay, with 0.1 s to spare on either side.
        host.RunFor(4.9f);
        Assert.Empty(loaded);
        Assert.True(ui.victoryScreen!.gameObject.activeSelf);
        host.RunFor(0.2f);
        Assert.Equal(new[] { 1 }, loaded);
    }

    [Fact]
    public void TabLeavesForTheMenuAndHomeTogglesTheCanvas()
    {
        var input = host.runtime.input;
        input.SetKey("home", true);
        host.Step();
        // The key is released for a whole step so that the next press counts as a new one.
        input.SetKey("home", false);
        host.Step();
        Assert.False(canvas.enabled);
        input.SetKey("home", true);
        host.Step();
        input.SetKey("home", false);
        Assert.True(canvas.enabled);
        Assert.Empty(loaded);

        input.SetKey("tab", true);
        host.Step();
        Assert.Equal(new[] { 1 }, loaded);
    }

    [Fact]
    public void AScoringBarFlashesWhiteAndFadesBackInHalfASecond()
    {
        ScoreUi.AddFlag(1, 1);
        ScoreUi.AddScore(1, 0);
        host.Step();
        var c = ui.blueBar!.color;
        Assert.True(c.r > 0.9f && c.g > 0.9f, $"blue bar should start white, is {c}");
        // Only blue scored, so red's bar must not flash.
        AssertColor(ScoreLayout.RED, ui.redBar!.color);
        // 0.3 s into the fade the red channel has left white but not yet reached blue's value;
        // another 0.3 s makes 0.6 s, past the end.
        host.RunFor(0.3f);
        Assert.True(ui.blueBar.color.r < 0.9f && ui.blueBar.color.r > ScoreLayout.BLUE.r);
        host.RunFor(0.3f);
        AssertColor(ScoreLayout.BLUE, ui.blueBar.color);
    }

    /// <summary>
    /// Sums the differences of all four channels, alpha included, so the tolerance covers the whole
    /// colour and leaves room for float rounding.
    /// </summary>
    static void AssertColor(Color expected, Color actual)
    {
        Assert.True(MathF.Abs(expected.r - actual.r) + MathF.Abs(expected.g - actual.g) + MathF.Abs(expected.b - actual.b) + MathF.Abs(expected.a - actual.a) < 1e-4f,
            $"expected {expected}, got {actual}");
    }
}
