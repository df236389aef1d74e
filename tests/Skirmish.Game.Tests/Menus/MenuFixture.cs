using Skirmish.Content;
using Skirmish.Content.Menus;
using Skirmish.Game.Player;
using Skirmish.Game.Tests.Ui;
using Skirmish.Game.Ui;

namespace Skirmish.Game.Tests.Menus;

/// <summary>
/// The UI fixture (fresh engine, empty settings folder of its own) with the statics of the options, the
/// key bindings and the menus cleared before and after, and the content's texts and templates installed.
/// </summary>
public sealed class MenuFixture : IDisposable
{
    public readonly UiFixture ui = new();
    public HeadlessHost host => ui.host;

    public MenuFixture()
    {
        Reset();
        LocalizingTable.Install("EN");
        Skirmish.Content.Templates.ManagersTemplate.Register();
    }

    public void Dispose()
    {
        ui.Dispose();
        Reset();
    }

    public void Step(int frames = 1) => ui.Step(frames);
    public void RunUntil(float t) => ui.RunUntil(t);
    public float Now => ui.Now;

    static void Reset()
    {
        OptionsUi.instance = null;
        OptionsUi.options = null;
        IngameMenuUi.instance = null;
        PlayerFpParent.instance = null;
        MouseLook.paused = false;
        KeyBindings.Current = new KeyBindings();
        DisplaySettings.Current = new DisplaySettings();
        GamepadScheme.enabled = true;
        GamepadScheme.lookSpeed = GamepadScheme.DEFAULT_LOOK_SPEED;
        Application.quitRequested = false;
    }

    /// <summary>The options screen as the scenes make it, alive after one frame.</summary>
    public OptionsUi CreateOptions()
    {
        OptionsLayout.Screen.Instantiate();
        Step();
        return OptionsUi.instance!;
    }

    /// <summary>Forgets what the store had read, as a new start of the game would.</summary>
    public void Restart() => Settings.UseFolder(ui.settingsFolder);

    /// <summary>A mouse click (press in one frame, release in the next) at a screen point.</summary>
    public void Click(Vector2 at)
    {
        host.runtime.input.PointerDown(at);
        Step();
        host.runtime.input.PointerUp(at);
        Step();
    }

    public void Press(string key)
    {
        host.runtime.input.SetKey(key, true);
        Step();
        host.runtime.input.SetKey(key, false);
        Step();
    }
}
