using System.Globalization;
using Skirmish.Game.Common;

namespace Skirmish.Bench;

/// <summary>
/// Frames per second of the desktop program at 1280x720 under Xvfb in matches on "island", measured after
/// the first spawn wave, seen by the deployed player, each beside the run without the thing it costs:
/// 64 bots by day beside no bots; 64 bots by night beside the same by day; and every decal buffer filled
/// (holes and both teams' blood, spread round the player as a long match leaves them, no bots) beside no
/// decals; the frame pacing of the 64-bot match (its 99th-percentile frame); and the start screen (UI only),
/// so that the match's figure also reads as a share of what this machine draws at all
/// (render.match_to_menu_64 = fps_match_64 / fps_menu). The runs take turns, round after round, and each
/// figure is the median of its rounds, so a machine whose load drifts weighs on both sides of a comparison alike.
/// </summary>
public static class RenderMatchBench
{
    const string COMMON = "--level island --deploy --uncapped --fps-after 25 --duration 40 --quit-after 150";
    const int ROUNDS = 3;

    static readonly (string key, string args)[] RUNS =
    {
        ("render.fps_match_64", "--bots 32"),
        ("render.fps_match_0", "--bots 0"),
        ("render.fps_match_64_night", "--bots 32 --night"),
        ("render.fps_decals_full", "--bots 0 --decals 100000"),
        ("render.fps_decals_none", "--bots 0"),
    };

    const string MENU = "--level menu --uncapped --fps-after 3 --duration 15 --quit-after 60";

    public static void Run(Action<string, double> report)
    {
        var exe = DesktopProgram.Build("render-match");
        if (exe == null) return;
        var figures = RUNS.ToDictionary(r => r.key, _ => new List<double>());
        var pacing = new List<double>();
        var menu = new List<double>();
        for (int round = 0; round < ROUNDS; round++)
            foreach (var (key, args) in RUNS)
            {
                DesktopProgram.RunWindowed(exe, $"{COMMON} {args}", out var output, 200);
                if (Figure(output, "fps") is double fps) figures[key].Add(fps);
                else Console.Error.WriteLine($"render-match: no figure for {key}\n{output}");
                if (key == "render.fps_match_64" && Figure(output, "frame_ms_p99") is double p99) pacing.Add(p99);
            }
        for (int round = 0; round < ROUNDS; round++)
        {
            DesktopProgram.RunWindowed(exe, MENU, out var output, 200);
            if (Figure(output, "fps") is double fps) menu.Add(fps);
            else Console.Error.WriteLine($"render-match: no figure for render.fps_menu\n{output}");
        }
        foreach (var (key, _) in RUNS)
        {
            var f = figures[key];
            if (f.Count == 0) continue;
            f.Sort();
            report(key, f[f.Count / 2]);
        }
        foreach (var (feature, without) in new[] { ("render.fps_match_64", "render.fps_match_0"), ("render.fps_match_64_night", "render.fps_match_64"), ("render.fps_decals_full", "render.fps_decals_none") })
        {
            var a = figures[feature]; var b = figures[without];
            if (a.Count == 0 || b.Count == 0) continue;
            report($"{feature}_ratio", a[a.Count / 2] / b[b.Count / 2]);
        }
        if (Median(pacing) is double p) report("render.frame_ms_p99_64", p);
        if (Median(menu) is double m)
        {
            report("render.fps_menu", m);
            if (figures["render.fps_match_64"].Count > 0 && m > 0) report("render.match_to_menu_64", figures["render.fps_match_64"][figures["render.fps_match_64"].Count / 2] / m);
        }
    }

    static double? Median(List<double> v)
    {
        if (v.Count == 0) return null;
        v.Sort();
        return v[v.Count / 2];
    }

    /// <summary>The value of a "name: value" line the program printed, if any.</summary>
    static double? Figure(string output, string name)
    {
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith(name + ": "));
        return line != null && double.TryParse(line[(name.Length + 2)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : null;
    }
}
