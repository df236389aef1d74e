/*
 * Covers the report file at both ends of a run: ReportFile.Problem judges the path before the
 * match, and ReportFile.Write returns whether the file was written after it. Program.Main is
 * called inside the test process, so its return value stands for the exit code. Tests work in a
 * temporary folder that the constructor creates and Dispose deletes.
 */
using System.Text.Json;
using Skirmish.Desktop;

namespace Skirmish.Desktop.Tests.Start;

/// <summary>A run is not played for a report it cannot write, and a report that fails at the end fails the run.</summary>
public class ReportFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the GUID gives every test its own folder and
    /// the counts of entries below see no other test's files.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), $"skirmish-report-test-{Environment.ProcessId}-{Guid.NewGuid():N}");

    public ReportFileTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    [Fact]
    public void An_unwritable_report_path_is_refused_at_the_start()
    {
        // A missing folder at the root, a path that is itself a folder, and a missing folder below
        // an existing one.
        var cases = new[] { "/nonexistent/dir/r.json", folder, Path.Combine(folder, "missing", "r.json") };
        foreach (var path in cases)
        {
            Assert.NotNull(ReportFile.Problem(path));
            var watch = System.Diagnostics.Stopwatch.StartNew();
            Assert.Equal(Program.EXIT_BAD_OPTIONS, Program.Main(["--headless", "--level", "test", "--duration", "600", "--report", path]));
            Assert.True(watch.Elapsed.TotalSeconds < 30, $"the run went on for {watch.Elapsed.TotalSeconds:0} s before refusing {path}");
        }
        // Checking a path must leave nothing behind, neither a trial file nor the missing folder.
        Assert.Empty(Directory.GetFileSystemEntries(folder));
    }

    [Fact]
    public void A_report_that_cannot_be_written_at_the_end_says_so()
    {
        var path = Path.Combine(folder, "gone", "r.json");
        // The folder "gone" is never created. The failure has to come back as false, since an
        // exception would fail the test here.
        Assert.False(ReportFile.Write(path, new Dictionary<string, object?> { ["frames"] = 1 }));
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void A_headless_run_writes_its_report_with_the_settings_it_ran_with()
    {
        var path = Path.Combine(folder, "r.json");
        Assert.Null(ReportFile.Problem(path));
        Assert.Equal(0, Program.Main(["--headless", "--level", "test", "--duration", "0.5", "--bots", "3", "--victory", "75", "--night", "--report", path]));
        using var report = JsonDocument.Parse(File.ReadAllText(path));
        var settings = report.RootElement.GetProperty("settings");
        Assert.Equal(3, settings.GetProperty("team0Bots").GetInt32());
        Assert.Equal(75, settings.GetProperty("victoryPoints").GetInt32());
        Assert.True(settings.GetProperty("night").GetBoolean());
        Assert.Equal("test", report.RootElement.GetProperty("level").GetString());
        Assert.Single(Directory.GetFileSystemEntries(folder));
    }
}
