using Skirmish.Desktop.Input;
using Skirmish.Game.Ui;

namespace Skirmish.Desktop.Window;

/// <summary>The desktop's own settings at work: the window's display settings and the gamepad.</summary>
public static class DesktopSettings
{
    static readonly GamepadFeeder gamepad = new();

    public static void Install(Options options)
    {
        GamepadScheme.Load();
        WindowSettings.Install(options);
        DesktopWindow.FeedInput += rt => gamepad.Feed(rt);
    }
}
