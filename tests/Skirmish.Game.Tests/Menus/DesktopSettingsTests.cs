/*
 * Tests the stored display settings and key bindings, both directly through Store, Load and Apply
 * and through the options pages that edit them. xUnit makes a new instance of the class for each
 * case, so each gets its own MenuFixture with cleared statics and an empty settings folder. A
 * restart is played by f.Restart, which makes the store forget what it had read. What the window
 * is asked to do is read back as a DisplayRequest from the host's renderer.
 */
using Skirmish.Game.Ui;

namespace Skirmish.Game.Tests.Menus;

public class DesktopSettingsTests : IDisposable
{
    readonly MenuFixture f = new();
    public void Dispose() => f.Dispose();

    /// <summary>
    /// The order counts: the display page lists the sizes in this order and selects by index, so 1
    /// is 1280 x 720 and 2 is 1920 x 1080.
    /// </summary>
    static readonly Resolution[] SCREEN = { new(800, 600), new(1280, 720), new(1920, 1080) };

    [Fact]
    public void Display_settings_survive_a_restart()
    {
        f.host.runtime.render.SetResolutions(SCREEN);
        new DisplaySettings { windowMode = WindowMode.Borderless, size = new Resolution(1920, 1080), frameCap = 120, vSync = true, qualityLevel = 2 }.Store();
        Settings.Save();
        // Only the settings store starts again. The host and its list of sizes stay, so 1920 x
        // 1080 is still on offer when Load runs.
        f.Restart();
        var d = DisplaySettings.Load();
        Assert.Equal(WindowMode.Borderless, d.windowMode);
        Assert.Equal(new Resolution(1920, 1080), d.size);
        Assert.Equal(120, d.frameCap);
        Assert.True(d.vSync);
        Assert.Equal(2, d.qualityLevel);
    }

    [Theory]
    [InlineData(DisplaySettings.WIDTH, 2560, "resolution")]
    [InlineData(DisplaySettings.WINDOW_MODE, 7, "window mode")]
    [InlineData(DisplaySettings.FRAME_CAP, 45, "frame cap")]
    [InlineData(DisplaySettings.QUALITY, 9, "quality level")]
    public void A_value_the_screen_cannot_take_falls_back_with_one_log_line(string key, int stored, string named)
    {
        f.host.runtime.render.SetResolutions(SCREEN);
        // Stores a full set of defaults first, so that the one value overwritten next is the only
        // bad one.
        new DisplaySettings().Store();
        Settings.SetInt(key, stored);
        // Width and height are two keys but one size. Setting both makes the case 2560 x 1440,
        // which SCREEN does not have.
        if (key == DisplaySettings.WIDTH) Settings.SetInt(DisplaySettings.HEIGHT, 1440);
        var fallback = new DisplaySettings();
        using var log = Log.CaptureLines();
        var d = DisplaySettings.Load();
        // The second load meets the same bad value and must not log it again.
        DisplaySettings.Load();
        Assert.Single(log.Lines, l => l.Contains(named));
        // The line above asks for one line that names the setting; this one rules out lines about
        // anything else.
        Assert.Single(log.Lines);
        Assert.Equal(fallback.windowMode, d.windowMode);
        Assert.Equal(fallback.size, d.size);
        Assert.Equal(fallback.frameCap, d.frameCap);
        Assert.Equal(fallback.qualityLevel, d.qualityLevel);
    }

    [Fact]
    public void Without_1280_by_720_the_default_is_the_largest_size_the_screen_has()
    {
        // The settings folder is empty, so Load has to pick a default, and 1280 x 720 is not among
        // these sizes.
        f.host.runtime.render.SetResolutions(new[] { new Resolution(1024, 768), new Resolution(800, 600) });
        Assert.Equal(new Resolution(1024, 768), DisplaySettings.Load().size);
    }

    [Fact]
    public void Applying_asks_the_window_and_sets_the_quality()
    {
        new DisplaySettings { size = new Resolution(800, 600), frameCap = 0, qualityLevel = 1 }.Apply();
        Assert.Equal(1, QualitySettings.GetQualityLevel());
        var r = f.host.runtime.render.TakeDisplayRequest();
        // Windowed and the final false were not set above; they come from the defaults of
        // DisplaySettings.
        Assert.Equal(new DisplayRequest(WindowMode.Windowed, new Resolution(800, 600), 0, false), r);
        // Taking a request also clears it, so one Apply leads to one change of the window.
        Assert.Null(f.host.runtime.render.TakeDisplayRequest());
        // Headless, the screen takes the size at once.
        Assert.Equal((800, 600), (Screen.width, Screen.height));
        // Screen is static and MenuFixture.Reset does not touch it, so the size is put back by
        // hand for later tests.
        Screen.SetResolution(1280, 720, false);
    }

