using System.Globalization;
using Skirmish.Game.Common;

namespace Skirmish.Bench;

/// <summary>
/// Frames per second of the desktop program at 1280x720 under Xvfb in a match on "island" with 64 bots,
/// beside the same match with no bots, measured after the first spawn wave, seen by the deployed player.
/// </summary>
public static class RenderMatchBench
{
    public static void Run(Action<string, double> report)
    {
        var exe = DesktopProgram.Build("render-match");
        if (exe == null) return;
        foreach (int total in new[] { 64, 0 })
        {
            DesktopProgram.RunWindowed(exe, $"--level island --bots {total / 2} --deploy --uncapped --fps-after 25 --duration 40 --quit-after 150", out var output, 200);
            var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("fps: "));
            if (line != null && double.TryParse(line[5..], NumberStyles.Float, CultureInfo.InvariantCulture, out var fps))
                report($"render.fps_match_{total}", fps);
            else Console.Error.WriteLine($"render-match: no figure for {total} bots\n{output}");
        }
    }
}
