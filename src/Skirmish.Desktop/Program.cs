using System.Diagnostics;
using System.Text.Json;
using Skirmish.Content;
using Skirmish.Engine;

namespace Skirmish.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = Options.Parse(args, out var error);
        if (options == null)
        {
            bool help = args.Contains("--help") || args.Contains("-h");
            (help ? Console.Out : Console.Error).WriteLine(error);
            return help ? 0 : 2;
        }
        var runtime = new Runtime();
        Skirmish.Engine.Random.InitState(options.seed);
        GameContent.Install(new StartOptions(options.language, options.botsPerTeam, options.spectate));
        if (options.level != null && SceneManager.IndexOf(options.level) < 0)
        {
            Console.Error.WriteLine($"unknown level '{options.level}'; known: {string.Join(", ", GameContent.SceneNames())}");
            return 2;
        }
        var stats = new FrameStats();
        var loadWatch = Stopwatch.StartNew();
        runtime.LoadSceneNow(options.level != null ? SceneManager.IndexOf(options.level) : 0);
        double loadSeconds = loadWatch.Elapsed.TotalSeconds;
        if (!options.headless) Skirmish.Desktop.Ui.FrontEnd.Install();
        int code = options.headless ? RunHeadless(runtime, options, stats) : DesktopWindow.Run(runtime, options, stats);
        Settings.Save();
        if (options.report != null) WriteReport(options, runtime, stats, loadSeconds);
        return code;
    }

    static int RunHeadless(Runtime runtime, Options o, FrameStats stats)
    {
        const float step = 1f / 60f;
        double limit = o.duration ?? 60.0;
        var real = Stopwatch.StartNew();
        var sw = new Stopwatch();
        while (runtime.gameTime < limit - 1e-6)
        {
            sw.Restart();
            runtime.Frame(step);
            stats.Add(sw.Elapsed.TotalMilliseconds);
            if (o.quitAfter is float q && real.Elapsed.TotalSeconds >= q) break;
            if (GameContent.QuitRequested) break;
        }
        return 0;
    }

    static void WriteReport(Options o, Runtime runtime, FrameStats stats, double loadSeconds)
    {
        var r = new Dictionary<string, object?>
        {
            ["frames"] = stats.frames,
            ["gameSeconds"] = Math.Round(runtime.gameTime, 3),
            ["simMsPerFrame"] = new Dictionary<string, double> { ["mean"] = Math.Round(stats.Mean, 4), ["p99"] = Math.Round(stats.P99, 4) },
            ["seed"] = o.seed,
            ["exceptions"] = runtime.exceptionCount,
            ["loadSeconds"] = Math.Round(loadSeconds, 3),
            ["peakManagedMB"] = Math.Round(stats.PeakManagedMB, 1),
        };
        GameContent.AddReportFigures(r);
        try
        {
            File.WriteAllText(o.report!, JsonSerializer.Serialize(r, new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"could not write the report to {o.report}: {ex.Message}");
        }
    }
}
