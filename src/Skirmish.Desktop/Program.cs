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
        if (options.headless) return RunHeadless(options);
        var runtime = new Runtime();
        Skirmish.Engine.Random.InitState(options.seed);
        GameContent.Install(options.Start());
        if (!KnownLevel(options.level)) return 2;
        var stats = new FrameStats();
        var loadWatch = Stopwatch.StartNew();
        runtime.LoadSceneNow(options.level != null ? SceneManager.IndexOf(options.level) : 0);
        double loadSeconds = loadWatch.Elapsed.TotalSeconds;
        Skirmish.Desktop.Ui.FrontEnd.Install();
        int code = DesktopWindow.Run(runtime, options, stats);
        Settings.Save();
        if (options.report != null) WriteReport(options.report, HeadlessMatch.BuildReport(runtime, stats, options.seed, loadSeconds));
        return code;
    }

    static bool KnownLevel(string? level)
    {
        if (level == null || SceneManager.IndexOf(level) >= 0) return true;
        Console.Error.WriteLine($"unknown level '{level}'; known: {string.Join(", ", GameContent.SceneNames())}");
        return false;
    }

    static int RunHeadless(Options o)
    {
        HeadlessMatch match;
        try { match = HeadlessMatch.Start(o.level, o.seed, o.Start()); }
        catch (ArgumentException ex) { Console.Error.WriteLine(ex.Message); return 2; }
        match.RunUntil(o.duration ?? 60.0, realSecondsLimit: o.quitAfter);
        Settings.Save();
        if (o.report != null) WriteReport(o.report, match.Report());
        return 0;
    }

    static void WriteReport(string path, Dictionary<string, object?> r)
    {
        try
        {
            File.WriteAllText(path, JsonSerializer.Serialize(r, new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"could not write the report to {path}: {ex.Message}");
        }
    }
}
