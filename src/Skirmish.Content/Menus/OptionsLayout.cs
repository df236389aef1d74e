/*
 * Builds the options window in code and hands its controls to the components that run it. Build
 * creates the canvas, switches its root off, adds OptionsUi, lays out the frame, tabs and one
 * object per page, then calls a method per page to fill it. The page methods store the controls
 * they create in fields of OptionsUi or of a component added to the page. The root is switched on
 * last, so those components come to life with their references set. SAVE and CANCEL only call
 * OptionsUi.
 */
using Skirmish.Content.Hud;
using Skirmish.Content.Sounds;
using Skirmish.Game.Ui;

namespace Skirmish.Content.Menus;

/// <summary>
/// The options screen ("Options"): a window over a dimmed backdrop with four pages chosen by tabs
/// (game, controls, keys, display) and SAVE / CANCEL at the bottom, wired to <see cref="OptionsUi"/> and
/// its pages. Each scene around a match makes one; the newest replaces the one before.
/// </summary>
public static class OptionsLayout
{
    public const string NAME = "Options";
    /// <summary>
    /// Lies between the pause menu (50) and its corner button (65): the window covers the menu
    /// while the button stays on top.
    /// </summary>
    public const int SORTING_ORDER = 60;
    public const float WIDTH = 940f, HEIGHT = 640f;
    /// <summary>
    /// Tabs end 64 + 40 = 104 below the window's top and the bottom buttons reach 18 + 46 = 64
    /// above its lower edge, so both margins clear them. The pages keep 640 - 112 - 78 = 450 of
    /// height.
    /// </summary>
    const float TOP = 112f, BOTTOM = 78f, COLUMN_GAP = 40f;
    /// <summary>
    /// A 450 high page holds 12 whole rows of 36, so two columns have room for 24 bindings.
    /// </summary>
    const float KEY_ROW = 36f;

    /// <summary>
    /// The position is the page index: Build fills pages[0] to pages[3] by number, so reordering or
    /// adding a tab means changing those calls too.
    /// </summary>
    public static readonly string[] TABS = { "GAME", "CONTROLS", "KEYS", "DISPLAY" };

    public static readonly Template Screen = new(NAME, Build);

    static GameObject Build()
    {
        var canvas = MenuStyle.Canvas(NAME, SORTING_ORDER);
        var go = canvas.gameObject;
        // OptionsUi reads its controls when it comes to life: build everything first.
        go.SetActive(false);
        var ui = go.AddComponent<OptionsUi>();

        canvas.Panel("Backdrop", MenuStyle.BACKDROP).Stretch();
        var window = canvas.Panel("Window", MenuStyle.PANEL).Anchor(0.5f, 0.5f).Size(WIDTH, HEIGHT);
        window.Panel("Header", MenuStyle.HEADER).Anchors(0f, 1f, 1f, 1f).Pivot(0.5f, 1f).Size(0f, 56f).Raycast(false)
            .With(h => h.Text("Title", "OPTIONS", 30).Stretch(24f, 0f, 24f, 0f));

        // ShowPage captures both arrays and touches each entry, so it must not run before the loop
        // below has filled them.
        var pages = new GameObject[TABS.Length];
        var tabs = new Image[TABS.Length];
        void ShowPage(int n)
        {
            for (int i = 0; i < pages.Length; i++)
            {
                pages[i].SetActive(i == n);
                tabs[i].color = i == n ? MenuStyle.TAB_ON : MenuStyle.BUTTON;
            }
        }
        for (int i = 0; i < TABS.Length; i++)
        {
            // The loop variable is shared by the lambdas made in the loop. Without this copy each
            // tab would call ShowPage(4), which matches no page and hides them all.
            int n = i;
            // Tabs are 170 wide at steps of 180. The fourth ends at 24 + 540 + 170 = 734; a fifth
            // would end at 914, still inside 940, but a sixth would not fit.
            tabs[i] = window.TextButton("Tab " + TABS[i], TABS[i], () => ShowPage(n), 22)
                .Anchor(0f, 1f).Pivot(0f, 1f).Pos(24f + i * 180f, -64f).Size(170f, 40f).Get<Image>();
            pages[i] = window.Empty("Page " + TABS[i]).Stretch(24f, BOTTOM, 24f, TOP).gameObject;
        }

        GamePage(UiBuilder.Of(pages[0]), ui);
        ControlsPage(UiBuilder.Of(pages[1]), ui);
        KeysPage(UiBuilder.Of(pages[2]));
        DisplayPage(UiBuilder.Of(pages[3]), ui);
        // Until here the four pages are all active; this leaves GAME showing before the root is
        // switched on.
        ShowPage(0);

        // Measured from the right edge, SAVE covers 24 to 204 and CANCEL 224 to 404.
        window.TextButton("Cancel", "CANCEL", () => ui.Cancel(), 24).Anchor(1f, 0f).Pivot(1f, 0f).Pos(-224f, 18f).Size(180f, 46f);
        window.TextButton("Save", "SAVE", () => ui.Save(), 24, MenuStyle.ACCENT).Anchor(1f, 0f).Pivot(1f, 0f).Pos(-24f, 18f).Size(180f, 46f);

        ui.audioMixer = AudioMixer.main;
        go.SetActive(true);
        return go;
    }

