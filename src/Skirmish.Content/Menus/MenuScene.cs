/*
 * Builds the main menu scene and connects its controls to one MainMenu component. Build makes the
 * command room first, since the menu needs its camera, then lays three full-size views on one
 * canvas: the title view, the match settings with the level choice, and the command room hint.
 * Each view's root and the controls to be read later are stored in MainMenu's fields, and most
 * buttons call its methods. Drop-down texts are derived from MatchSettings by entry index.
 * Changing the language reloads the scene, so text fixed during building is made anew.
 */
using System.Globalization;
using Skirmish.Content.Hud;
using Skirmish.Game.Battle;
using Skirmish.Game.Localisation;
using Skirmish.Game.Ui;

namespace Skirmish.Content.Menus;

/// <summary>
/// Scene 1: the main menu, shown over the command room. The title view leads to the match settings and the
/// choice of level; START loads the level. OPTIONS opens the options screen, COMMAND ROOM lets the player look
/// round the room and its map of the levels (W, S, D and the mouse).
/// </summary>
public static class MenuScene
{
    public const string NAME = "menu";
    public const int SORTING_ORDER = 20;
    /// <summary>Bot-number entries: 0 to 260 bots, in steps of 20 (up to 130 a team when balanced).</summary>
    public const int BOT_NUMBER_ENTRIES = 14;
    /// <summary>
    /// The entry indices, here 0 to 9, are passed to MatchSettings to get the displayed values, so
    /// a larger count needs a conversion there that accepts the new indices.
    /// </summary>
    public const int VICTORY_SCORE_ENTRIES = 10;
    public const int RESPAWN_TIME_ENTRIES = 10;
    /// <summary>
    /// Both panels and the gap take 500 + 24 + 388 = 912. The canvas keeps its height of 720, so a
    /// 4:3 window is 960 wide and still leaves 24 on each side. Check that sum before widening a
    /// panel.
    /// </summary>
    public const float LEFT_WIDTH = 500f, RIGHT_WIDTH = 388f, GAP = 24f, PANEL_HEIGHT = 600f;

    public static void Build()
    {
        var camera = CommandRoom.Build();
        new GameObject("LevelTester").AddComponent<LevelTester>();
        OptionsLayout.Screen.Instantiate();

        var canvas = MenuStyle.Canvas("Main menu", SORTING_ORDER);
        var go = canvas.gameObject;
        // The canvas stays inactive until the views are wired, so MainMenu does not wake with
        // empty fields.
        go.SetActive(false);
        var menu = go.AddComponent<MainMenu>();
        menu.commandRoomCamera = camera;
        menu.mixer = AudioMixer.main;
        FirstView(canvas, menu);
        MenuContent(canvas, menu);
        CommandRoomView(canvas, menu);
        go.SetActive(true);
    }

    /// <summary>
    /// For text that is joined with a value while building. Plain captions carry a LocalizeText
    /// component instead.
    /// </summary>
    static string L(string key) => Localizor.GetLoc(key);

