/*
 * Checks which window sizes a screen offers, then runs the real program against a settings file
 * written by the test. Write puts a size into settings.json, Shoot starts the program on that
 * folder, and the size of the screenshot tells which window size was used. Both starts share one
 * folder, so the second Write replaces what the first run saved.
 */
using Skirmish.Desktop.Window;
using Skirmish.Engine;
using Skirmish.Game.Ui;
using Skirmish.Tests;
using Xunit.Abstractions;

namespace Skirmish.Desktop.Tests.Window;

/// <summary>
/// The stored window size at work in the desktop program under Xvfb (a 1280 × 720 screen): a size the screen
/// has is kept from one start to the next; one it does not have falls back to 1280 × 720 with one log line.
/// </summary>
public class DisplaySettingsWindowTests
{
    readonly ITestOutputHelper output;
    public DisplaySettingsWindowTests(ITestOutputHelper output) { this.output = output; }

    [Fact]
    public void A_screen_offers_the_common_sizes_that_fit_and_its_own()
    {
        // The order counts too: the smaller size comes first and the screen's own size last.
        Assert.Equal(new[] { new Resolution(800, 600), new Resolution(1280, 720) }, WindowSettings.SizesFor(1280, 720));
        Assert.Contains(new Resolution(1920, 1080), WindowSettings.SizesFor(2560, 1440));
        Assert.DoesNotContain(new Resolution(3840, 2160), WindowSettings.SizesFor(2560, 1440));
    }

    [WindowFact]
    public void The_stored_window_size_survives_a_restart_and_one_the_screen_lacks_falls_back()
    {
        var config = Path.Combine(TestFolders.root, $"display-{Guid.NewGuid():N}");
        Directory.CreateDirectory(config);
        // 800 × 600 differs from the fallback of 1280 × 720, so a picture of this size shows that
        // the stored value was used.
        Write(config, 800, 600);
        var (small, log) = Shoot(config, "kept");
        Assert.Equal((800, 600), (small.width, small.height));
        Assert.DoesNotContain("resolution", log);
        // The program kept it on the way out.
        Assert.Contains($"\"{DisplaySettings.WIDTH}\": 800", File.ReadAllText(Path.Combine(config, "settings.json")));

        Write(config, 5000, 4000);
        var (fallback, log2) = Shoot(config, "fallback");
        Assert.Equal((1280, 720), (fallback.width, fallback.height));
        // Assert.Single fails on no match as well as on two, so the fallback must be logged
        // exactly once.
        Assert.Single(log2.Split('\n'), l => l.Contains("Stored resolution 5000 x 4000"));
    }

    static void Write(string config, int w, int h)
        => File.WriteAllText(Path.Combine(config, "settings.json"),
            $"{{ \"SeenIntro\": 1, \"{DisplaySettings.WIDTH}\": {w}, \"{DisplaySettings.HEIGHT}\": {h} }}");

    (Png png, string log) Shoot(string config, string name)
    {
        var root = DesktopRun.FindRoot();
        var png = Path.Combine(config, $"{name}.png");
        // DesktopRun.Screenshot cannot serve here because it insists on a 1280 × 720 picture. The
        // 90 second limit lies beyond --quit-after 60, which lets the program end by itself before
        // it is killed.
        int code = DesktopRun.Run("xvfb-run", $"-a -s \"-screen 0 1280x720x24\" \"{DesktopRun.Program(root)}\" --language EN --screenshot \"{png}\" --screenshot-after 1.5 --duration 2 --quit-after 60",
            root, 90, out var log, new Dictionary<string, string> { ["SKIRMISH_CONFIG_DIR"] = config });
        output.WriteLine(log);
        Assert.Equal(0, code);
        Assert.True(File.Exists(png), "no screenshot written");
        return (Png.Read(png), log);
    }
}