    /// <summary>
    /// Splits a page at its middle and takes half the gap from each side. A page is 940 - 48 = 892
    /// wide, so each column gets 446 - 20 = 426.
    /// </summary>
    static (UiBuilder left, UiBuilder right) Columns(UiBuilder page)
    {
        var left = page.Empty("Left").Anchors(0f, 0f, 0.5f, 1f).Inset(0f, 0f, COLUMN_GAP / 2f, 0f);
        var right = page.Empty("Right").Anchors(0.5f, 0f, 1f, 1f).Inset(COLUMN_GAP / 2f, 0f, 0f, 0f);
        return (left, right);
    }

    static void GamePage(UiBuilder page, OptionsUi ui)
    {
        var (left, right) = Columns(page);
        ui.difficulty = left.DropdownRow("DIFFICULTY", 0, new[] { "EASY", "NORMAL", "HARD" });
        Explanations(ui.difficulty, "EASY EXPLANATION", "NORMAL EXPLANATION", "HARD EXPLANATION");
        // Row 1 is left free because the explanation of the chosen difficulty hangs there, just
        // below the drop-down.
        ui.hitmarkers = left.ToggleRow("HIT MARKERS", 2);
        // The preview beside the toggle: the HUD's marker with its sound.
        var preview = left.Image("Hitmarker preview", HudArt.Hitmarker, Color.white, false).Anchor(1f, 1f).Pivot(1f, 1f).Pos(-10f, -2f * MenuStyle.ROW_HEIGHT - 4f).Size(36f, 36f);
        // Silent until something plays it, and 2D (spatialBlend 0), so distance to the listener
        // does not change its loudness.
        var sound = preview.gameObject.AddComponent<AudioSource>();
        sound.clip = SoundLibrary.Get("hitmarker");
        sound.playOnAwake = false;
        sound.spatialBlend = 0f;
        sound.outputAudioMixerGroup = AudioMixer.main.FindMatchingGroups("UI").FirstOrDefault();
        ui.hitmarkerEffect = preview.Get<Image>();
        ui.autoReload = left.ToggleRow("AUTO RELOAD", 3);
        ui.toggleAim = left.ToggleRow("TOGGLE AIM", 4);
        ui.toggleCrouch = left.ToggleRow("TOGGLE CROUCH", 5);

        ui.masterVolume = right.SliderRow("MASTER VOLUME", 0, 0f, 1f);
    }