    static void FirstView(UiBuilder canvas, MainMenu menu)
    {
        var view = canvas.Empty("First view").Stretch();
        menu.firstView = view.gameObject;
        view.Label("Title", "SKIRMISH", 104, TextAnchor.MiddleCenter, Color.white, false).Anchors(0f, 1f, 1f, 1f).Pivot(0.5f, 1f).Pos(0f, -70f).Size(0f, 130f).Raycast(false);
        view.Text("Subtitle", "SUBTITLE", 26, TextAnchor.MiddleCenter, MenuStyle.CAPTION).Anchors(0f, 1f, 1f, 1f).Pivot(0.5f, 1f).Pos(0f, -196f).Size(0f, 40f);
        // The buttons are placed by their lower edge: Quit fills 94 to 152, Options 166 to 224 and
        // Play 250 to 326. A taller button needs the ones above it moved up.
        view.TextButton("Play", "PLAY", menu.ToMainMenu, 34, MenuStyle.ACCENT).Anchor(0.5f, 0f).Pivot(0.5f, 0f).Pos(0f, 250f).Size(340f, 76f);
        view.TextButton("Options", "OPTIONS", menu.OpenOptions, 26).Anchor(0.5f, 0f).Pivot(0.5f, 0f).Pos(0f, 166f).Size(340f, 58f);
        view.TextButton("Quit", "QUIT", Application.Quit, 26, MenuStyle.DANGER).Anchor(0.5f, 0f).Pivot(0.5f, 0f).Pos(0f, 94f).Size(340f, 58f);
        bool chinese = LanguageSelector.Instance.language == LanguageSelector.Language.CN;
        // Names the language to switch to, written in that language. It is a plain Button because
        // the caption is no text key, which is why SwitchLanguage plays the click itself.
        view.Button("Language", chinese ? "English" : "中文", SwitchLanguage, 22).Anchor(0f, 0f).Pivot(0f, 0f).Pos(24f, 24f).Size(160f, 50f);
        Platform.ServicesPanel.Build(view);
    }

    /// <summary>Switches between Chinese and English and lays the menu out again in the new language.</summary>
    static void SwitchLanguage()
    {
        MenuStyle.Click();
        var sel = LanguageSelector.Instance;
        // The choice comes before the refresh and the reload, because both look texts up in the
        // current language. Chinese leads to English, and any other value leads to Chinese.
        LanguageSelector.Choose(sel.language == LanguageSelector.Language.CN ? LanguageSelector.Language.EN : LanguageSelector.Language.CN);
        // Rewrites the option screen's labels in place, and is skipped when there is no such
        // screen.
        if (OptionsUi.instance) LocalizeText.RefreshAll(OptionsUi.instance!.gameObject);
        SceneManager.LoadScene(NAME);
    }

