/*
 * Checks the pause menu of a running match: what it stops, how it works together with the options
 * screen and what happens to the mouse pointer. The first class builds the HUD in a MenuFixture
 * and works the menu by clicks, by escape or by direct calls. The second uses a spawned player
 * with desktop controls, because there the player's own code also claims the pointer. Pausing
 * lives in static state such as the time scale, MouseLook.paused, the mixer's pitch and the
 * cursor, so both classes put the cursor lock back afterwards.
 */
using Skirmish.Content.Menus;
using Skirmish.Game.Player;
using Skirmish.Game.Tests.Player;
using Skirmish.Game.Tests.Ui;
using Skirmish.Game.Ui;
using Options = Skirmish.Game.Ui.OptionsUi.Options;

namespace Skirmish.Game.Tests.Menus;

public class PauseMenuTests : IDisposable
{
    readonly MenuFixture f = new();
    public void Dispose()
    {
        f.Dispose();
        Cursor.lockState = CursorLockMode.None;
        Cursor.visible = true;
    }

    /// <summary>
    /// Making the HUD also makes the pause menu, which registers itself as the instance returned
    /// here.
    /// </summary>
    IngameMenuUi Hud()
    {
        f.ui.CreateHud();
        return IngameMenuUi.instance!;
    }

    static Button MenuButton() => Object.FindObjectsOfType<Button>().First(b => b.name == "Menu");

    [Fact]
    public void The_menu_stops_the_game_frees_the_pointer_and_resume_lets_it_run()
    {
        var menu = Hud();
        Assert.False(IngameMenuUi.IsOpen());
        f.Click(UiFixture.ScreenCenter(MenuButton()));
        Assert.True(IngameMenuUi.IsOpen());
        menu.Resume();
        // The pointer is captured by hand, as it would be in play, so that freeing it can be seen
        // as the menu's doing.
        Cursor.lockState = CursorLockMode.Locked;
        Cursor.visible = false;
        menu.TapMenuButton();
        Assert.True(IngameMenuUi.IsOpen());
        Assert.Equal(0f, Time.timeScale);
        Assert.True(MouseLook.paused);
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
        Assert.True(Cursor.visible);
        Assert.True(AudioMixer.main.GetFloat("pitch", out float pitch) && pitch == 0f);
        menu.Resume();
        Assert.False(IngameMenuUi.IsOpen());
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(1f / 60f, Time.fixedDeltaTime, 6);
        Assert.False(MouseLook.paused);
        Assert.True(AudioMixer.main.GetFloat("pitch", out pitch) && pitch == 1f);
    }

    [Fact]
    public void The_menu_button_with_the_options_open_closes_both_and_saves()
    {
        var menu = Hud();
        // The match was started without a menu: the pause menu brought an options screen along.
        var options = OptionsUi.instance!;
        Assert.NotNull(options);
        f.Click(UiFixture.ScreenCenter(MenuButton()));
        menu.Options();
        Assert.True(OptionsUi.IsOpen());
        // Save is not called in this test: the click on the menu button below has to store the new
        // value while it closes both screens.
        options.mouseSensitivity!.value = 1.4f;
        f.Click(UiFixture.ScreenCenter(MenuButton()));
        Assert.False(IngameMenuUi.IsOpen());
        Assert.False(OptionsUi.IsOpen());
        Assert.Equal(1.4f, Settings.GetFloat(Options.MOUSE_SENSITIVITY), 4);
        Assert.Equal(1.4f, OptionsUi.GetOptions().mouseSensitivity, 4);
    }

    [Fact]
    public void Escape_opens_and_closes_the_menu_but_not_while_a_key_is_being_bound()
    {
        Hud();
        f.Press("escape");
        Assert.True(IngameMenuUi.IsOpen());
        IngameMenuUi.instance!.Options();
        var keys = OptionsUi.instance!.GetComponentInChildren<KeyBindingsUi>(true)!;
        keys.gameObject.SetActive(true);
        // While a key is awaited, the first escape goes to the capture and leaves both screens
        // open. The capture is over after that, so the second escape closes them.
        keys.BeginCapture(KeyBindings.IndexOf(KeyBindings.RELOAD));
        f.Press("escape");
        Assert.True(IngameMenuUi.IsOpen());
        Assert.True(OptionsUi.IsOpen());
        f.Press("escape");
        Assert.False(IngameMenuUi.IsOpen());
        Assert.False(OptionsUi.IsOpen());
    }

    [Fact]
    public void Back_in_the_main_menu_the_time_stays_stopped_until_the_next_match_makes_its_menu()
    {
        // The menu is expected at build index 1, so the list needs an entry before it.
        SceneManager.SetBuildList(new[] { new SceneDef("intro", () => { }), new SceneDef("menu", () => { }), new SceneDef("level", () => { }) });
        var menu = Hud();
        IngameMenuUi.Show();
        menu.Menu();
        // Leaving for the main menu releases the mouse look at once but keeps the time scale at 0.
        // The next HUD sets it back to 1, so code that runs in the main menu has to use unscaled
        // time.
        Assert.False(MouseLook.paused);
        f.Step();
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(0f, Time.timeScale);
        f.ui.CreateHud();
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Quit_asks_the_application_to_end()
    {
        Hud().Quit();
        Assert.True(Application.quitRequested);
    }
}

/// <summary>The pointer around the pause menu with the desktop controls of a living player.</summary>
public sealed class PauseMenuPointerTests : IDisposable
{
    readonly PlayerFixture f = new(desktopControls: true);

    public void Dispose()
    {
        f.Dispose();
        // The instance is static and this fixture did not make it, so it is cleared here for the
        // tests that follow.
        IngameMenuUi.instance = null;
        Cursor.lockState = CursorLockMode.None;
    }

    [Fact]
    public void Leaving_the_pause_menu_takes_the_pointer_again()
    {
        PauseMenuLayout.Build(new GameObject("HUD").transform);
        f.Spawn(Vector3.Zero);
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
        var input = f.host.runtime.input;
        // The key is held for one frame and released for the next, which makes a single press.
        input.SetKey("escape", true);
        f.host.Step();
        input.SetKey("escape", false);
        f.host.Step();
        Assert.True(IngameMenuUi.IsOpen());
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
        // The player's controls lock the pointer during play, so several frames are run to show
        // that they leave it alone while the menu is open.
        f.host.Step(10);
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
        IngameMenuUi.instance!.Resume();
        f.host.Step();
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
        // Taking the pointer back must not leave the player's fire flag set.
        Assert.False(f.player.inTouchFire);
    }
}