    static void ControlsPage(UiBuilder page, OptionsUi ui)
    {
        var (left, right) = Columns(page);
        ui.mouseSensitivity = left.SliderRow("MOUSE SENSITIVITY", 0, OptionsUi.Options.MIN_SENSITIVITY, OptionsUi.Options.MAX_SENSITIVITY);
        ui.sniperMultiplier = left.SliderRow("SNIPER MULTIPLIER", 1, OptionsUi.Options.MIN_SENSITIVITY, OptionsUi.Options.MAX_SNIPER_MULTIPLIER);
        ui.mouseInvert = left.ToggleRow("INVERT MOUSE", 2);

        // Rows 0 to 2 are taken above, and the extra half row sets the gamepad block apart. Its
        // caption strip takes 30, and the row numbers inside "Rows" start again at 0.
        var pad = left.Empty("Gamepad").Anchors(0f, 1f, 1f, 1f).Pivot(0.5f, 1f).Pos(0f, -3.5f * MenuStyle.ROW_HEIGHT).Size(0f, 5f * MenuStyle.ROW_HEIGHT);
        var padUi = pad.gameObject.AddComponent<GamepadUi>();
        pad.Text("Caption", "GAMEPAD", 22, TextAnchor.MiddleLeft, MenuStyle.HINT).Anchors(0f, 1f, 1f, 1f).Pivot(0.5f, 1f).Size(0f, 30f);
        pad.Label("Name", "", 18, TextAnchor.MiddleRight, MenuStyle.HINT, false).Anchors(0.3f, 1f, 1f, 1f).Pivot(0.5f, 1f).Size(0f, 30f).Raycast(false).Into<Text>(t => padUi.padName = t);
        var padRows = pad.Empty("Rows").Stretch(0f, 0f, 0f, 30f);
        padUi.enabledToggle = padRows.ToggleRow("USE GAMEPAD", 0);
        padUi.lookSpeed = padRows.SliderRow("GAMEPAD LOOK SPEED", 1, GamepadScheme.MIN_LOOK_SPEED, GamepadScheme.MAX_LOOK_SPEED);
        padRows.Text("Scheme", "GAMEPAD SCHEME", 17, TextAnchor.UpperLeft, MenuStyle.HINT, true).Anchors(0f, 1f, 1f, 1f).Pivot(0.5f, 1f).Pos(0f, -2f * MenuStyle.ROW_HEIGHT - 2f).Size(0f, 66f);

        ui.helicopterType = right.DropdownRow("HELICOPTER CONTROLS", 0, new[] { "PRESET 1", "PRESET 2", "CUSTOM" });
        Explanations(ui.helicopterType, "PRESET 1 EXPLANATION", "PRESET 2 EXPLANATION", "CUSTOM EXPLANATION");
        // Row 1 is skipped for the preset's explanation, as on the game page.
        ui.helicopterSensitivity = right.SliderRow("HELICOPTER SENSITIVITY", 2, OptionsUi.Options.MIN_SENSITIVITY, OptionsUi.Options.MAX_SENSITIVITY);
        ui.heliInvertPitch = right.ToggleRow("INVERT PITCH", 3);
        ui.heliInvertYaw = right.ToggleRow("INVERT YAW", 4);
        ui.heliInvertRoll = right.ToggleRow("INVERT ROLL", 5);
        ui.heliInvertThrottle = right.ToggleRow("INVERT THROTTLE", 6);
    }

    static void KeysPage(UiBuilder page)
    {
        var keys = page.gameObject.AddComponent<KeyBindingsUi>();
        var buttons = new Button[KeyBindings.BINDINGS.Length];
        // Rounds up, so the left column takes the odd one: 7 bindings give 4 on the left and 3 on
        // the right, where i = 4 starts again at row 0.
        int perColumn = (buttons.Length + 1) / 2;
        var (left, right) = Columns(page);
        for (int i = 0; i < buttons.Length; i++)
        {
            var column = i < perColumn ? left : right;
            int row = i < perColumn ? i : i - perColumn;
            var r = column.Empty(KeyBindings.BINDINGS[i].action).Anchors(0f, 1f, 1f, 1f).Pivot(0.5f, 1f).Pos(0f, -row * KEY_ROW).Size(0f, KEY_ROW);
            r.Text("Caption", KeyBindings.BINDINGS[i].label, 19).Anchors(0f, 0f, 0.58f, 1f).Size(0f, 0f);
            buttons[i] = r.Button("Key", "", MenuStyle.Click, 19, KeyBindingsUi.NORMAL).Anchors(0.58f, 0.5f, 1f, 0.5f).Size(0f, 30f).Get<Button>();
            // Raycasts are off so that the text does not take the press meant for the button
            // beneath it.
            UiBuilder.Of(buttons[i].gameObject).Label("Text", "", 19, TextAnchor.MiddleCenter, Color.white, false).Stretch().Raycast(false);
        }
        // Entry i is the button of KeyBindings.BINDINGS[i]; keep the two in the same order.
        keys.keyButtons = buttons;
        // Hint and notice hang below the page, in the strip beside CANCEL: 6 to 34 and 34 to 62 of
        // the 78 available. Their 0.55 share ends near 24 + 491 = 515, short of CANCEL's left edge
        // at 536.
        page.Text("Hint", "KEYS HINT", 18, TextAnchor.MiddleLeft, MenuStyle.HINT).Anchors(0f, 0f, 0.55f, 0f).Pivot(0.5f, 1f).Pos(0f, -6f).Size(0f, 28f);
        page.Label("Notice", "", 18, TextAnchor.MiddleLeft, new Color(1f, 0.8f, 0.35f, 1f), false).Anchors(0f, 0f, 0.55f, 0f).Pivot(0.5f, 1f).Pos(0f, -34f).Size(0f, 28f)
            .Raycast(false).Into<Text>(t => keys.notice = t);
    }

