using System.Diagnostics;
using Raylib_cs;
using Skirmish.Engine;

namespace Skirmish.Desktop;

/// <summary>The window loop: steps the engine with the measured frame time and lets the renderer draw.</summary>
public static class DesktopWindow
{
    public static int Run(Runtime runtime, Options o, FrameStats stats)
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(o.width, o.height, "Skirmish");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("could not open a window (is a display available? try --headless)"); return 1; }
        Raylib.SetTargetFPS(60);
        var real = Stopwatch.StartNew();
        var sw = new Stopwatch();
        bool shot = false;
        while (!Raylib.WindowShouldClose())
        {
            float dt = Math.Clamp(Raylib.GetFrameTime(), 1e-4f, 0.25f);
            sw.Restart();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(120, 170, 230, 255));
            runtime.Frame(dt);
            stats.Add(sw.Elapsed.TotalMilliseconds);
            Raylib.EndDrawing();
            if (o.screenshot != null && !shot && runtime.gameTime >= o.screenshotAfter)
            {
                Raylib.TakeScreenshot(o.screenshot);
                shot = true;
            }
            if (o.duration is float d && runtime.gameTime >= d) break;
            if (o.quitAfter is float q && real.Elapsed.TotalSeconds >= q) break;
            if (Skirmish.Content.GameContent.QuitRequested) break;
        }
        Raylib.CloseWindow();
        return 0;
    }
}
