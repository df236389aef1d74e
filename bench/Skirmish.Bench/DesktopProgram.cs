/*
 * Gets the desktop program ready for a benchmark and runs it on a virtual display. Build finds the
 * solution folder, checks for xvfb-run, compiles with dotnet and returns the path of the
 * executable, which is then handed to RunWindowed. Both start their child through RunProcess,
 * which captures the output and enforces a time limit.
 */
using System.Diagnostics;

namespace Skirmish.Bench;

/// <summary>Builds and runs the desktop program for the windowed benchmarks.</summary>
public static class DesktopProgram
{
    /// <summary>
    /// Walks up from the folder of the running binary, so the current directory does not matter;
    /// null once the topmost folder has been passed.
    /// </summary>
    public static string? FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Skirmish.sln"))) return d.FullName;
        return null;
    }

    public static bool OnPath(string tool)
        => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(p => File.Exists(Path.Combine(p, tool)));

    public static int RunProcess(string file, string args, string dir, out string stdout, int timeoutSeconds)
    {
        var psi = new ProcessStartInfo(file, args) { WorkingDirectory = dir, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the process runs, because a child that fills an unread pipe
        // blocks and never exits.
        var err = p.StandardError.ReadToEndAsync();
        var outTask = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000)) { try { p.Kill(true); } catch (InvalidOperationException) { } }
        // ExitCode throws until the process has ended, so a killed one is waited for here too.
        p.WaitForExit();
        stdout = outTask.Result + (p.ExitCode != 0 ? err.Result : "");
        return p.ExitCode;
    }

    /// <summary>Builds the desktop program in Release; returns its path, or null with a message.</summary>
    public static string? Build(string bench)
    {
        var root = FindRoot();
        if (root == null) { Console.Error.WriteLine($"{bench}: cannot find Skirmish.sln above the benchmark"); return null; }
        if (!OnPath("xvfb-run")) { Console.Error.WriteLine($"{bench}: xvfb-run is missing (apt-get install xvfb)"); return null; }
        var project = Path.Combine(root, "src", "Skirmish.Desktop", "Skirmish.Desktop.csproj");
        if (RunProcess("dotnet", $"build \"{project}\" -c Release -v q -nologo", root, out _, 600) != 0)
        { Console.Error.WriteLine($"{bench}: building the desktop program failed"); return null; }
        return Path.Combine(root, "src", "Skirmish.Desktop", "bin", "Release", "net10.0", "Skirmish");
    }

    /// <summary>Runs the program under Xvfb at 1280x720 with the given options; returns what it printed.</summary>
    public static int RunWindowed(string exe, string options, out string output, int timeoutSeconds)
        => RunProcess("xvfb-run", $"-a -s \"-screen 0 1280x720x24\" \"{exe}\" {options}", Path.GetDirectoryName(exe)!, out output, timeoutSeconds);
}
