using Skirmish.Desktop.Audio;
using Skirmish.Desktop.Input;
using Skirmish.Engine;

namespace Skirmish.Desktop.Ui;

/// <summary>Connects the UI drawing, the input feeder and the sound output to the window's hooks.</summary>
public static class FrontEnd
{
    static UiRenderer? ui;
    static AudioOutput? audio;
    static readonly InputFeeder input = new();

    public static void Install()
    {
        DesktopWindow.Opened += rt => { ui = new UiRenderer(rt); audio = AudioOutput.Open(rt); };
        DesktopWindow.FeedInput += rt => input.Feed(rt);
        DesktopWindow.DrawUi += rt => ui?.Draw(rt);
        DesktopWindow.AfterFrame += rt => { audio?.Pump(rt); input.ApplyCursor(rt); };
        DesktopWindow.Closing += rt => { audio?.Dispose(); audio = null; ui?.Dispose(); ui = null; };
    }
}