    [Fact]
    public void Key_bindings_survive_a_restart()
    {
        var b = new KeyBindings();
        // Bind swaps when the key is in use: reload takes C, crouch gets reload's old R, and the
        // action that had to move is returned. A free key, such as V for jump below, moves nothing
        // and returns null.
        Assert.Equal(KeyBindings.CROUCH, b.Bind(KeyBindings.RELOAD, KeyCode.C));
        Assert.Equal(KeyCode.C, b[KeyBindings.RELOAD]);
        Assert.Equal(KeyCode.R, b[KeyBindings.CROUCH]);
        Assert.Null(b.Bind(KeyBindings.JUMP, KeyCode.V));
        Assert.Empty(b.Conflicts());
        b.Store();
        Settings.Save();
        f.Restart();
        var loaded = KeyBindings.Load();
        Assert.Equal(KeyCode.C, loaded[KeyBindings.RELOAD]);
        Assert.Equal(KeyCode.R, loaded[KeyBindings.CROUCH]);
        Assert.Equal(KeyCode.V, loaded[KeyBindings.JUMP]);
    }

    [Theory]
    [InlineData(KeyBindings.JUMP, (int)KeyCode.R, "bound twice")]
    [InlineData(KeyBindings.JUMP, 99999, "cannot be bound")]
    [InlineData(KeyBindings.JUMP, (int)KeyCode.Escape, "cannot be bound")]
    public void A_damaged_or_doubled_key_falls_back_to_its_default_with_one_log_line(string action, int stored, string named)
    {
        // In the first case jump is stored on R, which is reload's default. Jump is the one that
        // goes back, to Space, and reload keeps R.
        Settings.SetInt(KeyBindings.KEY_PREFIX + action, stored);
        using var log = Log.CaptureLines();
        var b = KeyBindings.Load();
        Assert.Single(log.Lines);
        // Replace turns the short label of two of the cases into the log's wording; "bound twice"
        // passes through unchanged.
        Assert.Contains(named.Replace("cannot be bound", "not a key that can be bound"), log.Lines[0]);
        Assert.Equal(KeyCode.Space, b[action]);
        Assert.Equal(KeyCode.R, b[KeyBindings.RELOAD]);
        Assert.Empty(b.Conflicts());
    }

    [Fact]
    public void Bindings_that_still_share_a_key_after_the_fallbacks_all_go_back_to_their_defaults()
    {
        // Reload takes C; crouch's stored key is broken, and its default C is taken.
        Settings.SetInt(KeyBindings.KEY_PREFIX + KeyBindings.RELOAD, (int)KeyCode.C);
        Settings.SetInt(KeyBindings.KEY_PREFIX + KeyBindings.CROUCH, -5);
        using var log = Log.CaptureLines();
        var b = KeyBindings.Load();
        // There are two troubles to tell: the stored -5, and the C that both actions share once
        // crouch has fallen back. Reload's own stored C was valid, yet it is given up too.
        Assert.Equal(2, log.Lines.Length);
        Assert.Equal(KeyCode.R, b[KeyBindings.RELOAD]);
        Assert.Equal(KeyCode.C, b[KeyBindings.CROUCH]);
    }

    [Fact]
    public void The_game_reads_an_action_through_its_bound_key()
    {
        var b = new KeyBindings();
        b.Bind(KeyBindings.RELOAD, KeyCode.G);
        b.Bind(KeyBindings.MOVE_FORWARD, KeyCode.UpArrow);
        // The static readers go through Current, so the new bindings count only from this
        // assignment. The fixture's reset puts the defaults back.
        KeyBindings.Current = b;
        var input = f.host.runtime.input;
        input.SetKey("r", true);
        f.Step();
        Assert.False(KeyBindings.GetDown(KeyBindings.RELOAD));
        input.SetKey("g", true);
        f.Step();
        Assert.True(KeyBindings.GetDown(KeyBindings.RELOAD));
        // The vertical axis follows the key bound to moving forward, so the up arrow alone must
        // give a full 1.
        input.SetKey("up", true);
        f.Step();
        Assert.Equal(1f, Input.GetAxisRaw("Vertical"));
        // A pad button is named by the prefix plus the action, and it must satisfy GetDown as well
        // as PadHeld.
        input.SetButton(KeyBindings.PAD_PREFIX + KeyBindings.JUMP, true);
        f.Step();
        Assert.True(KeyBindings.GetDown(KeyBindings.JUMP));
        Assert.True(KeyBindings.PadHeld(KeyBindings.JUMP));
    }