    static void DisplayPage(UiBuilder page, OptionsUi ui)
    {
        var display = page.gameObject.AddComponent<DisplaySettingsUi>();
        var (left, right) = Columns(page);
        display.windowMode = left.DropdownRow("WINDOW MODE", 0, new[] { "WINDOWED", "BORDERLESS", "FULL SCREEN" });
        // Entries keep the order of Display.resolutions, so an entry's index is also the
        // resolution's index.
        display.resolution = left.DropdownRow("RESOLUTION", 1, Display.resolutions.Select(r => r.ToString()), translate: false);
        // A cap of 0 is shown as UNCAPPED, others as their number; the order is that of
        // FRAME_CAPS.
        display.frameCap = left.DropdownRow("FRAME CAP", 2, DisplaySettings.FRAME_CAPS.Select(c => c == 0 ? "UNCAPPED" : c.ToString()));
        display.vSync = left.ToggleRow("VERTICAL SYNC", 3);
        display.quality = left.DropdownRow("GRAPHICS QUALITY", 4, QualitySettings.names.Select(n => n.ToUpperInvariant()));

        ui.fieldOfView = right.SliderRow("FIELD OF VIEW", 0, OptionsUi.Options.MIN_FIELD_OF_VIEW, OptionsUi.Options.MAX_FIELD_OF_VIEW, wholeNumbers: true, format: "0");
        // Relies on SliderRow naming its number text "Value" and placing it beside the slider. The
        // ! only quiets the compiler, so a rename there would fail here with a null reference.
        ui.fieldOfViewLabel = ui.fieldOfView.transform.parent!.Find("Value")!.gameObject.GetComponent<Text>();
        ui.vegetationDensity = right.SliderRow("VEGETATION DENSITY", 1, 0f, 1f);
        ui.vegetationDistance = right.SliderRow("VEGETATION DISTANCE", 2, 0f, 1f);
    }

    /// <summary>One explanation per entry, shown under the drop-down's row while that entry is chosen.</summary>
    static void Explanations(Dropdown dropdown, params string[] keys)
    {
        var row = UiBuilder.Of(dropdown.gameObject);
        for (int i = 0; i < keys.Length; i++)
        {
            // The parent is the drop-down, which starts after the row's caption, so a negative
            // left anchor reaches back to the row's edge. With a caption share of 0.4 it is -0.4 /
            // 0.6, about -0.67 of the drop-down's width.
            var e = row.Empty("Explanation " + i).Anchors(-MenuStyle.CAPTION_SHARE / (1f - MenuStyle.CAPTION_SHARE), 0f, 1f, 0f).Pivot(0.5f, 1f).Pos(0f, -6f).Size(0f, MenuStyle.ROW_HEIGHT);
            e.Text("Text", keys[i], 17, TextAnchor.UpperLeft, MenuStyle.HINT, true).Stretch();
            int item = i;
            e.Add<DropdownExplanation>(x => x.item = item);
        }
    }
}
