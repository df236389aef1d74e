using System.Diagnostics;
using System.Globalization;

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
        var root = FindRoot();
        if (root == null) { Console.Error.WriteLine("render: cannot find Skirmish.sln above the benchmark"); return; }
        if (!OnPath("xvfb-run")) { Console.Error.WriteLine("render: xvfb-run is missing (apt-get install xvfb)"); return; }
        var project = Path.Combine(root, "src", "Skirmish.Desktop", "Skirmish.Desktop.csproj");
        if (RunProcess("dotnet", $"build \"{project}\" -c Release -v q -nologo", root, out _, 600) != 0)
        { Console.Error.WriteLine("render: building the desktop program failed"); return; }
        var exe = Path.Combine(root, "src", "Skirmish.Desktop", "bin", "Release", "net10.0", "Skirmish");
        int code = RunProcess("xvfb-run", $"-a -s \"-screen 0 1280x720x24\" \"{exe}\" --level render-bench --uncapped --size 1280x720 --quit-after 60", root, out var output, 120);
        int found = 0;
        foreach (var line in output.Split('\n'))
        {
            var parts = line.Trim().Split(':', 2);
            if (parts.Length == 2 && parts[0].StartsWith("render.fps_") && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
            { report(parts[0], v); found++; }
        }
        if (found < 2) Console.Error.WriteLine($"render: the desktop program reported no figures (exit {code})\n{output}");
    }

    static string? FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Skirmish.sln"))) return d.FullName;
        return null;
    }

    static bool OnPath(string tool)
        => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(p => File.Exists(Path.Combine(p, tool)));

    static int RunProcess(string file, string args, string dir, out string stdout, int timeoutSeconds)
    {
        var psi = new ProcessStartInfo(file, args) { WorkingDirectory = dir, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var outTask = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000)) { try { p.Kill(true); } catch (InvalidOperationException) { } }
        p.WaitForExit();
        stdout = outTask.Result + (p.ExitCode != 0 ? err.Result : "");
        return p.ExitCode;
    }
}
