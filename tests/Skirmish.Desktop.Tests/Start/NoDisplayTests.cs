/*
 * Starts the built desktop program as a child process with its X display unset, empty or dead, and
 * checks the exit code and the message on standard error.
 */
using System.Diagnostics;
using Skirmish.Desktop;
using Skirmish.Desktop.Tests.Window;
using Skirmish.Tests;
using Xunit.Abstractions;

namespace Skirmish.Desktop.Tests.Start;

/// <summary>A windowed start without a usable X display says so and exits 1, instead of crashing in the window library.</summary>
public class NoDisplayTests
{
    readonly ITestOutputHelper output;
    public NoDisplayTests(ITestOutputHelper output) { this.output = output; }

    [Theory]
    [InlineData(null, Display.NO_DISPLAY)]
    [InlineData("", Display.NO_DISPLAY)]
    [InlineData(":31999", "cannot open a window: the display ':31999' does not answer")]
    public async Task A_start_without_a_display_explains_and_exits_1(string? display, string message)
    {
        if (!OperatingSystem.IsLinux()) { output.WriteLine("SKIPPED: the display is looked for on Linux only"); return; }
        var exe = DesktopRun.Program(DesktopRun.FindRoot());
        var psi = new ProcessStartInfo(exe, "--level test --quit-after 5") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The shared test environment goes in first, so that the changes to the display variables
        // below have the last word.
        foreach (var (k, v) in TestFolders.ChildEnvironment()) psi.Environment[k] = v;
        // If a Wayland session were inherited, the program might open its window there and the X
        // display would not be tested.
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display == null) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        // Both pipes are read from before the wait: a child that fills a pipe nobody empties
        // blocks on its write and never exits.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await p.WaitForExitAsync(timeout.Token);
        string errors = await stderr;
        output.WriteLine(await stdout + errors);
        Assert.Equal(Program.EXIT_FAILED, p.ExitCode);
        Assert.Contains(message, errors);
    }
}
