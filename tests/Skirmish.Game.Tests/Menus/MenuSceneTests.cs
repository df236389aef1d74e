/*
 * Runs the intro and the main menu on a headless fixture and checks what a player would see and
 * what a match is started with. The constructor registers four scenes, and the tests enter one
 * with Load, or with Menu for the main menu, then let time pass through the fixture's step, run
 * and press calls. Choices are made on the menu's own controls; StartGame turns them into
 * GameManager.matchSettings and loads the chosen level. The settings and the build list are
 * static, so they are set up before a test, and the settings are cleared again after it. The last
 * tests leave the scenes aside and check the command map's mesh and the difficulty explanations on
 * objects of their own.
 */
using Skirmish.Content.Menus;
using Skirmish.Game.Battle;
using Skirmish.Game.Tests.Ui;
using Skirmish.Game.Ui;

namespace Skirmish.Game.Tests.Menus;

/// <summary>The intro and the main menu as the build list makes them, with two empty stand-ins for the levels.</summary>
public class MenuSceneTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the fixture is in place when the
    /// build list is set.
    /// </summary>
    readonly MenuFixture f = new();
    /// <summary>
    /// Filled by the build callbacks of the two level scenes, so it shows which level was loaded
    /// and how often.
    /// </summary>
    readonly List<string> levelsLoaded = new();

    public MenuSceneTests()
    {
        // A value left by an earlier test would be shown by the menu as the last match's settings
        // and change the defaults expected below.
        GameManager.matchSettings = null;
        // The position in this list is the build index that Load and Active work with: 0 is the
        // intro, 1 the menu, 2 the island and 3 the dustbowl. Reordering the entries breaks the
        // tests that use these numbers.
        SceneManager.SetBuildList(new[]
        {
            new SceneDef(IntroScene.NAME, IntroScene.Build),
            new SceneDef(MenuScene.NAME, MenuScene.Build),
            new SceneDef(MainMenu.ISLAND, () => levelsLoaded.Add(MainMenu.ISLAND), GameManager.BATTLE_SCENE),
            new SceneDef(MainMenu.DUSTBOWL, () => levelsLoaded.Add(MainMenu.DUSTBOWL), GameManager.BATTLE_SCENE),
        });
    }

    public void Dispose()
    {
        f.Dispose();
        GameManager.matchSettings = null;
    }

    void Load(int index) => f.host.runtime.LoadSceneNow(index);

    static int Active => SceneManager.GetActiveScene().buildIndex;

    [Fact]
    public void On_a_first_start_the_intro_cannot_be_skipped_and_leads_to_the_menu_after_ten_seconds()
    {
        // Nothing has been stored about an earlier start, which is what makes the intro
        // unskippable here. A key and a pointer press are both tried at two seconds, and the times
        // 9.9 and 10.1 then bracket the change to the menu.
        Load(0);
        f.RunUntil(2f);
        f.Press("space");
        f.host.runtime.input.PointerDown(new Vector2(640, 360));
        f.Step();
        f.host.runtime.input.PointerUp(new Vector2(640, 360));
        f.RunUntil(9.9f);
        Assert.Equal(0, Active);
        // The mark is written on leaving the intro, not on entering it, so a game closed halfway
        // through counts as not having shown it.
        Assert.False(Settings.HasKey(GotoMenu.SEEN_INTRO));
        f.RunUntil(10.1f);
        Assert.Equal(1, Active);
        Assert.Equal(1, Settings.GetInt(GotoMenu.SEEN_INTRO));
    }

    [Fact]
    public void From_the_second_start_any_key_skips_the_intro()
    {
        // The mark is stored and saved before Restart, so the intro meets it as something left by
        // an earlier start.
        Settings.SetInt(GotoMenu.SEEN_INTRO, 1);
        Settings.Save();
        f.Restart();
        Load(0);
        f.RunUntil(1f);
        Assert.Equal(0, Active);
        f.Press("return");
        Assert.Equal(1, Active);
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(1.5f, 0f, 0.5f)]
    [InlineData(2.5f, 0f, 0f)]
    [InlineData(3.2f, 0.4f, 0f)]
    [InlineData(4f, 1f, 0f)]
    [InlineData(8.5f, 1f, 0.5f)]
    [InlineData(9.5f, 1f, 1f)]
    public void The_intro_fades_from_black_shows_the_title_and_darkens_again(float at, float title, float overlay)
    {
        Load(0);
        var splash = Object.FindObjectOfType<Splash>()!;
        f.RunUntil(at);
        f.Step();
        // Each check is taken one frame after the time asked for.
        Assert.Equal(title, splash.presentsTextRenderer!.color.a, 1);
        // The overlay's alpha is capped at 1 before the comparison, so a value above 1 counts as
        // fully black.
        Assert.Equal(overlay, Math.Min(1f, splash.overlay!.color.a), 1);
    }

    [Fact]
    public void The_rotor_spins_a_thousand_degrees_a_second()
    {
        Load(0);
        var rotor = Object.FindObjectOfType<SplashRotor>()!;
        f.RunUntil(0.25f);
        // The expected angle comes from the clock and not from 0.25, because the run may stop a
        // little past the time asked for. Near 0.25 s it is about 250 degrees; Repeat matters once
        // the product passes 360.
        Assert.Equal(Mathf.Repeat(1000f * Time.time, 360f), rotor.transform.localEulerAngles.Z, 1);
    }

    /// <summary>
    /// Loads the menu scene and runs one frame before handing the menu out. A second call in the
    /// same test loads the scene anew, so a reference from the first call must not be used any
    /// longer.
    /// </summary>
    MainMenu Menu()
    {
        Load(1);
        f.Step();
        return Object.FindObjectOfType<MainMenu>()!;
    }

    /// <summary>
    /// The index picks the total and the balance is red's share of it: index 2 stands for 40 bots,
    /// so 0.3 gives 28 to 12. Halves go to the even number: with 20 bots, 0.125 gives 17.5 and 2.5,
    /// which become 18 and 2, while 0.375 gives 12.5 and 7.5, which become 12 and 8. The two sides
    /// still add up to the total.
    /// </summary>
    [Theory]
    [InlineData(2, 0.5f, 20, 20)]
    [InlineData(2, 0.3f, 28, 12)]
    [InlineData(2, 0.625f, 15, 25)]
    [InlineData(1, 0.125f, 18, 2)]
    [InlineData(1, 0.375f, 12, 8)]
    [InlineData(13, 0.5f, 130, 130)]
    [InlineData(0, 0.5f, 0, 0)]
    public void Start_writes_the_bot_counts_from_the_number_and_the_balance(int index, float balance, int blue, int red)
    {
        var menu = Menu();
        menu.botNumberDropdown!.value = index;
        menu.botBalanceSlider!.value = balance;
        menu.StartGame();
        var chosen = GameManager.matchSettings!;
        Assert.Equal(blue, chosen.team0Bots);
        Assert.Equal(red, chosen.team1Bots);
        Assert.Equal($"{blue} : {red}", menu.teamSizesLabel!.text);
    }

    [Fact]
    public void Start_writes_the_modes_victory_score_and_respawn_time_and_loads_the_chosen_level()
    {
        var menu = Menu();
        menu.ToMainMenu();
        menu.assaultModeToggle!.isOn = true;
        menu.nightModeToggle!.isOn = true;
        menu.victoryScoreDropdown!.value = 0;
        menu.respawnTimeDropdown!.value = 3;
        menu.dustbowlToggle!.isOn = true;
        // The level toggles exclude each other, so switching one on has to switch the other off.
        Assert.False(menu.islandToggle!.isOn);
        menu.botNumberDropdown!.value = 0;
        menu.StartGame();
        // The dropdowns hold positions, not values: victory score 0 means 50 points and respawn
        // time 3 means 12 seconds. The balance was not touched and is still 0.5. Assault and night
        // are both on, so the modes can be combined.
        Assert.Equal(new MatchSettings(MainMenu.DUSTBOWL, 0, 0.5f, 50, 12f, assault: true, night: true), GameManager.matchSettings);
        f.Step();
        Assert.Equal(new[] { MainMenu.DUSTBOWL }, levelsLoaded);
        // The level that loaded started its match with them.
        var game = GameManager.instance!;
        Assert.True(game.ingame);
        Assert.True(game.assaultMode && game.nightMode);
        Assert.False(game.reverseMode || game.noVehicles);
        Assert.Equal(50, game.victoryPoints);
        Assert.Equal(12f, ActorManager.instance!.spawnTime);
        Assert.Equal((0, 0), (ActorManager.instance.team0Bots, ActorManager.instance.team1Bots));
    }

    [Fact]
    public void The_menu_shows_the_last_matchs_settings_when_it_comes_back()
    {
        var menu = Menu();
        // With no earlier match, position 3 is the menu's own default. The test picks 5 below so
        // that a menu falling back to its default would be noticed.
        Assert.Equal(3, menu.victoryScoreDropdown!.value);
        menu.reverseModeToggle!.isOn = true;
        menu.victoryScoreDropdown.value = 5;
        menu.botNumberDropdown!.value = 0;
        menu.botBalanceSlider!.value = 0.25f;
        menu.dustbowlToggle!.isOn = true;
        menu.StartGame();
        f.Step();
        // The scene is built again, so the values checked below must have outlived the first menu;
        // StartGame left them in GameManager.matchSettings.
        menu = Menu();
        Assert.True(menu.dustbowlToggle!.isOn);
        Assert.False(menu.islandToggle!.isOn);
        Assert.True(menu.reverseModeToggle!.isOn);
        Assert.Equal(5, menu.victoryScoreDropdown!.value);
        Assert.Equal(0, menu.botNumberDropdown!.value);
        Assert.Equal(0.25f, menu.botBalanceSlider!.value);
    }

    [Fact]
    public void The_settings_show_exactly_while_the_title_is_gone_and_the_options_are_closed()
    {
        // Walks through the states in turn: title showing, title gone, options open, options
        // closed again. The settings may be visible in the second and the fourth.
        var menu = Menu();
        Assert.True(menu.firstView!.activeSelf);
        Assert.False(menu.menuContent!.activeSelf);
        // The PLAY button of the title view, clicked.
        f.Click(UiFixture.ScreenCenter(menu.firstView.transform.Find("Play")!.gameObject.GetComponent<Button>()!));
        Assert.False(menu.firstView.activeSelf);
        Assert.True(menu.menuContent.activeSelf);
        menu.OpenOptions();
        f.Step();
        Assert.True(OptionsUi.IsOpen());
        Assert.False(menu.menuContent.activeSelf);
        OptionsUi.instance!.Cancel();
        f.Step();
        Assert.True(menu.menuContent.activeSelf);
    }

    /// <summary>
    /// Up to the middle, red and green rise together as twice the value while blue stays 1, so 0.25
    /// gives (0.5, 0.5, 1). Past it red stays 1 and the other two fall as twice the remainder, so
    /// 0.75 gives (1, 0.5, 0.5).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(0.25f, 0.5f, 0.5f, 1f)]
    [InlineData(0.5f, 1f, 1f, 1f)]
    [InlineData(0.75f, 1f, 0.5f, 0.5f)]
    [InlineData(1f, 1f, 0f, 0f)]
    public void The_balance_slider_runs_from_blue_through_white_to_red(float v, float r, float g, float b)
    {
        var menu = Menu();
        menu.botBalanceSlider!.value = v;
        f.Step();
        var c = menu.botBalanceSlider.colors;
        // The three states carry the same tint, or the slider would change colour when pointed at
        // or dragged.
        foreach (var state in new[] { c.normalColor, c.highlightedColor, c.pressedColor })
        {
            Assert.Equal(r, state.r, 3);
            Assert.Equal(g, state.g, 3);
            Assert.Equal(b, state.b, 3);
        }
    }

    [Fact]
    public void The_menu_offers_bot_numbers_up_to_more_than_128_a_team()
    {
        var menu = Menu();
        int last = menu.botNumberDropdown!.options.Count - 1;
        menu.botNumberDropdown.value = last;
        var chosen = menu.Chosen();
        Assert.True(chosen.team0Bots >= 128 && chosen.team1Bots >= 128, $"{chosen.team0Bots} : {chosen.team1Bots}");
        // The entry's text must be the total that Chosen returns, which ties the list shown to the
        // numbers used.
        Assert.Equal(chosen.bots.ToString(), menu.botNumberDropdown.options[last]);
    }

    [Fact]
    public void The_command_room_camera_glides_between_viewpoints_on_real_time()
    {
        var menu = Menu();
        var cam = menu.commandRoomCamera!;
        // The menu is reached from a paused match with the time stopped: the room still moves.
        Time.timeScale = 0f;
        f.host.runtime.input.SetMouse(new Vector2(640, 360));
        f.Step();
        var start = cam.transform.position;
        Assert.Equal(cam.defaultCameraPosition!.transform.position, start);
        f.Press("w");
        Assert.Same(cam.commandMapCameraPosition, cam.cameraPosition);
        // Fifteen or so frames after the key the camera must have left the start without having
        // arrived, which tells a glide from a jump. The 20 frames after that are enough to finish
        // it.
        for (int i = 0; i < 14; i++) f.Step();
        var mid = cam.transform.position;
        var end = cam.commandMapCameraPosition!.transform.position;
        Assert.True(Vector3.Distance(mid, start) > 0.1f && Vector3.Distance(mid, end) > 0.1f, $"halfway the camera is between the viewpoints: {mid}");
        for (int i = 0; i < 20; i++) f.Step();
        Assert.True(Vector3.Distance(cam.transform.position, end) < 1e-3f);
        f.Press("d");
        f.Step(40);
        Assert.True(Vector3.Distance(cam.transform.position, cam.economyTableCameraPosition!.transform.position) < 1e-3f);
        Time.timeScale = 1f;
    }

    [Fact]
    public void The_command_map_draws_one_strip_per_connection_between_the_node_rims()
    {
        var data = new GameObject("Data").AddComponent<CommandMapData>();
        var a = new GameObject("A").AddComponent<LevelMiniature>();
        var b = new GameObject("B").AddComponent<LevelMiniature>();
        b.transform.position = new Vector3(1f, 0f, 0f);
        // The strip is shortened by the radius at both ends, so between nodes at x = 0 and x = 1
        // it runs from 0.1 to 0.9. The width is applied to either side of the middle line, which
        // makes the strip 0.04 across.
        data.nodeRadius = 0.1f;
        data.connectionWidth = 0.02f;
        data.levelConnections.Add(new CommandMapData.LevelConnection(a, b));
        // A connection with a missing end must be passed over: the six indices expected below are
        // the two triangles of the first connection alone.
        data.levelConnections.Add(new CommandMapData.LevelConnection(a, null!));
        var mesh = CommandMap.BuildMesh(data, new GameObject("Map").transform);
        Assert.Equal(new[] { 0, 1, 2, 2, 3, 0 }, mesh.triangles);
        // d = +x, w = d × up = +z (left-handed) scaled to the width.
        Assert.Equal(new Vector3(0.1f, 0f, -0.02f), mesh.vertices[0]);
        Assert.Equal(new Vector3(0.1f, 0f, 0.02f), mesh.vertices[1]);
        Assert.Equal(new Vector3(0.9f, 0f, 0.02f), mesh.vertices[2]);
        Assert.Equal(new Vector3(0.9f, 0f, -0.02f), mesh.vertices[3]);
    }

    [Fact]
    public void An_explanation_shows_only_for_its_entry()
    {
        var ui = f.CreateOptions();
        OptionsUi.Show();
        // The argument includes inactive objects; without it the explanations that are hidden at
        // the moment would not be found.
        var explanations = ui.difficulty!.GetComponentsInChildren<DropdownExplanation>(true);
        Assert.Equal(3, explanations.Count());
        foreach (int value in new[] { 0, 2, 1 })
        {
            ui.difficulty.value = value;
            // Comparing the whole list of active items checks both that the right explanation
            // shows and that the others are hidden.
            Assert.Equal(new[] { value }, explanations.Where(e => e.gameObject.activeSelf).Select(e => e.item).ToArray());
        }
    }
}
