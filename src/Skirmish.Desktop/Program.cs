using System.Diagnostics;
using Skirmish.Content;
using Skirmish.Content.Runs;
using Skirmish.Engine;

namespace Skirmish.Desktop;

/// <summary>
/// Starts the game: with a window, or with --headless on the engine's headless host. Exit codes: 0 done,
/// 1 the window could not open or the report could not be written, 2 a fault in the options.
/// </summary>
public static class Program
{
    public const int EXIT_FAILED = 1, EXIT_BAD_OPTIONS = 2;

    public static int Main(string[] args)
    {
        var options = Options.Parse(args, out var error);
        if (options == null)
        {
            bool help = args.Contains("--help") || args.Contains("-h");
            (help ? Console.Out : Console.Error).WriteLine(error);
            return help ? 0 : EXIT_BAD_OPTIONS;
        }
        if (options.report != null && ReportFile.Problem(options.report) is string problem)
        {
            Console.Error.WriteLine(problem);
            return EXIT_BAD_OPTIONS;
        }
        PlatformBridge.Activity = new DesktopPlatform(DesktopServices.Default());
        return options.headless ? RunHeadless(options) : RunWindowed(options);
    }

    static int RunWindowed(Options o)
    {
        if (!Display.Available(out var why))
        {
            Console.Error.WriteLine(why);
            return EXIT_FAILED;
        }
        var runtime = new Runtime();
        Skirmish.Engine.Random.InitState(o.seed);
        GameContent.Install(o.Start());
        if (o.level != null && SceneManager.IndexOf(o.level) < 0)
        {
            Console.Error.WriteLine(GameContent.UnknownScene(o.level));
            return EXIT_BAD_OPTIONS;
        }
        var report = new RunReport(o.seed);
        var loadWatch = Stopwatch.StartNew();
        runtime.LoadSceneNow(o.level != null ? SceneManager.IndexOf(o.level) : 0);
        report.loadSeconds = loadWatch.Elapsed.TotalSeconds;
        Ui.FrontEnd.Install();
        Window.DesktopSettings.Install(o);
        int code = DesktopWindow.Run(runtime, o, report);
        Settings.Save();
        if (o.report != null && !ReportFile.Write(o.report, report.Build(runtime)) && code == 0) code = EXIT_FAILED;
        return code;
    }

    /// <summary>
    /// A run without a window. It ends at --duration (60 s by default) or, when the match ends before, at
    /// the end of the match, unless --keep-running asks for the whole duration.
    /// </summary>
    static int RunHeadless(Options o)
    {
        HeadlessGame game;
        try { game = HeadlessGame.Start(o.level, o.seed, o.Start()); }
        catch (ArgumentException ex) { Console.Error.WriteLine(ex.Message); return EXIT_BAD_OPTIONS; }
        game.RunUntil(o.duration ?? 60.0, realSecondsLimit: o.quitAfter, untilMatchEnds: !o.keepRunning);
        Settings.Save();
        if (o.report != null && !ReportFile.Write(o.report, game.Report())) return EXIT_FAILED;
        return 0;
    }
}
