using System.Diagnostics;
using System.Globalization;
using Skirmish.Game.Common;

namespace Skirmish.Bench;

/// <summary>
/// Frames per second of the desktop program at 1280x720 under Xvfb on the "render-bench" scene: with a
/// level-sized terrain, 200 boxes and 64 animated soldiers in view, then the same view without them,
/// measured in one run by the scene itself (it prints the two figures and quits).
/// </summary>
public static class RenderBench
{
    public static void Run(Action<string, double> report)
    {
        var exe = DesktopProgram.Build("render");
        if (exe == null) return;
        int code = DesktopProgram.RunWindowed(exe, "--level render-bench --uncapped --size 1280x720 --quit-after 60", out var output, 120);
        int found = 0;
        foreach (var line in output.Split('\n'))
        {
            var parts = line.Trim().Split(':', 2);
            if (parts.Length == 2 && parts[0].StartsWith("render.fps_") && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
            { report(parts[0], v); found++; }
        }
        if (found < 2) Console.Error.WriteLine($"render: the desktop program reported no figures (exit {code})\n{output}");
    }
}
