using System.Globalization;
using Skirmish.Game.Common;

namespace Skirmish.Bench;

/// <summary>
/// Frames per second of the desktop program at 1280x720 under Xvfb in matches on "island", measured after
/// the first spawn wave, seen by the deployed player, each beside the run without the thing it costs:
/// 64 bots by day beside no bots; 64 bots by night beside the same by day; and every decal buffer filled
/// (holes and both teams' blood, spread round the player as a long match leaves them, no bots) beside no
/// decals. The runs take turns, round after round, and each figure is the median of its rounds, so a
/// machine whose load drifts weighs on both sides of a comparison alike.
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

    public static void Run(Action<string, double> report)
    {
        var exe = DesktopProgram.Build("render-match");
        if (exe == null) return;
        var figures = RUNS.ToDictionary(r => r.key, _ => new List<double>());
        for (int round = 0; round < ROUNDS; round++)
            foreach (var (key, args) in RUNS)
            {
                DesktopProgram.RunWindowed(exe, $"{COMMON} {args}", out var output, 200);
                var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("fps: "));
                if (line != null && double.TryParse(line[5..], NumberStyles.Float, CultureInfo.InvariantCulture, out var fps))
                    figures[key].Add(fps);
                else Console.Error.WriteLine($"render-match: no figure for {key}\n{output}");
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
    }
}