    [Fact]
    public void The_keys_page_binds_the_next_key_and_says_which_action_moved_and_escape_cancels()
    {
        var ui = f.CreateOptions();
        OptionsUi.Show();
        // The true makes the search include inactive objects, so the page is found even while its
        // tab is hidden.
        var page = ui.GetComponentInChildren<KeyBindingsUi>(true)!;
        // The KEYS tab.
        foreach (var p in page.transform.parent!.GetComponentsInChildren<Transform>(true).Where(t => t.parent == page.transform.parent)) p.gameObject.SetActive(p == page.transform);
        int reload = KeyBindings.IndexOf(KeyBindings.RELOAD);
        page.BeginCapture(reload);
        Assert.True(KeyBindingsUi.Capturing);
        f.Press("c");
        Assert.False(KeyBindingsUi.Capturing);
        Assert.Equal(KeyCode.C, page.Working[KeyBindings.RELOAD]);
        Assert.Equal(KeyCode.R, page.Working[KeyBindings.CROUCH]);
        Assert.Equal("CROUCH moved to R", page.notice!.text);
        page.BeginCapture(reload);
        // Escape ends the capture without binding, so the working copy keeps the C from the
        // capture before.
        f.Press("escape");
        Assert.Equal(KeyCode.C, page.Working[KeyBindings.RELOAD]);
        // Nothing changes for the game until the options are saved.
        Assert.Equal(KeyCode.R, KeyBindings.Current[KeyBindings.RELOAD]);
        ui.Save();
        Assert.Equal(KeyCode.C, KeyBindings.Current[KeyBindings.RELOAD]);
        Assert.Equal((int)KeyCode.C, Settings.GetInt(KeyBindings.KEY_PREFIX + KeyBindings.RELOAD));
    }

    [Fact]
    public void The_display_page_stores_what_it_shows()
    {
        f.host.runtime.render.SetResolutions(SCREEN);
        // The run's quality (from the command line, say) is not the stored one: the page only shows the stored one.
        QualitySettings.SetQualityLevel(2);
        var ui = f.CreateOptions();
        var page = ui.GetComponentInChildren<DisplaySettingsUi>(true)!;
        // Update is called by hand to show that merely displaying the page leaves the run's level
        // 2 alone. Nothing is stored yet, so the page shows the default quality.
        page.Update();
        Assert.Equal(2, QualitySettings.GetQualityLevel());
        Assert.Equal(DisplaySettings.DEFAULT_QUALITY, page.quality!.value);
        Assert.Equal(new[] { "800 x 600", "1280 x 720", "1920 x 1080" }, page.resolution!.options);
        Assert.Equal(1, page.resolution.value);
        page.resolution.value = 2;
        page.windowMode!.value = (int)WindowMode.FullScreen;
        // The control holds an index into FRAME_CAPS, not the cap, so the place of 0 is looked up;
        // the request after saving carries the 0 itself.
        page.frameCap!.value = Array.IndexOf(DisplaySettings.FRAME_CAPS, 0);
        page.quality!.value = 3;
        ui.Save();
        Assert.Equal(new DisplayRequest(WindowMode.FullScreen, new Resolution(1920, 1080), 0, false), f.host.runtime.render.TakeDisplayRequest());
        Assert.Equal(3, QualitySettings.GetQualityLevel());
        // Settings.Save is not called here, so ui.Save must itself have written the values for
        // them to be there after the restart.
        f.Restart();
        var d = DisplaySettings.Load();
        Assert.Equal((WindowMode.FullScreen, new Resolution(1920, 1080), 0, 3), (d.windowMode, d.size, d.frameCap, d.qualityLevel));
        Screen.SetResolution(1280, 720, false);
    }

    /// <summary>
    /// The cases fit (|raw| - 0.2) / 0.8 with the sign put back: 0.6 gives 0.4 / 0.8 = 0.5, and a
    /// full push stays at 1. A raw 0.2 still counts as rest.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.6f, 0.5f)]
    [InlineData(-1f, -1f)]
    public void Gamepad_sticks_have_a_dead_zone(float raw, float shaped)
        => Assert.Equal(shaped, GamepadScheme.Shape(raw), 4);
}
