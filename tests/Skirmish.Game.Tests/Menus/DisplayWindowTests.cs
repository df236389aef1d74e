using Skirmish.Tests;
using Skirmish.Game.Ui;
using Xunit.Abstractions;

namespace Skirmish.Game.Tests.Menus;

/// <summary>
/// The stored window size at work in the desktop program under Xvfb (a 1280 × 720 screen): a size the screen
/// has is kept from one start to the next; one it does not have falls back to 1280 × 720 with one log line.
/// Without xvfb-run the test says so and does nothing.
/// </summary>
public class DisplayWindowTests
{
    readonly ITestOutputHelper output;
    public DisplayWindowTests(ITestOutputHelper output) { this.output = output; }

    [Fact]
    public void The_stored_window_size_survives_a_restart_and_one_the_screen_lacks_falls_back()
    {
        if (!DesktopRun.OnPath("xvfb-run")) { output.WriteLine("SKIPPED: xvfb-run is not installed; the window test needs it (apt-get install xvfb)"); return; }
        var root = DesktopRun.FindRoot();
        Assert.NotNull(root);
        var exe = DesktopRun.Build(root!);
        var config = Path.Combine(Path.GetTempPath(), $"skirmish-display-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(config);
        try
        {
            Write(config, 800, 600);
            var (small, log) = Shoot(root!, exe, config, "kept");
            Assert.Equal((800, 600), (small.width, small.height));
            Assert.DoesNotContain("resolution", log);
            // The program stored nothing over it on the way out.
            Assert.Contains($"\"{DisplaySettings.WIDTH}\": 800", File.ReadAllText(Path.Combine(config, "settings.json")));

            Write(config, 5000, 4000);
            var (fallback, log2) = Shoot(root!, exe, config, "fallback");
            Assert.Equal((1280, 720), (fallback.width, fallback.height));
            Assert.Single(log2.Split('\n'), l => l.Contains("Stored resolution 5000 x 4000"));
        }
        finally { Directory.Delete(config, true); }
    }

    static void Write(string config, int w, int h)
        => File.WriteAllText(Path.Combine(config, "settings.json"),
            $"{{ \"SeenIntro\": 1, \"{DisplaySettings.WIDTH}\": {w}, \"{DisplaySettings.HEIGHT}\": {h} }}");

    (Png png, string log) Shoot(string root, string exe, string config, string name)
    {
        var png = Path.Combine(Path.GetTempPath(), $"skirmish-display-{name}-{Environment.ProcessId}.png");
        File.Delete(png);
        int code = DesktopRun.Run("xvfb-run", $"-a -s \"-screen 0 1280x720x24\" \"{exe}\" --language EN --screenshot \"{png}\" --screenshot-after 1.5 --duration 2 --quit-after 60",
            root, 120, out var log, new Dictionary<string, string> { ["SKIRMISH_CONFIG_DIR"] = config });
        output.WriteLine(log);
        Assert.Equal(0, code);
        Assert.True(File.Exists(png), "no screenshot written");
        var img = Png.Read(png);
        File.Delete(png);
        return (img, log);
    }
}
