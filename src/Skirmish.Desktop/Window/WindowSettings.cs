using Raylib_cs;
using Skirmish.Engine;
using Skirmish.Game.Ui;

namespace Skirmish.Desktop.Window;

/// <summary>
/// Carries the stored display settings out on the window: once it has opened (the screen's sizes are known
/// then, so a stored size the screen lacks falls back), and whenever the options screen asks. A size or frame
/// cap or a quality level given on the command line wins over the stored one for that run and is not stored.
/// </summary>
public static class WindowSettings
{
    /// <summary>Window sizes offered where the screen is at least as large.</summary>
    static readonly Resolution[] COMMON =
    {
        new(800, 600), new(1024, 768), new(1280, 720), new(1280, 800), new(1366, 768), new(1440, 900),
        new(1600, 900), new(1680, 1050), new(1920, 1080), new(1920, 1200), new(2560, 1440), new(3840, 2160),
    };

    public static void Install(Options options)
    {
        DesktopWindow.Opened += rt => Opened(rt, options);
        DesktopWindow.AfterFrame += rt => { if (rt.render.TakeDisplayRequest() is DisplayRequest r) ApplyToWindow(rt, r); };
    }

    /// <summary>The sizes a screen of the given size offers: the common ones that fit, and the screen's own.</summary>
    public static IEnumerable<Resolution> SizesFor(int screenWidth, int screenHeight)
        => COMMON.Where(r => r.width <= screenWidth && r.height <= screenHeight).Append(new Resolution(screenWidth, screenHeight)).Distinct();

    static void Opened(Runtime rt, Options o)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int w = Raylib.GetMonitorWidth(monitor), h = Raylib.GetMonitorHeight(monitor);
        if (w <= 0 || h <= 0) { w = Raylib.GetScreenWidth(); h = Raylib.GetScreenHeight(); }
        rt.render.SetResolutions(SizesFor(w, h));
        var d = DisplaySettings.Load();
        DisplaySettings.Current = d;
        var run = d.Clone();
        if (o.sizeGiven) { run.size = new Resolution(o.width, o.height); run.windowMode = WindowMode.Windowed; }
        if (o.uncappedFps) run.frameCap = 0;
        if (o.quality is int quality) run.qualityLevel = quality;
        run.Apply();
        // The scene was laid out before the window opened, at the default quality.
        OptionsUi.Reload();
    }

    static void ApplyToWindow(Runtime rt, DisplayRequest r)
    {
        bool borderless = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (r.mode != WindowMode.FullScreen && Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
        if (r.mode != WindowMode.Borderless && borderless) Raylib.ToggleBorderlessWindowed();
        switch (r.mode)
        {
            case WindowMode.Windowed:
                Raylib.SetWindowSize(r.size.width, r.size.height);
                break;
            case WindowMode.Borderless:
                if (!borderless) Raylib.ToggleBorderlessWindowed();
                break;
            case WindowMode.FullScreen:
                Raylib.SetWindowSize(r.size.width, r.size.height);
                if (!Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
                break;
        }
        Raylib.SetTargetFPS(r.frameCap);
        if (r.vSync) Raylib.SetWindowState(ConfigFlags.VSyncHint); else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        rt.render.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        rt.render.SetCurrentDisplay(r);
    }
}
