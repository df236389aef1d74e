using System.Diagnostics;
using Skirmish.Content;
using Skirmish.Content.Runs;
using Raylib_cs;
using Skirmish.Desktop.Rendering;
using Skirmish.Engine;

namespace Skirmish.Desktop;

/// <summary>
/// The window loop: opens a resizable window, steps the engine with the measured frame time and lets
/// <see cref="SceneRenderer"/> draw at the engine's draw point.
///
/// Places for the other front-end parts (all optional, set before <see cref="Run"/>):
/// - <see cref="FeedInput"/>: before each engine frame, after the window has polled its events
///   (keyboard, mouse and touch into Runtime.input).
/// - <see cref="DrawUi"/>: inside the draw, after every camera and before the overlay pass (canvases).
///   Engine textures (render targets too) are drawn through <see cref="Textures"/>: GetTexture(t, out flipY);
///   engine images keep row 0 at the bottom, so 2D draws flip them when flipY is set.
/// - <see cref="AfterFrame"/>: after the engine frame, before the buffers swap (hand the mixed audio over).
/// - <see cref="Opened"/> and <see cref="Closing"/>: once after the window opens and before it closes
///   (fonts, audio device).
/// </summary>
public static class DesktopWindow
{
    public static Action<Runtime>? Opened;
    public static Action<Runtime>? FeedInput;
    public static Action<Runtime>? DrawUi;
    public static Action<Runtime>? AfterFrame;
    public static Action<Runtime>? Closing;

    /// <summary>The renderer of the open window (none before it opens).</summary>
    public static SceneRenderer? Renderer { get; private set; }
    /// <summary>GPU textures for engine textures, for UI drawing.</summary>
    public static GpuCache? Textures => Renderer?.cache;

    public static int Run(Runtime runtime, Options o, RunReport report)
    {
        // Multisampling costs a third of the frame rate on a software renderer; ask for it explicitly.
        bool msaa = Environment.GetEnvironmentVariable("SKIRMISH_MSAA") == "1";
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (msaa ? ConfigFlags.Msaa4xHint : 0));
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(o.width, o.height, "Skirmish");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("could not open a window (is a display available? try --headless)"); return 1; }
        Raylib.SetTargetFPS(o.uncappedFps ? 0 : 60);
        Raylib.SetExitKey(KeyboardKey.Null);
        var renderer = new SceneRenderer { uiDraw = rt => DrawUi?.Invoke(rt) };
        Renderer = renderer;
        runtime.render.backend = renderer;
        runtime.render.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Opened?.Invoke(runtime);
        var real = Stopwatch.StartNew();
        var sw = new Stopwatch();
        bool shot = false;
        var fpsWatch = new Stopwatch();
        int fpsFrames = 0;
        // Each measured frame's length (ms), for the frame pacing figure.
        var frameMs = new List<double>();
        double lastFrameAt = 0;
        while (!Raylib.WindowShouldClose())
        {
            if (o.fpsAfter is float fa && runtime.gameTime >= fa)
            {
                if (!fpsWatch.IsRunning) { fpsWatch.Start(); FrameProfile.Start(runtime); }
                else
                {
                    fpsFrames++;
                    double now = fpsWatch.Elapsed.TotalMilliseconds;
                    frameMs.Add(now - lastFrameAt);
                    lastFrameAt = now;
                }
            }
            float dt = Math.Clamp(Raylib.GetFrameTime(), 1e-4f, 0.25f);
            if (runtime.render.TakeResolutionRequest() is (int w, int h)) Raylib.SetWindowSize(w, h);
            runtime.render.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (o.screenshot != null && !shot && runtime.gameTime >= o.screenshotAfter)
            {
                // Fulfilled at the end of this frame's draw, before the buffers swap.
                ScreenCapture.CaptureScreenshot(o.screenshot);
                shot = true;
            }
            FeedInput?.Invoke(runtime);
            sw.Restart();
            long p0 = FrameProfile.Now();
            Raylib.BeginDrawing();
            runtime.Frame(dt);
            FrameProfile.Mark("frame.engine", ref p0);
            AfterFrame?.Invoke(runtime);
            report.AfterFrame(runtime, sw.Elapsed.TotalMilliseconds);
            FrameProfile.Mark("frame.after", ref p0);
            FrameProfile.Finish(ref p0);
            Raylib.EndDrawing();
            FrameProfile.Mark("frame.swap", ref p0);
            FrameProfile.EndFrame();
            if (o.duration is float d && runtime.gameTime >= d) break;
            if (o.quitAfter is float q && real.Elapsed.TotalSeconds >= q) break;
            if (GameContent.QuitRequested) break;
        }
        if (fpsWatch.IsRunning && fpsFrames > 0)
        {
            var c = System.Globalization.CultureInfo.InvariantCulture;
            Console.WriteLine($"fps: {(fpsFrames / fpsWatch.Elapsed.TotalSeconds).ToString("0.##", c)}");
            frameMs.Sort();
            Console.WriteLine($"frame_ms_p99: {frameMs[Math.Min(frameMs.Count - 1, (int)(frameMs.Count * 0.99))].ToString("0.##", c)}");
        }
        FrameProfile.Print(Console.Out, runtime);
        Closing?.Invoke(runtime);
        runtime.render.backend = null;
        Renderer = null;
        Raylib.CloseWindow();
        return 0;
    }
}