    static void MenuContent(UiBuilder canvas, MainMenu menu)
    {
        var content = canvas.Empty("Menu content").Stretch();
        menu.menuContent = content.gameObject;
        // Left edge of the centred pair: -912 / 2 = -456. The settings panel ends at 44, and the
        // level panel runs from 68 to 456.
        float left = -(LEFT_WIDTH + GAP + RIGHT_WIDTH) / 2f;

        var settings = content.Panel("Match settings", MenuStyle.PANEL).Anchor(0.5f, 0.5f).Pivot(0f, 0.5f).Pos(left, 0f).Size(LEFT_WIDTH, PANEL_HEIGHT);
        Header(settings, "MATCH SETTINGS");
        // Margins are left, bottom, right, top. The top margin of 70 clears the header, which is
        // 52 high, and leaves 512 for the rows.
        var rows = settings.Empty("Rows").Stretch(22f, 18f, 22f, 70f);
        // The number is the row's slot from the top, 44 high each. Slots 0 to 7 hold controls, 8
        // the team sizes and 9 the explanation, so inserting a row means renumbering those below
        // it.
        menu.assaultModeToggle = rows.ToggleRow("ASSAULT MODE", 0);
        menu.reverseModeToggle = rows.ToggleRow("REVERSE MODE", 1);
        menu.nightModeToggle = rows.ToggleRow("NIGHT MODE", 2);
        menu.noVehiclesToggle = rows.ToggleRow("NO VEHICLES", 3);
        // The drop-down's value is an index rather than a score. Translation is off because the
        // entries are numbers, not text keys.
        menu.victoryScoreDropdown = rows.DropdownRow("VICTORY SCORE", 4,
            Enumerable.Range(0, VICTORY_SCORE_ENTRIES).Select(i => MatchSettings.VictoryPointsOfChoice(i).ToString(CultureInfo.InvariantCulture)), translate: false);
        menu.botNumberDropdown = rows.DropdownRow("NUMBER OF BOTS", 5,
            Enumerable.Range(0, BOT_NUMBER_ENTRIES).Select(i => MatchSettings.BotsOfChoice(i).ToString(CultureInfo.InvariantCulture)), translate: false);
        // The unit is looked up once, here, and the format without decimals rounds a fractional
        // time to whole seconds.
        menu.respawnTimeDropdown = rows.DropdownRow("RESPAWN TIME", 6,
            Enumerable.Range(0, RESPAWN_TIME_ENTRIES).Select(i => MatchSettings.RespawnTimeOfChoice(i).ToString("0", CultureInfo.InvariantCulture) + " " + L("SECONDS")), translate: false);
        var balance = rows.Row("BOT BALANCE", 7);
        // Uses Row directly rather than SliderRow, which would add a number beside the slider. The
        // balance has its own label instead, the team sizes in the next slot.
        menu.botBalanceSlider = balance.Slider("Slider", 0f, 1f, 0.5f).Anchors(MenuStyle.CAPTION_SHARE, 0.5f, 1f, 0.5f).Size(0f, 22f).Get<Slider>();
        var teams = rows.Empty("Teams").Anchors(0f, 1f, 1f, 1f).Pivot(0.5f, 1f).Pos(0f, -8f * MenuStyle.ROW_HEIGHT).Size(0f, MenuStyle.ROW_HEIGHT);
        // Blue is aligned right and Red left, so both names sit against the count between them.
        teams.Text("Blue", "BLUE", 22, TextAnchor.MiddleRight, new Color(0.45f, 0.6f, 1f, 1f)).Anchors(0.48f, 0f, 0.66f, 1f).Size(0f, 0f);
        teams.Label("Count", "", 24, TextAnchor.MiddleCenter, Color.white, false).Anchors(0.66f, 0f, 0.84f, 1f).Size(0f, 0f).Raycast(false).Into<Text>(t => menu.teamSizesLabel = t);
        teams.Text("Red", "RED", 22, TextAnchor.MiddleLeft, new Color(1f, 0.45f, 0.4f, 1f)).Anchors(0.84f, 0f, 1f, 1f).Size(0f, 0f);
        // Starts at 9 × 44 + 4 = 400 below the top and ends at 460, within the 512 available.
        rows.Text("Explanation", "BIG BATTLES EXPLANATION", 17, TextAnchor.UpperLeft, MenuStyle.HINT, true).Anchors(0f, 1f, 1f, 1f).Pivot(0.5f, 1f).Pos(0f, -9f * MenuStyle.ROW_HEIGHT - 4f).Size(0f, 60f);

        var levels = content.Panel("Level", MenuStyle.PANEL).Anchor(0.5f, 0.5f).Pivot(0f, 0.5f).Pos(left + LEFT_WIDTH + GAP, 0f).Size(RIGHT_WIDTH, PANEL_HEIGHT);
        Header(levels, "MAP SELECTION");
        var group = levels.gameObject.AddComponent<ToggleGroup>();
        menu.islandToggle = LevelCard(levels, "ISLAND", "ISLAND DESCRIPTION", new Color(0.16f, 0.42f, 0.55f, 1f), 0, group);
        menu.dustbowlToggle = LevelCard(levels, "DUSTBOWL", "DUSTBOWL DESCRIPTION", new Color(0.58f, 0.42f, 0.22f, 1f), 1, group);
        // Set without notice, so the listener that plays the click stays silent while the menu is
        // being built.
        menu.islandToggle.SetIsOnWithoutNotify(true);
        levels.TextButton("Start", "START", menu.StartGame, 32, MenuStyle.ACCENT).Anchors(0f, 0f, 1f, 0f).Pivot(0.5f, 0f).Pos(0f, 150f).Size(-44f, 70f);
        levels.TextButton("Options", "OPTIONS", menu.OpenOptions, 22).Anchor(0f, 0f).Pivot(0f, 0f).Pos(22f, 84f).Size(166f, 50f);
        levels.TextButton("Command room", "COMMAND ROOM", menu.OpenCommandRoom, 22).Anchor(1f, 0f).Pivot(1f, 0f).Pos(-22f, 84f).Size(166f, 50f);
        levels.TextButton("Back", "BACK", () => menu.firstView!.SetActive(true), 22).Anchor(0f, 0f).Pivot(0f, 0f).Pos(22f, 20f).Size(166f, 50f);
        levels.TextButton("Quit", "QUIT", Application.Quit, 22, MenuStyle.DANGER).Anchor(1f, 0f).Pivot(1f, 0f).Pos(-22f, 20f).Size(166f, 50f);
    }

