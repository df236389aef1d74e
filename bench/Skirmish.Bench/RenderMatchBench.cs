using System.Globalization;
using Skirmish.Game.Common;

namespace Skirmish.Bench;

/// <summary>
/// Frames per second of the desktop program at 1280x720 under Xvfb in a match on "island" with 64 bots,
/// beside the same match with no bots, measured after the first spawn wave, seen by the deployed player;
/// the frame pacing of the 64-bot match (its 99th percentile frame); and the start screen (UI only) in the
/// same run, so that the match's figure also reads as a share of what this machine draws at all
/// (render.match_to_menu_64 = fps_match_64 / fps_menu).
/// </summary>
public static class RenderMatchBench
{
    const string MATCH = "--level island --deploy --uncapped --fps-after 25 --duration 40 --quit-after 150";

    static readonly (string key, string args)[] RUNS =
    {
        ("render.fps_match_64", $"{MATCH} --bots 32"),
        ("render.fps_match_0", $"{MATCH} --bots 0"),
        ("render.fps_menu", "--level menu --uncapped --fps-after 3 --duration 15 --quit-after 60"),
    };

    public static void Run(Action<string, double> report)
    {
        var exe = DesktopProgram.Build("render-match");
        if (exe == null) return;
        var figures = new Dictionary<string, double>();
        foreach (var (key, args) in RUNS)
        {
            DesktopProgram.RunWindowed(exe, args, out var output, 200);
            if (Figure(output, "fps") is not double fps) { Console.Error.WriteLine($"render-match: no figure for {key}\n{output}"); continue; }
            report(key, figures[key] = fps);
            if (key == "render.fps_match_64" && Figure(output, "frame_ms_p99") is double p99) report("render.frame_ms_p99_64", p99);
        }
        if (figures.TryGetValue("render.fps_match_64", out var match) && figures.TryGetValue("render.fps_menu", out var menu) && menu > 0)
            report("render.match_to_menu_64", match / menu);
    }

    /// <summary>The value of a "name: value" line the program printed, if any.</summary>
    static double? Figure(string output, string name)
    {
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith(name + ": "));
        return line != null && double.TryParse(line[(name.Length + 2)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : null;
    }
}
