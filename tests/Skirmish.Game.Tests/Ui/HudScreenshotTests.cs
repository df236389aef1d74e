using Skirmish.Tests;
using System.Diagnostics;
using System.IO.Compression;
using Skirmish.Content.Samples;
using Xunit.Abstractions;

namespace Skirmish.Game.Tests.Ui;

/// <summary>
/// Runs the desktop program under Xvfb on the "hud-demo" scene and looks at two screenshots: the fight
/// (hit marker in the middle, red vignette at the edges, the damage arc turned towards the front right)
/// and the loadout screen (the deploy button, the minimap with its spawn point buttons). Positions follow
/// the HUD layout on its 1280 × 720 reference, where one unit is one pixel. Without xvfb-run the test says
/// so and does nothing.
/// </summary>
public class HudScreenshotTests
{
    readonly ITestOutputHelper output;
    public HudScreenshotTests(ITestOutputHelper output) { this.output = output; }

    [Fact]
    public void Fight_and_loadout_screens_show_in_the_window()
    {
        if (!DesktopRun.OnPath("xvfb-run")) { output.WriteLine("SKIPPED: xvfb-run is not installed; the window test needs it (apt-get install xvfb)"); return; }
        var root = DesktopRun.FindRoot();
        Assert.NotNull(root);
        var exe = DesktopRun.Build(root!);

        var fight = Shoot(root!, exe, "fight", HudDemoScene.FIGHT_SHOT);
        // Hit marker strokes on the diagonals around the middle of the screen.
        var stroke = fight.Average(640 + 11, 360 + 11, 1);
        Assert.True(stroke.X > 0.85f && stroke.Y > 0.85f && stroke.Z > 0.85f, $"hit marker stroke should be white, got {stroke}");
        // The vignette darkens the corners to red.
        var corner = fight.Average(14, 706, 4);
        Assert.True(corner.X > corner.Y + 0.3f && corner.X > corner.Z + 0.3f, $"corner should be red, got {corner}");
        // The damage arc, turned 35° to the right of straight ahead, its opaque outer edge 176 px from the middle.
        var arc = fight.Average(640 + 101, 360 - 145, 1);
        Assert.True(arc.X > 0.6f && arc.X > arc.Y + 0.35f && arc.X > arc.Z + 0.35f, $"damage arc should be red, got {arc}");

        var loadout = Shoot(root!, exe, "loadout", HudDemoScene.LOADOUT_SHOT);
        var deploy = loadout.Average(640 - 460 + 60, 720 - 56, 3);
        Assert.True(deploy.Y > deploy.X + 0.2f && deploy.Y > deploy.Z + 0.15f, $"deploy button should be green, got {deploy}");
        // The minimap picture fills the map place on the right: sea and land, not the dark backdrop.
        var map = loadout.Average(640 - 460 + 440 + 30, 112 + 60, 3);
        Assert.True(map.Z > 0.3f || map.Y > 0.3f, $"the minimap picture should show, got {map}");
    }

    Png Shoot(string root, string exe, string name, float after)
    {
        var png = Path.Combine(Path.GetTempPath(), $"skirmish-hud-{name}-{Environment.ProcessId}.png");
        File.Delete(png);
        int code = DesktopRun.Run("xvfb-run", $"-a -s \"-screen 0 1280x720x24\" \"{exe}\" --level {HudDemoScene.NAME} --language EN --screenshot \"{png}\" --screenshot-after {F(after)} --duration {F(after + 0.5f)} --quit-after 90", root, 180, out var log);
        output.WriteLine(log);
        Assert.Equal(0, code);
        Assert.True(File.Exists(png), "no screenshot written");
        var img = Png.Read(png);
        Assert.Equal((1280, 720), (img.width, img.height));
        File.Delete(png);
        return img;
    }

    static string F(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);



}