    static void Header(UiBuilder panel, string key)
        => panel.Panel("Header", MenuStyle.HEADER).Anchors(0f, 1f, 1f, 1f).Pivot(0.5f, 1f).Size(0f, 52f).Raycast(false)
            .With(h => h.Text("Title", key, 26).Stretch(22f, 0f, 22f, 0f));

    /// <summary>A level to choose: a coloured card with the level's name and a line about it; the chosen one is framed.</summary>
    static Toggle LevelCard(UiBuilder panel, string nameKey, string descriptionKey, Color color, int index, ToggleGroup group)
    {
        // Cards are 124 high and 136 apart. The second ends 330 below the panel's top, which is
        // 270 above its bottom, while Start reaches up to 220. A third card would end at 134 and
        // cover Start, so the panel would need a new layout first.
        var card = panel.Empty(nameKey).Anchors(0f, 1f, 1f, 1f).Pivot(0.5f, 1f).Pos(0f, -70f - index * 136f).Size(-44f, 124f);
        // Reaches 4 beyond the card on each side and is created before the face, which covers its
        // middle and leaves only a border visible.
        var frame = card.Image("Frame", null, new Color(1f, 0.85f, 0.3f, 1f), false).Stretch(-4f);
        var face = card.Image("Face", null, color).Stretch();
        face.Text("Name", nameKey, 34, TextAnchor.UpperLeft, Color.white).Stretch(16f, 0f, 16f, 12f);
        face.Text("About", descriptionKey, 18, TextAnchor.LowerLeft, new Color(1f, 1f, 1f, 0.85f), true).Stretch(16f, 10f, 16f, 56f);
        var toggle = card.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = face.Get<Image>();
        // A toggle shows its graphic only while it is on, so the frame marks the chosen level.
        toggle.graphic = frame.Get<Image>();
        toggle.group = group;
        // Choosing one card also turns the other off, and both report a change. Reacting only to
        // the one turned on gives a single click sound.
        toggle.onValueChanged.AddListener(on => { if (on) MenuStyle.Click(); });
        return toggle;
    }

    static void CommandRoomView(UiBuilder canvas, MainMenu menu)
    {
        var view = canvas.Empty("Command room view").Stretch();
        menu.commandRoomView = view.gameObject;
        view.Panel("Hint", MenuStyle.PANEL).Anchor(0.5f, 0f).Pivot(0.5f, 0f).Pos(0f, 24f).Size(760f, 64f).With(h =>
        {
            // The right margin of 200 keeps the text clear of the Back button, which takes 170
            // plus 10 from the edge.
            h.Text("Text", "COMMAND ROOM HINT", 20, TextAnchor.MiddleLeft).Stretch(20f, 0f, 200f, 0f);
            h.TextButton("Back", "BACK", menu.ShowMenu, 22).Anchor(1f, 0.5f).Pivot(1f, 0.5f).Pos(-10f, 0f).Size(170f, 46f);
        });
        view.Text("Title", "COMMAND ROOM", 34, TextAnchor.MiddleCenter, Color.white).Anchors(0f, 1f, 1f, 1f).Pivot(0.5f, 1f).Pos(0f, -24f).Size(0f, 50f);
    }
}
